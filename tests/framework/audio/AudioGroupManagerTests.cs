/*
 * Checks how AudioGroupManager creates and lists groups, and how streams are found by identifier
 * or clip, both in a single group and across all of them. StreamIn supplies playing streams
 * through the builder. Two rules run through the tests: identifiers and clip names match by exact
 * case, and the manager answers in the order its groups were made, not the order in which streams
 * started.
 */
using Hearth;
using Tamsel;

namespace Tests.Framework.Audio;

public sealed class AudioGroupManagerTests
{
    /// <summary>
    /// Looping keeps the stream playing, so it cannot finish before the queries run. The identifier
    /// and the clip may be null, and the cast gives the tests the concrete type that the manager's
    /// results are compared with.
    /// </summary>
    private static AudioStream StreamIn(IAudioGroup group, string? id, AudioClip? clip)
    {
        AudioStream.Builder builder = AudioStream.GetBuilder().SetGroup(group).SetID(id).SetClip(clip).SetLoop(true);
        return (AudioStream)builder.Play();
    }

    [Fact]
    public void FreshManagerHoldsMusicThenDefault()
    {
        using var a = new AudioFixture();

        Assert.Equal(["Music", "Default"], a.Groups.Groups.Select(g => g.ID));
        Assert.Same(a.Groups.MusicGroup, a.Groups.GetGroup("Music"));
        Assert.Same(a.Groups.DefaultGroup, a.Groups.GetGroup(AudioGroupManager.Constants.DefaultGroupID));
        Assert.Same(a.Groups, AudioGroupManager.Instance);
    }

    [Fact]
    public void NewIdentifierMakesAGroupOnceAndAbsentOneMakesNothing()
    {
        using var a = new AudioFixture();

        IAudioGroup? first = a.Groups.GetGroup("Voices");
        IAudioGroup? again = a.Groups.GetGroup("Voices");
        // Differs from "Voices" only in case and must give a second group.
        IAudioGroup? other = a.Groups.GetGroup("voices");
        IAudioGroup? none = a.Groups.GetGroup(null);

        Assert.Same(first, again);
        Assert.NotSame(first, other);
        Assert.Null(none);
        // Asking for null added nothing, so only the two new names follow the built-in groups.
        Assert.Equal(["Music", "Default", "Voices", "voices"], a.Groups.Groups.Select(g => g.ID));
    }

    [Fact]
    public void AbsentKeysAreNoneInAGroupButEmptyArraysInTheManager()
    {
        using var a = new AudioFixture();

        // A null key gives null from a single group, but an empty result from the manager's plural
        // queries. The manager's single lookup still gives null. Callers must not treat the two
        // levels alike.
        Assert.Null(a.Groups.DefaultGroup.GetStreams(null));
        Assert.Null(a.Groups.DefaultGroup.GetStreamsByClip((AudioClip?)null));
        Assert.Null(a.Groups.DefaultGroup.GetStreamsByClip((string?)null));
        Assert.Empty(a.Groups.GetStreams(null));
        Assert.Empty(a.Groups.GetStreamsByClip((AudioClip?)null));
        Assert.Empty(a.Groups.GetStreamsByClip((string?)null));
        Assert.Null(a.Groups.GetStream(null));
        // An unknown identifier is not the same as a null one: the group answers with an empty
        // result.
        Assert.Empty(a.Groups.DefaultGroup.GetStreams("nobody")!);
    }

    [Fact]
    public void QueriesAcrossGroupsAnswerInGroupCreationOrder()
    {
        using var a = new AudioFixture();
        AudioClip beat = AudioFixture.Clip("Beat", 1f);
        // Late is made after the built-in Music group but gets its stream first. Music still has
        // to come first in each answer, which tells group order from starting order.
        IAudioGroup late = a.Groups.GetGroup("Late")!;
        AudioStream inLate = StreamIn(late, "hit", beat);
        AudioStream inMusic = StreamIn(a.Groups.MusicGroup, "hit", beat);

        Assert.Same(inMusic, a.Groups.GetStream("hit"));
        Assert.Equal<IAudioStream>([inMusic, inLate], a.Groups.GetStreams("hit"));
        Assert.Same(inMusic, a.Groups.GetStreamByClip(beat));
        Assert.Same(inMusic, a.Groups.GetStreamByClip("Beat"));
        Assert.Equal<IAudioStream>([inMusic, inLate], a.Groups.GetStreamsByClip("Beat"));
        Assert.Equal<IAudioStream>([inMusic, inLate], a.Groups.GetStreamsByClip(beat));
        Assert.Null(a.Groups.GetStream("Hit"));
    }

    [Fact]
    public void ClipQueriesMatchTheClipObjectOrItsExactName()
    {
        using var a = new AudioFixture();
        AudioClip pop = AudioFixture.Clip("Pop", 1f);
        // Same name, different object. A query by object must not find the playing "Pop" through
        // this clip, while a query by name does find it.
        AudioClip otherPop = AudioFixture.Clip("Pop", 1f);
        // Shares the group with the popping stream and was added before it, so clip queries have
        // to step over a stream that has no clip.
        AudioStream silent = StreamIn(a.Groups.DefaultGroup, "silent", null);
        AudioStream popping = StreamIn(a.Groups.DefaultGroup, "pop", pop);

        Assert.Same(popping, a.Groups.DefaultGroup.GetStreamByClip(pop));
        Assert.Null(a.Groups.DefaultGroup.GetStreamByClip(otherPop));
        Assert.Same(popping, a.Groups.DefaultGroup.GetStreamByClip("Pop"));
        Assert.Null(a.Groups.DefaultGroup.GetStreamByClip("pop"));
        Assert.Null(a.Groups.DefaultGroup.GetStreamByClip(string.Empty));
        Assert.NotNull(silent);
    }

    [Fact]
    public void GroupRemoveTakesTheFirstOccurrenceAndSaysWhetherThereWasOne()
    {
        using var a = new AudioFixture();
        // Made directly rather than through the manager, so its list holds just what this test
        // adds.
        var group = new AudioGroup("Loose");
        AudioStream stream = StreamIn(a.Groups.DefaultGroup, "x", null);
        group.Add(stream);
        // Adding the same stream twice keeps two entries. Each Remove takes one away, so the third
        // call finds none and returns false.
        group.Add(stream);

        Assert.True(group.Remove(stream));
        Assert.Single(group.Streams);
        Assert.True(group.Remove(stream));
        Assert.False(group.Remove(stream));
    }
}
