/*
 * Builds a small race scene and a full page of widgets, and wires them to a single UiDemoDriver.
 * Build makes the camera, track, runners, coin and particle emitters, storing in the driver what
 * it will need; BuildCanvas then adds the interface and stores the rest. Image and Text are the
 * two builders behind nearly every widget, and each returns its component so the caller can place
 * it. Nothing here runs per frame, so a new widget that has to change must also be handed to the
 * driver.
 */
using System.Numerics;
using Hearth;

namespace SnackStack.App;

/// <summary>
/// Every interface piece on one page over a small race scene: a progress bar, level badges, a coin counter with a
/// flying coin, radial and vertical fills, a fading page group, counters above the runners, a button per sound
/// (each with a particle burst) and a drag area that steers the front runner (mouse, touch or arrow keys).
/// </summary>
public sealed class UiDemo : IDemo
{
    private static readonly Color Panel = Color.FromHex("#2B2D42B8");
    private static readonly Color Cream = Color.FromHex("#FFF4E0");
    /// <summary>
    /// Sound buttons take their colour by index, so this needs at least as many entries as Sounds;
    /// both have ten. The confetti uses it as its palette too.
    /// </summary>
    private static readonly Color[] ButtonColours =
    [
        Color.FromHex("#F78154"), Color.FromHex("#4D9078"), Color.FromHex("#E0A526"), Color.FromHex("#5A8FC7"),
        Color.FromHex("#8E6CB8"), Color.FromHex("#B4436C"), Color.FromHex("#3FA796"), Color.FromHex("#C75146"),
        Color.FromHex("#6C8EAD"), Color.FromHex("#D97B29"),
    ];

    /// <summary>
    /// The order here decides each button's place on the board as well as its colour and clip.
    /// </summary>
    private static readonly (string Label, string Clip)[] Sounds =
    [
        ("Pick-up pop", SoundRecipes.PickUpPop),
        ("Punch thud", SoundRecipes.PunchThud),
        ("Coin chime", SoundRecipes.CoinChime),
        ("Booster", SoundRecipes.BoosterWhoosh),
        ("Knife swish", SoundRecipes.KnifeSwish),
        ("Fall", SoundRecipes.Fall),
        ("Win jingle", SoundRecipes.WinJingle),
        ("Lose sting", SoundRecipes.LoseSting),
        ("Click", SoundRecipes.ButtonClick),
        ("Music", SoundRecipes.Music),
    ];

    public string Name => "ui";

    public string Description => "every interface widget, a button per sound with particle bursts, drag to steer";

    public void Build(EngineHost host)
    {
        Camera camera = DemoScenery.Camera(new Vector3(0, 5.5f, -7f), new Vector3(0, 0.5f, 7f));
        camera.SceneObject.AddComponent<AudioListener>();
        DemoScenery.Track(60f, 8f);

        var driverObject = new SceneObject("UI demo");
        UiDemoDriver driver = driverObject.AddComponent<UiDemoDriver>();
        driver.Camera = camera;
        driver.Bank = SoundRecipes.CreateBank();

        driver.Runners = new ShapeRenderer[3];
        Color[] runnerColours = [Color.FromHex("#4D9078"), Color.FromHex("#B4436C"), Color.FromHex("#5A8FC7")];
        // The first lane is the centre one, so index 0 is the player and the rivals run on either
        // side.
        float[] lanes = [0f, -2.4f, 2.4f];
        for (int i = 0; i < 3; i++)
        {
            // Runners stand at z = 4, 6.5 and 9, the player nearest the camera.
            ShapeRenderer runner = DemoScenery.Shape(i == 0 ? "Player" : "Rival " + i, ShapeKind.Capsule, new Vector3(lanes[i], 1f, 4f + (i * 2.5f)), new Vector3(0.8f, 1.8f, 0.8f), runnerColours[i]);
            var label = runner.SceneObject.AddComponent<WorldLabel>();
            label.Offset = new Vector3(0, 1.5f, 0);
            label.WorldHeight = 0.55f;
            // Starting numbers are 3, 7 and 11.
            label.SetInteger(3 + (i * 4));
            driver.Runners[i] = runner;
        }

        driver.Coin = DemoScenery.Shape("Coin", ShapeKind.Cylinder, new Vector3(-1.2f, 0.9f, 9f), new Vector3(0.7f, 0.12f, 0.7f), Color.FromHex("#F2C14E"));
        // The cylinder is a thin disc lying flat; a quarter turn about x stands it on edge with
        // its face toward the camera.
        driver.Coin.Transform.LocalEulerAngles = new Vector3(90, 0, 0);

        // Emitter fills in common values, and the lines after each call replace some of them, so
        // they have to follow it. Confetti, for example, narrows the spread from 70 to 55.
        driver.Pop = Emitter("Food pop", ParticleShape.Sphere, [Color.FromHex("#F78154"), Color.FromHex("#F2C14E"), Color.FromHex("#8CC084")], 18);
        driver.Pop.StartSize = new Vector2(0.15f, 0.28f);
        driver.Sparkle = Emitter("Coin sparkle", ParticleShape.Sphere, [Color.FromHex("#FFE38A"), Color.FromHex("#FFF6D5")], 14);
        driver.Sparkle.StartSize = new Vector2(0.12f, 0.2f);
        driver.Sparkle.Gravity = new Vector3(0, -2f, 0);
        driver.Confetti = Emitter("Confetti", ParticleShape.Flake, ButtonColours, 60);
        driver.Confetti.Spread = 55f;
        driver.Confetti.Speed = new Vector2(4f, 7f);
        driver.Confetti.Lifetime = new Vector2(1.2f, 2f);
        driver.Confetti.Drag = 1.6f;
        driver.Confetti.Gravity = new Vector3(0, -4f, 0);
        driver.Confetti.StartSize = new Vector2(0.35f, 0.55f);
        driver.Confetti.EndSize = 0.9f;

        BuildCanvas(driver);
    }

    private static ParticleEmitter Emitter(string name, ParticleShape shape, Color[] palette, int burst)
    {
        var emitter = new SceneObject(name).AddComponent<ParticleEmitter>();
        emitter.Shape = shape;
        emitter.Palette = palette;
        emitter.BurstCount = burst;
        emitter.Capacity = 256;
        emitter.Spread = 70f;
        // The seed depends on the name's length alone, so it is the same on every run. The product
        // wraps at 32 bits in C#'s default unchecked arithmetic: a name of 12 characters gives
        // 1788458060.
        emitter.Seed = (uint)name.Length * 2654435761u;
        return emitter;
    }

    private static void BuildCanvas(UiDemoDriver driver)
    {
        // Each sprite is painted once and shared by every image that uses it, with the image's
        // colour telling them apart.
        Sprite round = SpritePainter.RoundedRect("Rounded", 18);
        Sprite pill = SpritePainter.RoundedRect("Pill", 12);
        Sprite circle = SpritePainter.Circle("Circle", 96);
        Sprite ring = SpritePainter.Ring("Ring", 128, 14f);
        Sprite coin = SpritePainter.Coin("Coin", 96);

        var canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
        Transform root = canvas.Transform;

        // The whole screen is the drag area; everything else sits on top and takes its own clicks.
        UiImage dragSurface = Image("Drag area", root, null, Color.Clear);
        // Created before the other children of the root, so that they lie over it. It is fully
        // transparent and is there to receive the drag.
        dragSurface.RectTransform.Stretch();
        driver.DragArea = dragSurface.SceneObject.AddComponent<UiDragArea>();

        // Top bar: level badges either side of the progress bar.
        UiImage bar = Image("Top bar", root, round, Panel);
        // Judging by the calls here, Place takes an anchor, a pivot, an offset and a size, with y
        // running downward: the bar sits 12 below the top edge, while the hint uses anchor y = 1
        // and offset -14 to sit above the bottom.
        bar.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(520, 60));
        UiImage current = Image("Current level", bar.Transform, circle, Color.FromHex("#F78154"));
        // The badge's centre is 34 from the bar's left end and it is 46 wide, so it ends at 57,
        // clear of the track that starts at 70.
        current.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(34, 0), new Vector2(46, 46));
        // The level numbers are fixed text; neither they nor the badges are handed to the driver.
        Text("Number", current.Transform, "3", 24, Cream).RectTransform.Stretch();
        UiImage next = Image("Next level", bar.Transform, circle, Color.FromHex("#6C8EAD"));
        next.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-34, 0), new Vector2(46, 46));
        Text("Number", next.Transform, "4", 24, Cream).RectTransform.Stretch();
        UiImage track = Image("Progress track", bar.Transform, pill, Color.FromHex("#FFFFFF33"));
        // Insets of 70 and 20 on each side leave a track 380 wide and 20 tall inside the 520 by 60
        // bar.
        track.RectTransform.Stretch(70, 20, 70, 20);
        UiImage fill = Image("Progress fill", track.Transform, pill, Color.FromHex("#F2C14E"));
        fill.RectTransform.Stretch();
        // The image covers the whole track, and the fill settings decide how much of it shows,
        // starting from the left; its size need not change as progress grows.
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        driver.Progress = fill;

        UiText level = Text("Level", root, "LEVEL 3", 30, Cream);
        level.Alignment = TextAnchor.MiddleLeft;
        level.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(20, 16), new Vector2(180, 52));

        // Coin counter, top right: the flying coin heads for its icon.
        UiImage counter = Image("Coin counter", root, round, Panel);
        counter.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-16, 12), new Vector2(150, 60));
        UiImage icon = Image("Coin icon", counter.Transform, coin, Color.White);
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(32, 0), new Vector2(44, 44));
        UiText coins = Text("Coins", counter.Transform, "0", 30, Cream);
        coins.Alignment = TextAnchor.MiddleRight;
        // The icon ends 54 from the left edge, so a left inset of 60 keeps long numbers from
        // running into it.
        coins.RectTransform.Stretch(60, 0, 16, 0);
        coins.SetInteger(120);
        driver.CoinsText = coins;
        // The driver gets the icon's rectangle so that the flight's end follows the icon if the
        // counter is moved.
        driver.CoinIcon = icon.RectTransform;

        UiImage flying = Image("Flying coin", root, coin, Color.White);
        // The coin passes over other widgets, so it must not catch clicks or drags meant for them.
        flying.RaycastTarget = false;
        flying.RectTransform.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        driver.FlyingCoin = flying.SceneObject.AddComponent<CoinFlight>();
        // Switched off last, once the flight component is in place, so no coin shows until it is
        // activated.
        flying.SceneObject.SetActive(false);

        // Sound board, left: one button per clip.
        UiImage board = Image("Sound board", root, round, Panel);
        board.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16, 30), new Vector2(300, 360));
        UiText title = Text("Title", board.Transform, "SOUNDS", 20, Cream);
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(280, 30));
        // Two arrays in step: the button at an index plays the clip at the same index, so they
        // must be filled together.
        driver.SoundButtons = new UiButton[Sounds.Length];
        driver.SoundClips = new string[Sounds.Length];
        for (int i = 0; i < Sounds.Length; i++)
        {
            int column = i % 2;
            int row = i / 2;
            UiImage face = Image(Sounds[i].Label, board.Transform, round, ButtonColours[i]);
            // Two columns, filled row by row. Sound 7 is column 1, row 3, so it goes to x = 154, y
            // = 232. The fifth row ends at 346 on a board 360 tall, so a sixth row needs a taller
            // board.
            face.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(14 + (column * 140), 46 + (row * 62)), new Vector2(132, 52));
            UiButton button = face.SceneObject.AddComponent<UiButton>();
            Text("Label", face.Transform, Sounds[i].Label, 17, Color.White).RectTransform.Stretch(6, 0, 6, 0);
            driver.SoundButtons[i] = button;
            driver.SoundClips[i] = Sounds[i].Clip;
        }

        // Right column: radial timer, vertical gauge and a page group that fades in and out.
        UiImage timerBack = Image("Timer ring", root, ring, Color.FromHex("#FFFFFF40"));
        timerBack.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-80, -70), new Vector2(96, 96));
        // Timer and background use the same ring sprite at the same size, so the coloured arc lies
        // exactly over the faint one.
        UiImage timer = Image("Timer", timerBack.Transform, ring, Color.FromHex("#8CC084"));
        timer.RectTransform.Stretch();
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = FillOrigin.Top;
        driver.Timer = timer;
        driver.TimerText = Text("Seconds", timerBack.Transform, "0", 26, Cream);
        driver.TimerText.RectTransform.Stretch();

        UiImage gaugeBack = Image("Gauge", root, pill, Panel);
        gaugeBack.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-160, -70), new Vector2(26, 96));
        UiImage gauge = Image("Gauge fill", gaugeBack.Transform, pill, Color.FromHex("#F78154"));
        // An inset of 4 leaves the gauge's background showing as a border around an 18 by 88 fill.
        gauge.RectTransform.Stretch(4, 4, 4, 4);
        gauge.FillMethod = FillMethod.Vertical;
        gauge.FillOrigin = FillOrigin.Bottom;
        driver.Gauge = gauge;

        // The button belongs to the root and not to the card's group, so it stays visible and
        // usable while the card is faded out.
        UiImage fadeFace = Image("Fade button", root, round, Color.FromHex("#6C8EAD"));
        fadeFace.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16, 40), new Vector2(200, 48));
        driver.FadeButton = fadeFace.SceneObject.AddComponent<UiButton>();
        Text("Label", fadeFace.Transform, "Fade the card", 18, Color.White).RectTransform.Stretch();

        var cardObject = new SceneObject("Card page");
        cardObject.Transform.SetParent(root, false);
        // The group has no image or text of its own, so its RectTransform is added by hand. The
        // pivot at its top puts the card 96 below the middle, under the button, which ends at 64.
        cardObject.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0f), new Vector2(-16, 96), new Vector2(200, 110));
        driver.Card = cardObject.AddComponent<PageGroup>();
        // The card's face and text are children of the group, which is how one fade covers both.
        UiImage card = Image("Card", cardObject.Transform, round, Cream);
        card.RectTransform.Stretch();
        UiText cardText = Text("Card text", cardObject.Transform, "Page group\nalpha fades\neverything here", 17, Color.FromHex("#2B2D42"));
        cardText.Shadow = false;
        cardText.Bold = false;
        cardText.RectTransform.Stretch(10, 6, 10, 6);

        UiText hint = Text("Hint", root, "Drag anywhere, or hold \u2190 / \u2192 (A / D), to steer the green runner", 20, Cream);
        hint.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(160, -14), new Vector2(600, 30));
        driver.Hint = hint;
    }

    /// <summary>
    /// A null sprite is allowed, as the drag area passes one. The image is parented but not placed,
    /// so each caller must follow with Place or Stretch.
    /// </summary>
    private static UiImage Image(string name, Transform parent, Sprite? sprite, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var image = obj.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    private static UiText Text(string name, Transform parent, string text, float size, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var label = obj.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }
}
