using System.Numerics;
using Hearth;
using Tests.Engine;
using Tests.Engine.Physics;

namespace Tests.Game.Foods;

/// <summary>
/// A headless engine with physics and the game's content, three food looks in their pools, a pool of the game's
/// food pieces and a kinematic food pivot at (0, 1, 0), the way a runner holds them. No runner and no game scene.
/// </summary>
public sealed class FoodScene : IDisposable
{
    public const string LooksDocument = """
        { "name": "FoodVisuals", "components": [ { "type": "FoodVisualsPool", "fields": { "_visuals": [
            { "Template": { "template": "food/Food_Cheese" }, "Height": 0.05 },
            { "Template": { "template": "food/Food_Patty" }, "Height": 0.4 },
            { "Template": { "template": "food/Food_Egg" }, "Height": 0.12 } ] } } ] }
        """;

    public FoodScene()
    {
        Engine = PhysicsScene.Start();
        SceneObject looks = Instantiate(TemplateReader.ReadTemplate("test looks", LooksDocument, Engine.Host.Resources));
        Visuals = looks.GetComponent<FoodVisualsPool>()!;
        Visuals.EnsureStarted();

        var pieces = new SceneObject("Pieces");
        Pieces = pieces.AddComponent<SimplePool>();
        Pieces.SetTemplate(Resources.Load<Template>("FoodPiece")!.Prototype);

        var pivot = new SceneObject("FoodPivot");
        pivot.Transform.Position = new Vector3(0f, 1f, 0f);
        Pivot = pivot.AddComponent<Rigidbody>();
        Pivot.IsKinematic = true;
        Pivot.UseGravity = false;
    }

    public EngineFixture Engine { get; }

    public EngineHost Host => Engine.Host;

    public FoodVisualsPool Visuals { get; }

    /// <summary>Cheese (0.05 high), patty (0.4), egg (0.12).</summary>
    public FoodVisualPoolData Cheese => Visuals.Visuals[0];

    public FoodVisualPoolData Patty => Visuals.Visuals[1];

    public FoodVisualPoolData Egg => Visuals.Visuals[2];

    public SimplePool Pieces { get; }

    public Rigidbody Pivot { get; }

    public static SceneObject Instantiate(SceneObject prototype) => SceneObject.Instantiate(prototype);

    /// <summary>A fresh piece with a look, jointed on <paramref name="below"/> (the pivot by default) and carried.</summary>
    public global::Food Carried(FoodVisualPoolData look, Rigidbody? below = null, float belowHeight = 0f)
    {
        below ??= Pivot;
        Vector3 top = below.Transform.Position + (below.Transform.Up * belowHeight);
        global::Food piece = Pieces.Get<global::Food>(top)!;
        piece.Init(below, belowHeight, look, null!);
        piece.Transform.Rotation = below.Transform.Rotation;
        piece.SetActiveJoint(true);
        return piece;
    }

    /// <summary>A piece that was carried and has just been let go at <paramref name="at"/>, as a runner drops one.</summary>
    public global::Food Loose(Vector3 at)
    {
        global::Food piece = Carried(Cheese);
        piece.SetActiveJoint(false);
        piece.Joint.ConnectedBody = null;
        piece.Transform.Position = at;
        piece.Rigidbody.Position = at;
        return piece;
    }

    public void Frames(int count, float deltaTime = 1f / 60f) => Engine.Frames(count, deltaTime);

    public void Dispose() => Engine.Dispose();
}
