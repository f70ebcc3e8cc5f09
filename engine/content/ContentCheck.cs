using System.Numerics;
using System.Text.Json;

namespace Hearth;

/// <summary>
/// Reads every file under a content folder by kind, checks every field name against its type, then copies each level
/// and preset template into a fresh headless engine with physics and steps it; any content error, exception or
/// error-level log line is a fault. Runs engines of its own, so no other engine may run on the calling thread.
/// </summary>
public sealed class ContentCheck
{
    private readonly string _contentRoot;
    private readonly IReadOnlyList<ILevelStage> _stages;

    public ContentCheck(string contentRoot, IReadOnlyList<ILevelStage>? stages = null)
    {
        _contentRoot = contentRoot;
        _stages = stages ?? [];
    }

    /// <summary>Simulated time each level is stepped for (at 60 frames a second: 50 physics steps a second).</summary>
    public float Seconds { get; init; } = 1f;

    public ContentCheckReport Run()
    {
        var report = new ContentCheckReport();
        var built = new List<ContentFile>();
        bool layersRead = true;
        using (var host = new EngineHost(new EngineOptions { ContentRoot = _contentRoot }))
        using (var log = Log.Capture())
        {
            var library = new AnimationLibrary(_contentRoot);
            foreach (ContentFile file in ContentFiles.Discover(_contentRoot))
            {
                report.Counted(file.Kind);
                bool clean = Read(file, host.Resources, library, report);
                layersRead &= clean || file.Kind != ContentKind.LayerFile;
                if (clean && file.Kind is ContentKind.Level or ContentKind.Preset)
                {
                    built.Add(file);
                }

                AddErrors(file, "while reading", log, report);
            }
        }

        // Without its layer file every level would fail on the same fault again.
        foreach (ContentFile file in layersRead ? built : [])
        {
            Build(file, report);
        }

        return report;
    }

    /// <summary>False when the file has a fault of its own.</summary>
    private static bool Read(ContentFile file, ResourceStore store, AnimationLibrary library, ContentCheckReport report)
    {
        int before = report.Faults.Count;
        string text;
        try
        {
            text = File.ReadAllText(Path.Combine(store.ContentRoot, file.Path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Add(new ContentFault(file.ShownName, null, null, $"cannot be read: {e.Message}"));
            return false;
        }

        ContentFault? readFault = null;
        try
        {
            ContentDocuments.Read(file, text, store, library);
        }
        catch (ContentException e)
        {
            readFault = ContentFault.From(e);
        }
        catch (Exception e)
        {
            readFault = new ContentFault(file.ShownName, null, null, $"the reader failed ({e.GetType().Name}: {FirstLine(e.Message)}); this is a bug in the reader");
        }

        var names = new List<ContentFault>();
        try
        {
            using JsonDocument doc = ContentJson.Parse(file.ShownName, text);
            ContentFieldNames.Check(file, doc.RootElement, store, names);
        }
        catch (ContentException)
        {
            // The reader has said what is wrong with the document as a whole.
        }

        if (readFault != null)
        {
            report.Add(readFault);
        }

        foreach (ContentFault fault in names)
        {
            report.Add(fault);
        }

        return report.Faults.Count == before;
    }

    private void Build(ContentFile file, ContentCheckReport report)
    {
        var options = new EngineOptions { ContentRoot = _contentRoot };
        using var host = new EngineHost(options);
        using var log = Log.Capture();
        try
        {
            PhysicsWorld.Of();
            SceneObject prototype = TemplateReader.ReadTemplate(file.ShownName, File.ReadAllText(Path.Combine(_contentRoot, file.Path)), host.Resources);
            var template = new Template(file.Name, prototype, file.ShownName);
            ILevelStage? stage = null;
            foreach (ILevelStage candidate in _stages)
            {
                if (candidate.Builds(file.Path))
                {
                    stage = candidate;
                    break;
                }
            }

            if (stage != null)
            {
                stage.Build(host, template);
            }
            else
            {
                template.Instantiate();
            }

            host.RunSeconds(Seconds);
            report.Built++;
        }
        catch (ContentException e)
        {
            report.Add(ContentFault.From(e));
        }
        catch (Exception e)
        {
            report.Add(new ContentFault(file.ShownName, null, null, $"building it failed: {e.GetType().Name}: {FirstLine(e.Message)}"));
        }

        AddErrors(file, "while building", log, report);
        foreach (Scene scene in (Scene[])[host.Scenes.ActiveScene, host.Scenes.PersistentScene])
        {
            foreach (SceneObject root in scene.RootObjects)
            {
                CheckFinite(file, root, report);
            }
        }
    }

    private static void AddErrors(ContentFile file, string when, LogCapture log, ContentCheckReport report)
    {
        foreach (LogEntry entry in log.Entries)
        {
            if (entry.Level == LogLevel.Error)
            {
                report.Add(new ContentFault(file.ShownName, null, null, $"{when}: {FirstLine(entry.Message)}"));
            }
        }

        log.Clear();
    }

    /// <summary>A level that physics throws to infinity is as broken as one that does not read.</summary>
    private void CheckFinite(ContentFile file, SceneObject obj, ContentCheckReport report)
    {
        Vector3 p = obj.Transform.Position;
        Quaternion q = obj.Transform.Rotation;
        if (!float.IsFinite(p.X + p.Y + p.Z) || !float.IsFinite(q.X + q.Y + q.Z + q.W))
        {
            report.Add(new ContentFault(file.ShownName, obj.Name, null, $"after {Seconds} s of physics its pose is not finite ({p})"));
            return;
        }

        foreach (Transform child in obj.Transform.ChildList)
        {
            CheckFinite(file, child.SceneObject, report);
        }
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}
