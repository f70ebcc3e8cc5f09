/*
 * Carries a race between memory and disk. A caller fills the lists and properties and calls Write,
 * which builds the JSON in memory before touching the disk; Read goes the other way, checking the
 * format and version first, then the single values, then the lists. The two methods share a layout
 * by position, so a change to one array needs the same change in the other. Failed checks in Read
 * end in Problem, which builds the exception they throw.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Hearth;

/// <summary>
/// A recorded race: the level, its seed, a fingerprint of the level file it was played on, every input frame and
/// the race's fingerprint once a simulated second. Written as one JSON document; reading checks every part and
/// names the file and what is wrong.
/// </summary>
public sealed class RaceRecording
{
    public const string Format = "snack-stack-dash race";
    /// <summary>
    /// Read accepts exactly this number, so raise it whenever the written layout changes; older
    /// recordings are then refused, not misread.
    /// </summary>
    public const int Version = 1;

    public int Level { get; set; }

    public int Seed { get; set; }

    /// <summary>Name of the level template played (content/levels/NAME.json).</summary>
    public string LevelTemplate { get; set; } = string.Empty;

    /// <summary>A fingerprint of the level file's text, so a replay on a changed level says so.</summary>
    public string LevelFingerprint { get; set; } = string.Empty;

    /// <summary>
    /// Position matters: a checkpoint's frame number is checked against this list's length when
    /// read.
    /// </summary>
    public List<RaceFrame> Frames { get; } = [];

    /// <summary>Every clock reading a new level seed was drawn from during the run, in order.</summary>
    public List<long> ClockSeeds { get; } = [];

    public List<RaceCheckpoint> Checkpoints { get; } = [];

    /// <summary>FNV-1a over the text's UTF-8 bytes, as 16 hex digits.</summary>
    public static string Fingerprint(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            // XOR comes before the multiply, which is what makes it the 1a variant; the product is
            // meant to wrap at 64 bits.
            h = unchecked((h ^ b) * 1099511628211UL);
        }

        // Padded to a fixed width, so a hash of 255 gives 00000000000000ff.
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    public void Write(string path)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer; without that, the bytes
        // taken from the stream below could be cut short.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
        {
            json.WriteStartObject();
            json.WriteString("format", Format);
            json.WriteNumber("version", Version);
            json.WriteNumber("level", Level);
            json.WriteNumber("seed", Seed);
            json.WriteString("levelTemplate", LevelTemplate);
            json.WriteString("levelFingerprint", LevelFingerprint);
            json.WriteStartArray("clockSeeds");
            foreach (long ticks in ClockSeeds)
            {
                json.WriteNumberValue(ticks);
            }

            json.WriteEndArray();
            json.WriteStartArray("frames");
            foreach (RaceFrame f in Frames)
            {
                // Each frame is a bare array without key names, which keeps long recordings small.
                // Read finds the six values by their position alone.
                json.WriteStartArray();
                json.WriteNumberValue(f.Delta);
                json.WriteNumberValue(f.X);
                json.WriteNumberValue(f.Y);
                json.WriteNumberValue(f.Held ? 1 : 0);
                json.WriteNumberValue(f.KeysHeld);
                json.WriteNumberValue(f.KeysPressed);
                json.WriteEndArray();
            }

            json.WriteEndArray();
            json.WriteStartArray("checkpoints");
            foreach (RaceCheckpoint c in Checkpoints)
            {
                json.WriteStartArray();
                json.WriteNumberValue(c.Frame);
                // Written as text because many JSON tools hold numbers as doubles, which cannot
                // keep all 64 bits.
                json.WriteStringValue(c.Hash.ToString("x16", CultureInfo.InvariantCulture));
                json.WriteEndArray();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        // The full path is taken first so that a bare file name still yields a folder; the result
        // is null only for a root.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }

        AtomicFile.WriteAllBytes(path, stream.ToArray());
    }

    /// <summary>Reads a recording; a damaged or foreign file throws <see cref="InvalidDataException"/> naming the file and the problem.</summary>
    public static RaceRecording Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Problem(path, $"cannot be read: {e.Message}");
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            // The parser counts lines from 0, so one is added for the reader of the message.
            throw Problem(path, $"is not a race recording: not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }

        // The elements below are views into this document, so everything is copied into the
        // recording before it is disposed.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            // The kind is tested first because looking up a property on anything but an object
            // throws.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
            {
                throw Problem(path, $"is not a race recording (expected \"format\": \"{Format}\")");
            }

            int version = Int(root, "version", path);
            if (version != Version)
            {
                throw Problem(path, $"is a race recording of version {version}; this build reads version {Version}");
            }

            var recording = new RaceRecording
            {
                Level = Int(root, "level", path),
                Seed = Int(root, "seed", path),
                LevelTemplate = Text(root, "levelTemplate", path),
                LevelFingerprint = Text(root, "levelFingerprint", path),
            };

            int i = 0;
            foreach (JsonElement ticks in List(root, "clockSeeds", path))
            {
                // The range is that of a long; a fraction or a larger number is refused with its
                // index in the list.
                recording.ClockSeeds.Add(ticks.ValueKind == JsonValueKind.Number && ticks.TryGetInt64(out long t) ? t : throw Problem(path, $"clockSeeds[{i}] is not a whole number"));
                i++;
            }

            i = 0;
            foreach (JsonElement frame in List(root, "frames", path))
            {
                // The length is tested before any index is used. A delta of exactly 0 or 1 passes.
                // The cast to uint turns a negative held into a huge number, so one comparison
                // leaves only 0 and 1.
                if (frame.ValueKind != JsonValueKind.Array || frame.GetArrayLength() != 6
                    || !frame[0].TryGetSingle(out float dt) || !float.IsFinite(dt) || dt < 0f || dt > 1f
                    || !frame[1].TryGetSingle(out float x) || !float.IsFinite(x)
                    || !frame[2].TryGetSingle(out float y) || !float.IsFinite(y)
                    || !frame[3].TryGetInt32(out int held) || (uint)held > 1
                    || !frame[4].TryGetInt32(out int keys) || !frame[5].TryGetInt32(out int taps))
                {
                    throw Problem(path, $"frames[{i}] is not [delta (0 to 1 s), x, y, held (0 or 1), keys held, keys pressed]");
                }

                recording.Frames.Add(new RaceFrame(dt, x, y, held == 1, keys, taps));
                i++;
            }

            i = 0;
            // Starts below zero so that a first checkpoint at frame 0 is accepted.
            int last = -1;
            foreach (JsonElement checkpoint in List(root, "checkpoints", path))
            {
                // Needs the frames already read, since their count is the upper bound. With 120
                // frames, checkpoints at 60 and 120 pass, while 60 twice or 121 fails. The hash
                // must be bare hex digits, without a 0x prefix.
                if (checkpoint.ValueKind != JsonValueKind.Array || checkpoint.GetArrayLength() != 2
                    || !checkpoint[0].TryGetInt32(out int frame) || frame <= last || frame > recording.Frames.Count
                    || checkpoint[1].ValueKind != JsonValueKind.String
                    || !ulong.TryParse(checkpoint[1].GetString(), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong hash))
                {
                    throw Problem(path, $"checkpoints[{i}] is not [frame, hash] with frames rising within the recording");
                }

                recording.Checkpoints.Add(new RaceCheckpoint(frame, hash));
                last = frame;
                i++;
            }

            return recording;
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside an
    /// expression.
    /// </summary>
    private static InvalidDataException Problem(string path, string what) => new($"replay {path}: the file {what}.");

    /// <summary>
    /// A missing key, a fraction such as 1.5 and a number beyond 32 bits all give the same message.
    /// </summary>
    private static int Int(JsonElement root, string key, string path) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n
        : throw Problem(path, $"has no whole number \"{key}\"");

    /// <summary>
    /// An empty text is accepted; a JSON null is not.
    /// </summary>
    private static string Text(JsonElement root, string key, string path) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()!
        : throw Problem(path, $"has no text \"{key}\"");

    /// <summary>
    /// The enumerator reads from the open document as it goes, so it must be used up before that is
    /// disposed.
    /// </summary>
    private static JsonElement.ArrayEnumerator List(JsonElement root, string key, string path) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Array ? v.EnumerateArray()
        : throw Problem(path, $"has no list \"{key}\"");
}
