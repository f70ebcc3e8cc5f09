/*
 * Builds single shipped templates in a bare engine and checks their tags, their layers, the parts
 * that move and the objects that carry the rigidbodies. Each test makes its own TrackScene, places
 * templates by name and, where motion matters, steps time by hand. Disposing the scene also puts
 * the time scale back to 1, so one test's setting does not reach the next.
 */
using Enums;
using Enums.Obstacles;
using Hearth;

namespace Tests.Game.Track;

/// <summary>The shipped track object templates: tagged and layered the way runners and food tell them apart, and gone for good when destroyed.</summary>
public sealed class TrackTemplateTests
{
    /// <summary>
    /// Each row holds a template, a path below its root and the tag expected there; an empty path
    /// stands for the root itself.
    /// </summary>
    public static TheoryData<string, string, string> Tags => new()
    {
        { "track/Wall", "", "Obstacle" },
        { "track/SlidingWall", "Block", "Obstacle" },
        { "track/Spinner", "Pin", "Obstacle" },
        { "track/Knife", "Swing", "Obstacle" },
        { "track/Knife", "Swing/Steel", "Obstacle" },
        { "track/Ladle", "Pivot/Arm/Scoop", "Obstacle" },
        { "track/Fork", "Stab", "Obstacle" },
        { "track/Door", "DoorL", "Obstacle" },
        { "track/Door", "WallM", "Obstacle" },
        { "track/Hole", "Volume", "Obstacle" },
        { "track/DashPad", "", "Booster" },
        { "track/JumpPad", "", "Booster" },
        { "Coin", "", "Coin" },
    };

    [Theory]
    [MemberData(nameof(Tags))]
    public void PartsThatTouchRunnersCarryTheirTag(string template, string part, string tag)
    {
        using var s = new TrackScene();
        SceneObject root = s.PlaceTemplate(template);
        SceneObject obj = part.Length == 0 ? root : root.Transform.Find(part)!.SceneObject;

        Assert.Equal(tag, obj.Tag);
        // Colliders on children count too, so a tagged parent with its shapes below it passes.
        Assert.True(obj.GetComponentsInChildren<Collider>().Count > 0, $"{template}/{part} has nothing to touch");
    }

    [Fact]
    public void HoleVolumeIsAHoleAndItsPitMovesWhatFallsToInHole()
    {
        using var s = new TrackScene();
        SceneObject hole = s.PlaceTemplate("track/Hole");

        Assert.Equal(ObstacleType.Hole, hole.Transform.Find("Volume")!.SceneObject.GetComponent<Obstacle>()!.ObstacleType);
        ChangePhysicLayer pit = hole.GetComponentInChildren<ChangePhysicLayer>()!;
        Assert.Equal((Layers.NameToLayer("InHole"), Layers.NameToLayer("InHole")), (pit.LayerInner, pit.LayerOut));
    }

    public static TheoryData<string> Moving => new() { "track/SlidingWall", "track/Spinner", "track/Knife", "track/Ladle", "track/Fork", "track/Door", "track/JumpPad", "Coin" };

    [Theory]
    [MemberData(nameof(Moving))]
    public void DestroyedObjectLeavesNothingMovingBehind(string template)
    {
        using var s = new TrackScene();
        SceneObject obj = s.PlaceTemplate(template);
        obj.GetComponent<PickUpCoin>()?.Init();
        s.Seconds(0.9f);
        // The jump pad is set off late, 0.1 seconds before the count, so that its tween is still
        // running then.
        obj.GetComponent<JumpBooster>()?.BoosterEnter();
        s.Seconds(0.1f);
        // Unless something moves at this point, the zero after Destroy would prove nothing.
        Assert.True(TweenSystem.Of().ActiveCount > 0);

        SceneObject.Destroy(obj);
        s.Frames(1);
        Assert.Equal(0, TweenSystem.Of().ActiveCount);
        // Two more seconds give a callback that outlived its object the chance to log an error.
        s.Seconds(2f);
        Assert.Empty(s.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void KnifeLadleAndForkSwingAndStrokeTheirOwnParts()
    {
        using var s = new TrackScene();
        KnifeObstacle knife = s.PlaceTemplate("track/Knife").GetComponentInChildren<KnifeObstacle>()!;
        LadleObstacle ladle = s.PlaceTemplate("track/Ladle").GetComponentInChildren<LadleObstacle>()!;
        ForkObstacle fork = s.PlaceTemplate("track/Fork").GetComponentInChildren<ForkObstacle>()!;
        // Taken before any time passes; quaternions and vectors are value types, so the tuple
        // keeps the starting pose while the parts move on.
        var start = (knife.Visual.Rotation, ladle.Visual.Rotation, fork.Visual.Position);
        s.Seconds(0.5f);

        Assert.True(MathX.Angle(start.Item1, knife.Visual.Rotation) > 10f);
        Assert.True(MathX.Angle(start.Item2, ladle.Visual.Rotation) > 10f);
        Assert.True(fork.Visual.Position.Y > start.Item3.Y + 0.5f);

        // The knife's contact hook and the fork's trigger hook live where the engine sends the contacts: on the body.
        Assert.NotNull(knife.SceneObject.GetComponent<Rigidbody>());
        Assert.NotNull(fork.SceneObject.GetComponent<Rigidbody>());
        Assert.NotNull(fork.AttachJoint.SceneObject.GetComponent<Rigidbody>());
    }
}
