/*
 * Turns the JSON text of one clip into an AnimationClip and stops at the first problem with an
 * exception that names the file and field. Read checks the root object and its length, loop flag
 * and interpolation, then walks the tracks and hands each key list to Keys. The length has to be
 * read before the tracks, because key times are checked against it. The checks and error building
 * come from AnimationJson.
 */
using System.Numerics;
using System.Text.Json;

namespace Hearth;

/// <summary>
/// Reads a clip document. Rotations are Euler degrees on top of the bone's rest rotation, positions are offsets from
/// its rest position; each key is [time, x, y, z] with time in seconds:
/// <code>
/// { "length": 0.6, "loop": true, "interpolation": "cubic",
///   "tracks": { "LeftUpperLeg": { "rotation": [[0, -35, 0, 0], [0.3, 35, 0, 0]] },
///               "Hips": { "position": [[0, 0, 0, 0], [0.15, 0, 0.05, 0]] } } }
/// </code>
/// </summary>
public static class AnimationClipReader
{
    /// <summary>
    /// The parsed document is disposed on return, so the clip is built from numbers, strings and
    /// key arrays copied out of it and keeps no JSON element.
    /// </summary>
    public static AnimationClip Read(string file, string name, string json)
    {
        using JsonDocument doc = AnimationJson.Parse(file, json);
        JsonElement root = doc.RootElement;
        AnimationJson.RequireObject(file, root, string.Empty);
        AnimationJson.OnlyFields(file, root, string.Empty, "length", "loop", "interpolation", "tracks");
        float length = AnimationJson.Number(file, AnimationJson.Required(file, root, "length", string.Empty), "length");
        if (length <= 0f)
        {
            throw AnimationJson.Problem(file, "length", "a clip lasts longer than zero seconds");
        }

        bool loop = AnimationJson.OptionalBool(file, root, "loop", string.Empty, false);
        // Linear applies when the field is absent; a present but unknown word is an error, not a
        // fallback.
        var interpolation = KeyInterpolation.Linear;
        if (root.TryGetProperty("interpolation", out var mode))
        {
            interpolation = AnimationJson.Text(file, mode, "interpolation") switch
            {
                "linear" => KeyInterpolation.Linear,
                "ease" => KeyInterpolation.Ease,
                "cubic" => KeyInterpolation.Cubic,
                var other => throw AnimationJson.Problem(file, "interpolation", $"unknown interpolation '{other}'; expected linear, ease or cubic"),
            };
        }

        JsonElement tracks = AnimationJson.Required(file, root, "tracks", string.Empty);
        AnimationJson.RequireObject(file, tracks, "tracks");
        var result = new List<BoneTrack>();
        foreach (var property in tracks.EnumerateObject())
        {
            string field = "tracks." + property.Name;
            AnimationJson.RequireObject(file, property.Value, field);
            AnimationJson.OnlyFields(file, property.Value, field, "rotation", "position");
            // An empty array stands for a channel the track does not have.
            RotationKey[] rotations = [];
            PositionKey[] positions = [];
            if (property.Value.TryGetProperty("rotation", out var r))
            {
                var keys = Keys(file, r, field + ".rotation", length);
                // Rotation keys are turned from Euler degrees into quaternions once here, so
                // sampling does not repeat the conversion.
                rotations = Array.ConvertAll(keys, k => new RotationKey(k.Time, MathX.Euler(k.Value)));
            }

            if (property.Value.TryGetProperty("position", out var p))
            {
                var keys = Keys(file, p, field + ".position", length);
                positions = Array.ConvertAll(keys, k => new PositionKey(k.Time, k.Value));
            }

            // Keys rejects an empty list, so both arrays are empty just when the track has neither
            // field.
            if (rotations.Length == 0 && positions.Length == 0)
            {
                throw AnimationJson.Problem(file, field, "a track needs rotation or position keys");
            }

            result.Add(new BoneTrack(property.Name, rotations, positions));
        }

        return new AnimationClip(name, length, loop, interpolation, result);
    }

    /// <summary>
    /// Reads both kinds of channel: PositionKey serves as a plain carrier of a time and three
    /// numbers, which the caller takes as an offset or converts from degrees. Keys come back in
    /// document order, with times that never decrease.
    /// </summary>
    private static PositionKey[] Keys(string file, JsonElement list, string field, float length)
    {
        AnimationJson.Array(file, list, field);
        var keys = new PositionKey[list.GetArrayLength()];
        if (keys.Length == 0)
        {
            throw AnimationJson.Problem(file, field, "needs at least one key");
        }

        int i = 0;
        foreach (var key in list.EnumerateArray())
        {
            string keyField = $"{field}[{i}]";
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 4)
            {
                throw AnimationJson.Problem(file, keyField, "expected a key [time, x, y, z]");
            }

            float time = AnimationJson.Number(file, key[0], keyField);
            // Both ends are allowed: in a clip of 0.6 seconds, keys at 0 and 0.6 pass and one at
            // 0.7 fails.
            if (time < 0f || time > length)
            {
                throw AnimationJson.Problem(file, keyField, $"time {time} lies outside the clip (0 to {length})");
            }

            // Equal times pass, so two keys may share a moment: 0.3 after 0.3 is accepted, 0.2
            // after 0.3 is not.
            if (i > 0 && time < keys[i - 1].Time)
            {
                throw AnimationJson.Problem(file, keyField, $"time {time} comes before the previous key's {keys[i - 1].Time}; keys go in time order");
            }

            keys[i] = new PositionKey(time, new Vector3(AnimationJson.Number(file, key[1], keyField), AnimationJson.Number(file, key[2], keyField), AnimationJson.Number(file, key[3], keyField)));
            i++;
        }

        return keys;
    }
}
