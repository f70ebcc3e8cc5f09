/*
 * Checks that JsonUtility writes and reads plain classes and structs by their fields, and refuses
 * everything else with an ArgumentException. The private types at the end supply the cases:
 * public, private and excluded fields, a property, a nested list and a struct. Most tests write an
 * object and compare the copy read back, while the failing cases pass bad values or bad text
 * directly.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Persistence;

public class JsonUtilityTests
{
    [Fact]
    public void PlainObjectRoundTripsItsFieldsButNotItsProperties()
    {
        var settings = new Loadout
        {
            Name = "chef",
            Speed = 2.5f,
            Spawn = new Vector3(1, 2, 3),
            Tint = new Color(0.1f, 0.2f, 0.3f, 0.4f),
            Stack = [new Piece { Height = 0.5f }, new Piece { Height = 1.25f }],
            Derived = 99,
        };
        // The private field can only be set through this method; its SerializeField attribute is
        // what gets it into the JSON.
        settings.SetSecret(7);

        string json = JsonUtility.ToJson(settings);
        Loadout copy = JsonUtility.FromJson<Loadout>(json);

        Assert.DoesNotContain("Derived", json);
        Assert.DoesNotContain("Ignored", json);
        Assert.Equal("chef", copy.Name);
        Assert.Equal(2.5f, copy.Speed);
        Assert.Equal(new Vector3(1, 2, 3), copy.Spawn);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), copy.Tint);
        Assert.Equal([0.5f, 1.25f], copy.Stack.Select(p => p.Height));
        Assert.Equal(7, copy.Secret);
        // The property was 99, so 0 shows that it was neither written nor restored.
        Assert.Equal(0, copy.Derived);
    }

    [Fact]
    public void StructRoundTrips()
    {
        var point = new Waypoint { X = 3, Label = "gate" };

        Waypoint copy = JsonUtility.FromJson<Waypoint>(JsonUtility.ToJson(point));

        // Waypoint defines no Equals, so the inherited one compares the two structs field by
        // field.
        Assert.Equal(point, copy);
    }

    [Fact]
    public void MissingFieldsKeepTheirInitialValues()
    {
        Loadout copy = JsonUtility.FromJson<Loadout>("""{ "Name": "x" }""");

        Assert.Equal("x", copy.Name);
        // Speed keeps the 1 from its initializer, so reading must construct the object normally
        // and then set only the fields present in the text.
        Assert.Equal(1f, copy.Speed);
    }

    public static TheoryData<object> NotPlainObjects() => new() { 5, "text", 1.5f, new[] { 1, 2 }, new List<int> { 1 }, PreferenceKind.Int };

    [Theory]
    [MemberData(nameof(NotPlainObjects))]
    public void WritingSomethingOtherThanAPlainObjectIsAnArgumentError(object value)
    {
        Assert.Throws<ArgumentException>(() => JsonUtility.ToJson(value));
    }

    /// <summary>
    /// The first three texts are valid JSON, but their types are not plain objects. The others pair
    /// a proper type with broken text, a wrong root, null or a wrong field value.
    /// </summary>
    [Theory]
    [InlineData(typeof(int), "5")]
    [InlineData(typeof(string), "\"text\"")]
    [InlineData(typeof(int[]), "[1]")]
    [InlineData(typeof(Loadout), "{ \"Name\": ")]
    [InlineData(typeof(Loadout), "not json")]
    [InlineData(typeof(Loadout), "[1, 2]")]
    [InlineData(typeof(Loadout), "null")]
    [InlineData(typeof(Loadout), "{ \"Speed\": \"fast\" }")]
    public void ReadingUnreadableJsonIsAnArgumentErrorNamingTheType(Type type, string json)
    {
        var error = Assert.Throws<ArgumentException>(() => JsonUtility.FromJson(json, type));

        // This is the runtime name, such as Int32 for int.
        Assert.Contains(type.Name, error.Message);
    }

    [Fact]
    public void NoObjectGivesEmptyText() => Assert.Equal(string.Empty, JsonUtility.ToJson(null));

    private sealed class Loadout
    {
        public string Name = string.Empty;
        public float Speed = 1f;
        public Vector3 Spawn;
        public Color Tint;
        public List<Piece> Stack = [];

        /// <summary>
        /// Public fields are written by default, so this one needs the attribute to stay out.
        /// </summary>
        [NonSerialized]
        public int Ignored = 3;

        [SerializeField]
        private int _secret;

        public int Derived { get; set; }

        public int Secret => _secret;

        public void SetSecret(int value) => _secret = value;
    }

    [Serializable]
    private sealed class Piece
    {
        public float Height;
    }

    private struct Waypoint
    {
        public int X;
        public string Label;
    }
}
