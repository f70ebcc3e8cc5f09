/*
 * Checks the tracked value types, which store a written value and then raise OnValueChanged with
 * it, whether or not it differs from the old one. The value is saved and copied with the object
 * that holds it, while subscribers stay with the original.
 */
using System.Numerics;
using Hearth;
using Tamsel;
using Tests.Engine;

namespace Tests.Framework.Data;

public class TrackedValueTests
{
    [Fact]
    public void EveryWriteRaisesTheEventEvenWithTheSameValue()
    {
        var tracked = new TrackedInt();
        var seen = new List<int>();
        tracked.OnValueChanged += seen.Add;

        tracked.Value = 3;
        tracked.Value = 3;
        tracked.Value = 0;

        Assert.Equal([3, 3, 0], seen);
    }

    [Fact]
    public void SubscriberReadingTheValueSeesTheNewOne()
    {
        var tracked = new TrackedString("old");
        string? seen = null;
        // The handler reads the property and ignores its argument, so the test fails if the event
        // is raised before the new value is stored.
        tracked.OnValueChanged += _ => seen = tracked.Value;

        tracked.Value = "new";

        Assert.Equal("new", seen);
    }

    [Fact]
    public void ReadingDoesNotRaiseAndWritingWithoutSubscribersIsQuiet()
    {
        var tracked = new TrackedFloat();
        // This write happens with no subscriber, so it must not throw, and it comes too early to
        // be counted.
        tracked.Value = 1f;
        int calls = 0;
        tracked.OnValueChanged += _ => calls++;

        _ = tracked.Value;

        Assert.Equal(0, calls);
    }

    [Fact]
    public void UnsubscribingRemovesTheLatestMatchingRegistration()
    {
        var tracked = new TrackedBool();
        var order = new List<string>();
        Action<bool> a = _ => order.Add("a");
        Action<bool> b = _ => order.Add("b");
        tracked.OnValueChanged += a;
        tracked.OnValueChanged += b;
        tracked.OnValueChanged += a;

        // Removing a delegate drops its last match: a, b, a becomes a, b. Dropping the first would
        // leave b, a.
        tracked.OnValueChanged -= a;
        tracked.Value = true;

        Assert.Equal(["a", "b"], order);
    }

    /// <summary>
    /// The colour row expects alpha 0 as well, so a fresh colour is fully transparent and not
    /// opaque black.
    /// </summary>
    public static TheoryData<object, object?> FreshValues() => new()
    {
        { new TrackedBool().Value, false },
        { new TrackedInt().Value, 0 },
        { new TrackedFloat().Value, 0f },
        { new TrackedDouble().Value, 0d },
        { new TrackedDateTime().Value, DateTime.MinValue },
        { new TrackedVector2().Value, Vector2.Zero },
        { new TrackedVector3().Value, Vector3.Zero },
        { new TrackedVector4().Value, Vector4.Zero },
        { new TrackedColor().Value, new Color(0, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(FreshValues))]
    public void FreshValueIsTheTypesZero(object actual, object? expected)
    {
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void FreshTextIsNone()
    {
        // Fresh text is null, not an empty string, so readers have to allow for it.
        Assert.Null(new TrackedString().Value);
    }

    [Fact]
    public void ValueIsSavedWithItsHolderButSubscribersAreNot()
    {
        var holder = new Holder();
        holder.Score.Value = 12;
        holder.Tint.Value = new Color(0.5f, 0.25f, 1f, 0f);
        // Added after 12 is written, since it throws on any write. If the copy had inherited it,
        // setting 13 below would throw.
        holder.Score.OnValueChanged += _ => throw new InvalidOperationException("copied subscriber");

        string json = JsonUtility.ToJson(holder);
        Holder copy = JsonUtility.FromJson<Holder>(json);
        copy.Score.Value = 13;

        // The name _value is part of the saved text, so renaming that field would change the saved
        // format.
        Assert.Equal("{\"Score\":{\"_value\":12},\"Tint\":{\"_value\":{\"r\":0.5,\"g\":0.25,\"b\":1,\"a\":0}}}", json);
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 0f), copy.Tint.Value);
    }

    [Fact]
    public void CopiedComponentGetsItsOwnValueWithoutTheSubscribers()
    {
        using var e = new EngineFixture();
        var original = new SceneObject("Settings").AddComponent<SettingsComponent>();
        original.Score.Value = 4;
        int calls = 0;
        // Subscribed after the 4 is written, so any call counted could only come from copying or
        // from the write to the copy.
        original.Score.OnValueChanged += _ => calls++;

        var copy = SceneObject.Instantiate(original);
        Assert.Equal(4, copy.Score.Value);
        copy.Score.Value = 5;

        // If both components shared one tracked object, writing 5 to the copy would also change
        // the original's 4.
        Assert.NotSame(original.Score, copy.Score);
        Assert.Equal(4, original.Score.Value);
        Assert.Equal(0, calls);
    }

    public sealed class Holder
    {
        public TrackedInt Score = new();
        public TrackedColor Tint = new();
    }

    public sealed class SettingsComponent : Component
    {
        public TrackedInt Score = new();
    }
}
