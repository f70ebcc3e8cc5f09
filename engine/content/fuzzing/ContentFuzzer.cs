/*
 * Runs a fuzz session over the content files of a folder and sorts each outcome into a
 * ContentFuzzResult. Run reads the known files once, then repeatedly picks one, has ContentMutator
 * break its text and passes that to the reader. A document the reader accepts is searched by
 * NonFinite for infinities and NaN, with NonFiniteTree covering scene hierarchies and
 * NonFiniteFields the serialized fields; these three call each other and return a description of
 * the first hit, or null.
 */
using System.Collections;
using System.Numerics;

namespace Hearth;

/// <summary>
/// Feeds seeded mutations of every content file under a folder to the reader of its kind and counts how each ended.
/// Runs an engine of its own (layer names, the resource store), so no other engine may run on the calling thread.
/// </summary>
internal static class ContentFuzzer
{
    /// <summary>
    /// <paramref name="read"/> replaces the game's readers (tests prove the count catches a reader that throws);
    /// by default every file goes to <see cref="ContentDocuments.Read"/>.
    /// </summary>
    public static ContentFuzzResult Run(string contentRoot, int seed, int mutations, Func<ContentFile, string, object>? read = null)
    {
        // Files are later picked by position in this list, so a seed repeats a run only while the
        // files, their texts and the order Discover gives them stay the same.
        var seeds = new List<(ContentFile File, string Text)>();
        foreach (ContentFile file in ContentFiles.Discover(contentRoot))
        {
            if (file.Kind != ContentKind.Unknown)
            {
                seeds.Add((file, File.ReadAllText(Path.Combine(contentRoot, file.Path))));
            }
        }

        var result = new ContentFuzzResult();
        if (seeds.Count == 0)
        {
            return result;
        }

        using var host = new EngineHost(new EngineOptions { ContentRoot = contentRoot });
        var library = new AnimationLibrary(contentRoot);
        read ??= (file, text) => ContentDocuments.Read(file, text, host.Resources, library);
        // One generator serves both the file choice and the mutator, so an extra draw in either
        // shifts every mutation after it.
        var random = new Random(seed);
        for (int i = 0; i < mutations; i++)
        {
            var (file, original) = seeds[random.Next(seeds.Count)];
            string text = ContentMutator.Mutate(original, random, out string how);
            // Recorded before the read, so the count and the fingerprint also cover documents the
            // reader refuses.
            result.Fed(text);
            try
            {
                object document = read(file, text);
                // Accepted is raised before the scan, so a document with a non-finite number
                // counts under both Accepted and AcceptedNonFinite.
                result.Accepted++;
                if (NonFinite(document, 0) is { } where)
                {
                    result.AcceptedNonFinite++;
                    result.Sample($"{file.ShownName}: {how}: accepted a value that is not finite ({where})");
                }
            }
            catch (ContentException e) when (e.File == file.ShownName)
            {
                result.CleanErrors++;
            }
            catch (Exception e)
            {
                result.RawExceptions++;
                result.Sample($"{file.ShownName}: {how}: {e.GetType().Name}: {e.Message} {TopFrame(e)}");
            }
        }

        return result;
    }

    /// <summary>
    /// Gives the first line of the stack trace, the whole trace if it has one line, or an empty
    /// string if there is none.
    /// </summary>
    private static string TopFrame(Exception e)
    {
        string trace = e.StackTrace ?? string.Empty;
        int end = trace.IndexOf('\n');
        return (end < 0 ? trace : trace[..end]).Trim();
    }

    /// <summary>Where a read document holds a non-finite number (transforms, designer-set fields, clip keys), or null.</summary>
    private static string? NonFinite(object? value, int depth)
    {
        // Case order matters: the reference kinds and plain numbers must be settled before the
        // general list and field-object cases. Depth is 0 for the document itself and at least 1
        // for anything reached through a field or list.
        switch (value)
        {
            // A field pointing at one of these is not followed. Components and transforms get
            // their scan from NonFiniteTree, which reads them directly instead of passing them
            // through this switch.
            case null or string or Component or Transform or Template:
                return null;
            case float f:
                return float.IsFinite(f) ? null : f.ToString();
            case double d:
                return double.IsFinite(d) ? null : d.ToString();
            case Vector2 v:
                return float.IsFinite(v.X + v.Y) ? null : v.ToString();
            case Vector3 v:
                return float.IsFinite(v.X + v.Y + v.Z) ? null : v.ToString();
            case Vector4 v:
                return float.IsFinite(v.X + v.Y + v.Z + v.W) ? null : v.ToString();
            case Quaternion q:
                return float.IsFinite(q.X + q.Y + q.Z + q.W) ? null : q.ToString();
            case Color c:
                return float.IsFinite(c.R + c.G + c.B + c.A) ? null : c.ToString();
            case SceneObject obj:
                // Objects that fields point at are scanned where they belong, not through every reference.
                return depth == 0 ? NonFiniteTree(obj) : null;
            case List<SceneObject> roots when depth == 0:
                foreach (SceneObject root in roots)
                {
                    if (NonFiniteTree(root) is { } where)
                    {
                        return where;
                    }
                }

                return null;
            case AnimationClip clip:
                foreach (BoneTrack track in clip.Tracks)
                {
                    foreach (RotationKey key in track.Rotations)
                    {
                        if ((NonFinite(key.Time, 1) ?? NonFinite(key.Value, 1)) is { } where)
                        {
                            return $"clip track {track.Bone}: {where}";
                        }
                    }

                    foreach (PositionKey key in track.Positions)
                    {
                        if ((NonFinite(key.Time, 1) ?? NonFinite(key.Value, 1)) is { } where)
                        {
                            return $"clip track {track.Bone}: {where}";
                        }
                    }
                }

                return NonFinite(clip.Length, 1);
            // Opens an asset only when it is the document itself. One reached through a field goes
            // on to the cases below, which follow it only as a list or a field object.
            case Asset asset when depth == 0:
                return NonFiniteFields(asset, depth);
            // Each list or field object entered adds one to the depth. At depth 8 neither case
            // matches and the value yields null, which also ends the scan of objects that refer to
            // themselves.
            case IList list when depth < 8:
                foreach (object? item in list)
                {
                    if (NonFinite(item, depth + 1) is { } where)
                    {
                        return where;
                    }
                }

                return null;
            case not null when depth < 8 && FieldCodec.IsFieldObject(value.GetType()):
                return NonFiniteFields(value, depth);
            default:
                return null;
        }
    }

    private static string? NonFiniteTree(SceneObject obj)
    {
        Transform t = obj.Transform;
        if ((NonFinite(t.LocalPosition, 1) ?? NonFinite(t.LocalRotation, 1) ?? NonFinite(t.LocalScale, 1)) is { } pose)
        {
            return $"{obj.Name}: pose {pose}";
        }

        // The component's fields are read at depth 0, so their values arrive in NonFinite at depth
        // 1, where a SceneObject reference is not followed.
        foreach (Component component in obj.Components)
        {
            if (NonFiniteFields(component, 0) is { } where)
            {
                return $"{obj.Name} ({component.GetType().Name}): {where}";
            }
        }

        foreach (Transform child in t.ChildList)
        {
            if (NonFiniteTree(child.SceneObject) is { } where)
            {
                return where;
            }
        }

        return null;
    }

    private static string? NonFiniteFields(object target, int depth)
    {
        // Created on the first non-finite field and reused for the rest, so a target with only
        // finite values never costs a second instance. The type needs a parameterless constructor,
        // which may be non-public.
        object? defaults = null;
        foreach (var field in SerializedFields.Of(target.GetType()))
        {
            object? value = field.GetValue(target);
            if (NonFinite(value, depth + 1) is { } where)
            {
                // A type may choose an infinite default on purpose (a joint that never breaks); only values the
                // document brought in count.
                defaults ??= Activator.CreateInstance(target.GetType(), nonPublic: true);
                // Compares boxed values: a float whose default is positive infinity is passed over
                // while it still holds that, but negative infinity in the same field is reported.
                // NaN equals NaN under Equals, so a NaN default is passed over too.
                if (defaults != null && Equals(field.GetValue(defaults), value))
                {
                    continue;
                }

                return $"{field.Name} = {where}";
            }
        }

        return null;
    }
}
