using System.Numerics;
using Enums;
using Hearth;

namespace Tests.Game.Racers;

/// <summary>
/// The shipped game with handles for runner tests: one physics step per frame, designer fields set as a level
/// designer would, runners placed by hand, and small volumes built in code.
/// </summary>
public sealed class RaceRig : IDisposable
{
    public const float Step = 0.02f;

    public RaceRig(int level = 0) => Game = new GameFixture(level: level, seed: 7);

    public GameFixture Game { get; }

    public PlayerController Player => Game.Player;

    public Enemy Rival(int number) => (Enemy)Game.Runners[number];

    public GameState State => Game.Game.CurrentGameState;

    /// <summary>Frames of exactly one physics step each.</summary>
    public void Steps(int count = 1) => Game.Framework.Frames(count, Step);

    /// <summary>Frames at 60 a second (five physics steps for every six frames).</summary>
    public void Frames(int count) => Game.Frames(count);

    /// <summary>Sets a designer field, as the scene file would.</summary>
    public static void Set(Component component, string field, object value)
    {
        var info = SerializedFields.Find(component.GetType(), field)
            ?? throw new ArgumentException($"{component.GetType().Name} has no designer field {field}");
        info.SetValue(component, value);
    }

    public static void Place(Character runner, Vector3 position)
    {
        runner.Transform.Position = position;
        runner.Body.Position = position;
    }

    /// <summary>Every runner but the given ones stands still where it is put (rivals stop, the player runs at speed 0).</summary>
    public void FreezeOthers(params Character[] moving)
    {
        foreach (Character c in Game.Runners)
        {
            if (Array.IndexOf(moving, c) >= 0)
            {
                continue;
            }

            if (c is Enemy e)
            {
                e.StopMovement();
            }
            else
            {
                Set(c, "_speedMovementForward", 0f);
            }
        }
    }

    /// <summary>A booster volume at <paramref name="position"/>, two units on a side.</summary>
    public static Booster BoosterAt(Vector3 position, Vector3 velocity, bool instant = false, float rampIn = 1f, float rampOut = 1f)
    {
        var volume = Volume("Booster", "Booster", position, new Vector3(2f, 2f, 2f));
        Booster booster = volume.AddComponent<Booster>();
        Set(booster, "_boosterVelocity", velocity);
        Set(booster, "_isInstIncrement", instant);
        Set(booster, "_timeAddVelocity", rampIn);
        Set(booster, "_timeDecrementVelocity", rampOut);
        return booster;
    }

    public static SceneObject Volume(string name, string tag, Vector3 position, Vector3 size)
    {
        var volume = new SceneObject(name) { Tag = tag };
        volume.Transform.Position = position;
        BoxCollider box = volume.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return volume;
    }

    /// <summary>Screen pixels for a sideways drag of <paramref name="units"/> world units on the drag plane.</summary>
    public float PixelsFor(float units)
    {
        Camera ui = Game.Game.UiCamera;
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        float x0 = OnDragPlane(ui, centre);
        float x1 = OnDragPlane(ui, centre + new Vector2(100f, 0f));
        return units / (x1 - x0) * 100f;
    }

    public void Dispose() => Game.Dispose();

    private static float OnDragPlane(Camera ui, Vector2 screen)
    {
        Vector3 forward = ui.Transform.Forward;
        var plane = new InfinitePlane(forward, forward - ui.Transform.Position);
        Assert.True(Physics.RaycastPlane(ui.ScreenPointToRay(screen), plane, out Vector3 hit));
        return hit.X;
    }
}
