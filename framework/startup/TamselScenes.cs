/*
 * Supplies the builders of both scenes and starts the first one. Register comes before Start,
 * because Start only asks the engine for the start-up scene by name. That scene holds a single
 * object with an Initializer, which creates the services and requests the scene named in the
 * settings. The placeholder game scene is built wholly in code: a camera, a counter with stacked
 * pieces, a bobbing marker and two lines of text.
 */
using System.Numerics;
using Hearth;

namespace Tamsel;

/// <summary>Registers the start-up scene and the game scene with an engine.</summary>
public static class TamselScenes
{
    public const string InitializerObjectName = "Initializer";
    public const string ReadyMarkerName = "FrameworkReady";

    /// <summary>
    /// <paramref name="buildGame"/> fills the game scene; without one the scene is a placeholder that shows the
    /// framework is up.
    /// </summary>
    public static void Register(EngineHost host, Action<Scene>? buildGame = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        // Names come from the enumeration, so SceneManager.CurrentScene can parse them back.
        host.Scenes.Register(SceneNames.NameOf(SceneName.InitScene), BuildInitScene);
        string game = SceneNames.NameOf(SceneName.Game);

        // The game's own scene document wins over the placeholder; code can still add to it.
        bool hasDocument = host.Resources.SceneDocument(game) != null;
        // A given buildGame is used whether or not a document exists. Without one, an existing
        // document gets an empty builder, and only when both are absent is the placeholder built.
        host.Scenes.Register(game, buildGame ?? (hasDocument ? static _ => { } : BuildPlaceholderGame));
    }

    /// <summary>Loads the start-up scene, which then switches to the first game scene by itself.</summary>
    public static void Start(EngineHost host) => host.Scenes.Load(SceneNames.NameOf(SceneName.InitScene));

    private static void BuildInitScene(Scene scene) => new SceneObject(InitializerObjectName).AddComponent<Initializer>();

    private static void BuildPlaceholderGame(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetPositionAndRotation(new Vector3(0f, 4f, -8f), MathX.Euler(20f, 0f, 0f));
        cameraObject.AddComponent<Camera>().Background = new Color(0.96f, 0.91f, 0.82f);

        var counter = new SceneObject("Counter");
        var top = counter.AddComponent<ShapeRenderer>();
        top.Shape = ShapeKind.Box;
        top.Size = new Vector3(8f, 0.3f, 6f);
        top.Color = new Color(0.78f, 0.62f, 0.45f);
        // The top is 0.3 thick, so centring it at -0.15 puts its upper face at height 0, from
        // which the pieces are stacked.
        counter.Transform.Position = new Vector3(0f, -0.15f, 0f);

        Color[] pieces = [new(0.95f, 0.78f, 0.35f), new(0.85f, 0.35f, 0.3f), new(0.45f, 0.7f, 0.35f)];
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = new SceneObject("Piece" + i);
            var shape = piece.AddComponent<ShapeRenderer>();
            shape.Shape = ShapeKind.Cylinder;
            // Widths shrink by 0.2 per piece: 1.4, 1.2, 1.0. Centres rise by 0.4, to 0.2, 0.6 and
            // 1.0, while each piece is 0.35 high, which leaves a gap of 0.05 between neighbours.
            shape.Size = new Vector3(1.4f - (i * 0.2f), 0.35f, 1.4f - (i * 0.2f));
            shape.Color = pieces[i];
            piece.Transform.Position = new Vector3(-1.5f, 0.2f + (i * 0.4f), 0f);
        }

        var marker = new SceneObject(ReadyMarkerName);
        var ball = marker.AddComponent<ShapeRenderer>();
        ball.Shape = ShapeKind.Sphere;
        ball.Size = new Vector3(0.8f);
        ball.Color = new Color(0.2f, 0.75f, 0.35f);
        // FrameworkReadyMarker takes this as its rest position in Start and swings 0.25 either
        // way, so the ball's height runs between 0.35 and 0.85.
        marker.Transform.Position = new Vector3(1.5f, 0.6f, 0f);
        marker.AddComponent<FrameworkReadyMarker>();

        var canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
        Label(canvas.Transform, "Title", Application.ProductName, 44, new Vector2(0, 60));
        // The count is fixed text that matches the ten entries of Initializer.ServiceNames; a
        // change to that list needs a change here.
        Label(canvas.Transform, "Status", "The framework is up: ten services are running. The race arrives with the game.", 20, new Vector2(0, 116));
    }

    private static void Label(Transform parent, string name, string text, float size, Vector2 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var label = obj.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = new Color(0.36f, 0.25f, 0.18f);
        // The box height follows the font size: 44 gives 61.6 and 20 gives 28.
        label.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), position, new Vector2(900, size * 1.4f));
    }
}
