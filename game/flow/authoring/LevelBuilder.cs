using System.Numerics;
using System.Text.Json.Nodes;
using Hearth;

/// <summary>
/// Lays a level from its <see cref="LevelData"/>: slot after slot, one of the slot's track pieces (by its spawn
/// chance) at the exit of the piece before, each randomised by <see cref="LevelPreset.Init"/>, all drawn from the
/// shared generator seeded once. The result is a level template document: every piece is copied in (its own
/// template references kept), moved, switched and mirrored as the draws decided, and closed by the end point at
/// the last exit. Runs an engine of its own, so no other engine may run on the calling thread.
/// </summary>
public sealed class LevelBuilder
{
    private const float Moved = 1e-5f;

    private readonly string _contentRoot;
    private readonly List<string> _log = [];

    public LevelBuilder(string contentRoot) => _contentRoot = Path.GetFullPath(contentRoot);

    /// <summary>What the last build did, one line per piece.</summary>
    public IReadOnlyList<string> Report => _log;

    /// <summary>Builds the level of the data file with this seed; a broken data file or piece throws <see cref="ContentException"/>.</summary>
    public string Build(string dataFile, int seed)
    {
        _log.Clear();
        string text;
        try
        {
            text = File.ReadAllText(dataFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(dataFile, null, null, $"cannot be read: {e.Message}", e);
        }

        using var host = new EngineHost(new EngineOptions { ContentRoot = _contentRoot });
        string shown = Path.GetFileName(dataFile);
        LevelData data = FieldObjectReader.Read<LevelData>(shown, text, host.Resources);
        Dictionary<SceneObject, Template> pieces = PieceTemplates(host.Resources);

        GameRandom.InitState(seed);
        var root = new SceneObject(data.Name.Length > 0 ? data.Name : "Level");
        var laid = new List<(Template Template, SceneObject Copy)>();
        Vector3 exit = Vector3.Zero;
        for (int s = 0; s < data.LevelRandomDatas.Length; s++)
        {
            LevelRandomData slot = data.LevelRandomDatas[s];
            string field = $"LevelRandomDatas[{s}]";
            if (slot == null || slot.LevelPresets.Length == 0)
            {
                throw new ContentException(shown, data.Name, field, "a slot needs at least one track piece in LevelPresets");
            }

            if (GameRandom.Range(0f, 1f) > slot.SpawnChance)
            {
                _log.Add($"{slot.Name}: left out");
                continue;
            }

            LevelPreset chosen = slot.LevelPresets[GameRandom.Range(0, slot.LevelPresets.Length)];
            if (chosen == null || !pieces.TryGetValue(chosen.SceneObject, out Template? template))
            {
                throw new ContentException(shown, data.Name, field, "every piece of a slot is a template under presets/ with a LevelPreset at its root");
            }

            SceneObject copy = SceneObject.Instantiate(template.Prototype, root.Transform);
            copy.Transform.LocalPosition = exit;
            LevelPreset preset = copy.GetComponent<LevelPreset>()!;
            if (preset.LastPoint == null)
            {
                throw new ContentException(template.File ?? template.Name, template.Name, "_lastPoint", "a track piece needs its exit point");
            }

            preset.Init();
            exit = preset.LastPoint.Position;
            laid.Add((template, copy));
            _log.Add($"{slot.Name}: {template.Name}{(copy.Transform.LocalScale.X < 0f ? " (mirrored)" : string.Empty)}, exit at z {TemplateWriter.Number(exit.Z)}");
        }

        JsonObject level = LevelDocument(root.Name, exit, laid, host.Resources);
        string written = TemplateWriter.Write(level);

        // What is written must read back as a level.
        ContentDocuments.Read(new ContentFile("levels/" + root.Name + ".json", root.Name + ".json", ContentKind.Level, root.Name), written, host.Resources, new AnimationLibrary(_contentRoot));
        return written;
    }

    private Dictionary<SceneObject, Template> PieceTemplates(ResourceStore store)
    {
        var found = new Dictionary<SceneObject, Template>();
        foreach (ContentFile file in ContentFiles.Discover(_contentRoot))
        {
            if (file.Kind == ContentKind.Preset && store.LoadTemplate(file.Name) is { } template && template.Prototype.GetComponent<LevelPreset>() != null)
            {
                found[template.Prototype] = template;
            }
        }

        return found;
    }

    private JsonObject LevelDocument(string name, Vector3 end, List<(Template Template, SceneObject Copy)> laid, ResourceStore store)
    {
        var children = new JsonArray();
        for (int i = 0; i < laid.Count; i++)
        {
            (Template template, SceneObject copy) = laid[i];
            string pieceName = $"{i:00}_{template.Name.Replace('/', '_')}";
            children.Add(PieceNode(pieceName, template, copy, store));
        }

        children.Add(new JsonObject { ["name"] = "End", ["position"] = Vector(end) });
        return new JsonObject
        {
            ["name"] = name,
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "Level",
                ["fields"] = new JsonObject
                {
                    ["_endPoint"] = new JsonObject { ["ref"] = "End" },
                    ["_foodParent"] = new JsonObject { ["ref"] = string.Empty },
                    ["_foodTemplate"] = new JsonObject { ["template"] = "PickUpFood" },
                    ["_coinTemplate"] = new JsonObject { ["template"] = "Coin" },
                    ["_coinsChance"] = 0,
                },
            }),
            ["children"] = children,
        };
    }

    private JsonObject PieceNode(string pieceName, Template template, SceneObject copy, ResourceStore store)
    {
        string file = Path.Combine(Path.GetDirectoryName(_contentRoot) ?? _contentRoot, template.File ?? string.Empty);
        var node = (JsonObject)JsonNode.Parse(File.ReadAllText(file), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;

        // The piece's own root: named for its place, laid at its exit, and without the tool's component.
        var placed = new JsonObject { ["name"] = pieceName, ["position"] = Vector(copy.Transform.LocalPosition) };
        foreach (var (key, value) in node)
        {
            if (key is not ("name" or "position" or "scale"))
            {
                placed[key] = value?.DeepClone();
            }
        }

        if (placed["components"] is JsonArray components)
        {
            for (int i = components.Count - 1; i >= 0; i--)
            {
                if (components[i]?["type"]?.GetValue<string>() == nameof(LevelPreset))
                {
                    components.RemoveAt(i);
                }
            }

            if (components.Count == 0)
            {
                placed.Remove("components");
            }
        }

        SyncChildren(placed, copy, store);
        if (copy.Transform.LocalScale.X < 0f)
        {
            MirrorChildren(placed);
        }

        Rebase(placed, pieceName);
        return placed;
    }

    /// <summary>Writes what <see cref="LevelPreset.Init"/> changed (local positions, switched-off objects) into the document.</summary>
    private static void SyncChildren(JsonObject node, SceneObject live, ResourceStore store)
    {
        if (node["children"] is not JsonArray children)
        {
            return;
        }

        // A template copy's own children come first in the copy; the document only lists those added after them.
        int offset = 0;
        if (node["template"]?.GetValue<string>() is { } templateName && store.LoadTemplate(templateName) is { } template)
        {
            offset = template.Prototype.Transform.ChildCount;
        }

        for (int k = 0; k < children.Count; k++)
        {
            if (children[k] is not JsonObject child || offset + k >= live.Transform.ChildCount)
            {
                continue;
            }

            SceneObject obj = live.Transform.GetChild(offset + k).SceneObject;
            Vector3 p = obj.Transform.LocalPosition;
            if (Vector3.DistanceSquared(p, ReadVector(child["position"])) > Moved * Moved)
            {
                child["position"] = Vector(p);
            }

            bool wasActive = child["active"]?.GetValue<bool>() ?? true;
            if (obj.ActiveSelf != wasActive)
            {
                child["active"] = obj.ActiveSelf;
            }

            SyncChildren(child, obj, store);
        }
    }

    /// <summary>
    /// Mirrors a piece across its x axis by reflecting every node's place and turn (and the offsets of its shapes
    /// and colliders) rather than by a negative scale, which the renderer would draw inside out. Template copies
    /// inside keep their own shapes: a mirrored knife is still a right-handed knife.
    /// </summary>
    private static void MirrorChildren(JsonObject node)
    {
        if (node["children"] is not JsonArray children)
        {
            return;
        }

        foreach (JsonNode? item in children)
        {
            if (item is not JsonObject child)
            {
                continue;
            }

            if (child["position"] is JsonArray { Count: 3 } p)
            {
                p[0] = Negated(p[0]);
            }

            if (child["rotation"] is JsonArray r)
            {
                // Euler [x, y, z] becomes [x, -y, -z]; a quaternion [x, y, z, w] becomes [x, -y, -z, w].
                r[1] = Negated(r[1]);
                r[2] = Negated(r[2]);
            }

            MirrorFields(child["components"] as JsonArray);
            MirrorFields(child["overrides"] as JsonArray);
            MirrorChildren(child);
        }
    }

    private static void MirrorFields(JsonArray? entries)
    {
        if (entries == null)
        {
            return;
        }

        foreach (JsonNode? entry in entries)
        {
            if (entry?["fields"] is not JsonObject fields)
            {
                continue;
            }

            foreach (string key in (string[])["_offset", "_center", "_anchor"])
            {
                if (fields[key] is JsonArray { Count: 3 } v)
                {
                    v[0] = Negated(v[0]);
                }
            }

            if (fields["_rotateDiraction"] is JsonArray { Count: 3 } turn)
            {
                turn[1] = Negated(turn[1]);
                turn[2] = Negated(turn[2]);
            }
        }
    }

    /// <summary>References inside a piece are paths from the piece's root; in the level they start at the level's root.</summary>
    private static void Rebase(JsonObject node, string prefix)
    {
        foreach (string list in (string[])["components", "overrides"])
        {
            if (node[list] is JsonArray entries)
            {
                foreach (JsonNode? entry in entries)
                {
                    RebaseRefs(entry?["fields"], prefix);
                }
            }
        }

        if (node["children"] is JsonArray children)
        {
            foreach (JsonNode? child in children)
            {
                if (child is JsonObject c)
                {
                    Rebase(c, prefix);
                }
            }
        }
    }

    private static void RebaseRefs(JsonNode? value, string prefix)
    {
        switch (value)
        {
            case JsonObject obj:
                if (obj["ref"] is JsonValue path && path.TryGetValue(out string? p))
                {
                    obj["ref"] = p.Length == 0 || p == "." ? prefix : prefix + "/" + p;
                    return;
                }

                foreach (var (_, inner) in obj)
                {
                    RebaseRefs(inner, prefix);
                }

                return;
            case JsonArray array:
                foreach (JsonNode? item in array)
                {
                    RebaseRefs(item, prefix);
                }

                return;
        }
    }

    private static JsonNode Negated(JsonNode? number) => JsonValue.Create(-(number?.GetValue<double>() ?? 0));

    private static Vector3 ReadVector(JsonNode? node) =>
        node is JsonArray { Count: 3 } a ? new Vector3((float)a[0]!.GetValue<double>(), (float)a[1]!.GetValue<double>(), (float)a[2]!.GetValue<double>()) : Vector3.Zero;

    private static JsonArray Vector(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    private static JsonNode Round(float value) => JsonValue.Create(Math.Round((double)value, TemplateWriter.Decimals, MidpointRounding.AwayFromZero) + 0.0);
}
