/*
 * Builds a still-life scene from the food looks listed in the game scene's JSON, without loading
 * that scene. ReadKinds collects template names and heights first, and everything after it works
 * with indices into that list. Build then places a camera, a counter whose top is at y 0, and one
 * plate per kind, and ends with two stacks whose index orders come from Order and Burger. Look
 * instantiates each template directly, not through the pools that runners use, and Shape makes the
 * plain geometry.
 */
using System.Numerics;
using System.Text.Json;
using Hearth;

/// <summary>
/// Every food look of the game scene close up on a counter: each kind turning on its own plate in front, and behind
/// them stacks built the way runners build them (each piece its look's height above the one below), so looks and
/// heights can be judged without playing.
/// </summary>
public sealed class FoodLooksDemo : IDemo
{
    private static readonly Color Counter = Color.FromHex("#F3E6D0");
    private static readonly Color Plate = Color.FromHex("#FFFFFF");

    public string Name => "food";

    public string Description => "every food look of the game close up, alone and stacked";

    public void Build(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // Read before any object is created, so a missing or empty list throws with nothing half
        // built.
        List<(string Template, float Height)> kinds = ReadKinds(host);

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 3.1f, -3.4f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.2f, 1.5f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Background = Color.FromHex("#FCE9D2");

        Shape("Counter", ShapeKind.Box, new Vector3(0f, -0.25f, 2f), new Vector3(12f, 0.5f, 9f), Counter);

        // Rows of plates, each look turning slowly so every side shows.
        const int perRow = 4;
        for (int i = 0; i < kinds.Count; i++)
        {
            int row = i / perRow;
            int column = i % perRow;
            // Centres the four columns on x 0: columns 0 to 3 land at -1.8, -0.6, 0.6 and 1.8,
            // which keeps the rows between the stacks at -3.3 and 3.3.
            float x = (column - ((perRow - 1) / 2f)) * 1.2f;
            var spot = new Vector3(x, 0f, row * 1.25f);
            Shape("Plate " + i, ShapeKind.Cylinder, spot + new Vector3(0f, 0.015f, 0f), new Vector3(1.05f, 0.03f, 1.05f), Plate);
            SceneObject look = Look(kinds[i].Template, spot + new Vector3(0f, 0.03f, 0f));
            look.Transform.LocalRotation = MathX.Euler(0f, 30f * i, 0f);
            // Incremental looping starts each pass where the last ended, so 45 degrees every 2
            // seconds makes a full turn in 16 seconds.
            look.Transform.TweenLocalRotation(look.Transform.LocalEulerAngles + new Vector3(0f, 45f, 0f), 2f, RotateMode.Shortest)
                .SetEase(Ease.Linear)
                .SetLoops(-1, LoopType.Incremental);
        }

        // Stacks behind: one of every kind in turn, and a burger in the order a kitchen would build it.
        Stack(kinds, new Vector3(-3.3f, 0f, 2.6f), Order(kinds.Count, 24));
        Stack(kinds, new Vector3(3.3f, 0f, 2.6f), Burger(kinds));
    }

    /// <summary>
    /// Walks objects, components and fields by name. Only the component type follows a rename in
    /// code; the other names are literals that must match the scene JSON, and a missing property
    /// throws.
    /// </summary>
    private static List<(string Template, float Height)> ReadKinds(EngineHost host)
    {
        string file = host.Resources.SceneDocument("Game") ?? throw new ContentException("scenes/Game.json", null, null, "no game scene to read the food looks from");
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(file));
        var kinds = new List<(string, float)>();
        foreach (JsonElement obj in document.RootElement.GetProperty("objects").EnumerateArray())
        {
            if (obj.GetProperty("name").GetString() != "FoodVisuals")
            {
                continue;
            }

            foreach (JsonElement component in obj.GetProperty("components").EnumerateArray())
            {
                if (component.GetProperty("type").GetString() != nameof(FoodVisualsPool))
                {
                    continue;
                }

                foreach (JsonElement kind in component.GetProperty("fields").GetProperty("_visuals").EnumerateArray())
                {
                    string template = kind.GetProperty("Template").GetProperty("template").GetString()!;
                    // A kind without a stored height gets 1, the same default as
                    // FoodVisualPoolData.Height; keep the two equal.
                    float height = kind.TryGetProperty("Height", out JsonElement h) ? h.GetSingle() : 1f;
                    kinds.Add((template, height));
                }
            }
        }

        return kinds.Count > 0 ? kinds : throw new ContentException(file, "FoodVisuals", "_visuals", "no food looks listed");
    }

    private static int[] Order(int kinds, int count)
    {
        var order = new int[count];
        for (int i = 0; i < count; i++)
        {
            // Cycles through the kinds: with 10 kinds, piece 10 is kind 0 again. ReadKinds never
            // returns an empty list, so the modulo has no zero divisor.
            order[i] = i % kinds;
        }

        return order;
    }

    /// <summary>Bun, patty, cheese, lettuce, tomato, patty, cheese, bun, by the look's name.</summary>
    private static int[] Burger(List<(string Template, float Height)> kinds)
    {
        string[] recipe = ["BunBottom", "Patty", "Cheese", "Lettuce", "Tomato", "Bacon", "Patty", "Cheese", "Pickles", "Egg", "BunTop"];
        var order = new List<int>();
        foreach (string part in recipe)
        {
            // Takes the first template whose name ends in an underscore and the part. A part
            // without a match is skipped, so the burger gets shorter instead of failing.
            int found = kinds.FindIndex(k => k.Template.EndsWith("_" + part, StringComparison.Ordinal));
            if (found >= 0)
            {
                order.Add(found);
            }
        }

        return [.. order];
    }

    private static void Stack(List<(string Template, float Height)> kinds, Vector3 at, int[] order)
    {
        float y = 0f;
        for (int i = 0; i < order.Length; i++)
        {
            SceneObject look = Look(kinds[order[i]].Template, at + new Vector3(0f, y, 0f));
            look.Transform.LocalRotation = MathX.Euler(0f, 47f * i, 0f);
            // Added after placing, so y is the summed height of the pieces below: heights 0.15,
            // 0.1 and 0.2 put them at 0, 0.15 and 0.25.
            y += kinds[order[i]].Height;
        }
    }

    private static SceneObject Look(string template, Vector3 position)
    {
        // Loads by the name stored in the scene; an unknown name stops the demo with the
        // template's path in the error.
        Template found = Resources.Load<Template>(template) ?? throw new ContentException("templates/" + template + ".json", null, null, "no such food look");
        SceneObject look = found.Instantiate();
        look.Transform.Position = position;
        return look;
    }

    private static void Shape(string name, ShapeKind kind, Vector3 position, Vector3 size, Color color)
    {
        var obj = new SceneObject(name) { IsStatic = true };
        obj.Transform.Position = position;
        var shape = obj.AddComponent<ShapeRenderer>();
        shape.Shape = kind;
        shape.Size = size;
        shape.Color = color;
    }
}
