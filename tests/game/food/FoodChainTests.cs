/*
 * Checks a food piece through its joint: where it stands on the body below, what changes when it
 * is let go or taken again, when it can be picked up, and how it falls into a hole. FoodScene
 * supplies a kinematic pivot, pooled pieces and three looks. Its Carried method joins a piece and
 * switches the joint on, while Loose also switches it off and clears the connected body. Letting
 * go takes both of those steps, so tests that drop a piece by hand repeat them in that order.
 * AssertLoose and AssertAllMotions hold the joint state shared by several tests.
 */
using System.Numerics;
using Hearth;
using Tests.Engine.Physics;

namespace Tests.Game.Foods;

/// <summary>A food piece: how it joins the piece below, how its joint switches between carried and loose, and holes.</summary>
public sealed class FoodChainTests
{
    /// <summary>
    /// The heights are those of the patty (0.4) and the cheese (0.05). The tilted case tells the
    /// lower piece's own up direction from the world's.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0f)]
    [InlineData(0.05f, 0f)]
    [InlineData(0.4f, 20f)]
    public void SecondPieceStandsTheFirstPiecesHeightAboveItAlongItsUp(float firstHeight, float pivotTilt)
    {
        using var scene = new FoodScene();
        scene.Pivot.Transform.Rotation = MathX.Euler(0f, 0f, pivotTilt);
        FoodVisualPoolData firstLook = firstHeight == 0.4f ? scene.Patty : scene.Cheese;
        global::Food first = scene.Carried(firstLook);
        global::Food second = scene.Carried(scene.Egg, first.Rigidbody, first.FoodHeight);
        // One second of frames lets the joints pull both pieces into place before their positions
        // are measured.
        scene.Frames(60);

        Assert.Equal(firstHeight, first.FoodHeight);
        Assert.Same(scene.Pivot, first.Joint.ConnectedBody);
        Assert.Equal(Vector3.Zero, first.Joint.ConnectedAnchor);
        Assert.Same(first.Rigidbody, second.Joint.ConnectedBody);
        // The anchor is in the lower piece's local space, so it turns with that piece. With a tilt
        // of 20 degrees and a height of 0.4, the second piece stands about 0.14 to the side and
        // 0.38 up.
        Assert.Equal(new Vector3(0f, firstHeight, 0f), second.Joint.ConnectedAnchor);
        Assert.Equal(Vector3.Zero, second.Joint.Anchor);
        Assert.True(Vector3.Distance(scene.Pivot.Transform.Position, first.Transform.Position) < 0.01f, "the first piece left the pivot's origin");
        Vector3 expected = first.Transform.Position + (first.Transform.Up * firstHeight);
        Assert.True(Vector3.Distance(expected, second.Transform.Position) < 0.01f, $"second piece at {second.Transform.Position}, expected {expected}");
    }

    [Fact]
    public void ConnectSetsTheOwnerAndAUnitInertiaAtTheOrigin()
    {
        using var scene = new FoodScene();
        global::Food piece = scene.Pieces.Get<global::Food>(Vector3.Zero)!;
        // Neither this centre of mass nor the tensor below is what Connect should leave, so the
        // assertions pass only if Connect overwrites them.
        piece.Rigidbody.CenterOfMass = new Vector3(0f, 0.3f, 0f);
        piece.Rigidbody.InertiaTensor = new Vector3(4f, 5f, 6f);

        piece.Connect(scene.Pivot, 0.25f, null!);

        Assert.Equal(Vector3.Zero, piece.Rigidbody.CenterOfMass);
        Assert.Equal(Vector3.One, piece.Rigidbody.InertiaTensor);
        Assert.Equal(Quaternion.Identity, piece.Rigidbody.InertiaTensorRotation);
        Assert.Equal(new Vector3(0f, 0.25f, 0f), piece.Joint.ConnectedAnchor);
        Assert.Null(piece.Owner);
    }

    [Fact]
    public void FirstSwitchSavesTheTemplateValuesEvenWhenItLetsGoAndLaterSwitchesRestoreExactlyThose()
    {
        using var scene = new FoodScene();
        global::Food piece = scene.Pieces.Get<global::Food>(Vector3.Zero)!;
        piece.Connect(scene.Pivot, 0f, null!);

        // Stand-in template values, unlike anything a switch sets.
        var drive = new JointDrive(300f, 7f, 50f);
        piece.Rigidbody.Mass = 2.5f;
        piece.Rigidbody.Drag = 0.7f;
        piece.Joint.Axis = new Vector3(0f, 0f, 1f);
        piece.Joint.XDrive = drive;
        // Each axis gets its own spring (300, 301, 302), so a restore that mixed up the axes would
        // fail.
        piece.Joint.YDrive = drive with { PositionSpring = 301f };
        piece.Joint.ZDrive = drive with { PositionSpring = 302f };

        // The first switch is a release, which itself sets mass 1 and drag 0. The template's 2.5
        // and 0.7 survive only if they are saved before that.
        piece.SetActiveJoint(false);
        AssertLoose(piece);

        // Values changed after the first switch are never saved.
        piece.Rigidbody.Mass = 9f;
        piece.Rigidbody.Drag = 3f;
        piece.SetActiveJoint(true);
        // The mass comes back as 2.5, not the 9 set while the piece was loose, because the values
        // are saved at the first switch only.
        Assert.Equal(2.5f, piece.Rigidbody.Mass);
        Assert.Equal(0.7f, piece.Rigidbody.Drag);
        Assert.Equal(new Vector3(0f, 0f, 1f), piece.Joint.Axis);
        Assert.Equal(drive, piece.Joint.XDrive);
        Assert.Equal(drive with { PositionSpring = 301f }, piece.Joint.YDrive);
        Assert.Equal(drive with { PositionSpring = 302f }, piece.Joint.ZDrive);
        AssertAllMotions(piece.Joint, ConfigurableJointMotion.Limited);
        // A carried piece takes no part in collisions; AssertLoose expects both of these switches
        // to be on again.
        Assert.False(piece.Collider.Enabled);
        Assert.False(piece.Rigidbody.DetectCollisions);

        piece.SetActiveJoint(false);
        AssertLoose(piece);
    }

    [Fact]
    public void CarriedPieceKeepsTheTemplatesLimitsAndALoosePieceFallsFree()
    {
        using var scene = new FoodScene();
        PhysicsScene.Ground();
        // The prototype's joint is the reference, so the test follows the template's content
        // instead of repeating its numbers.
        ConfigurableJoint template = Resources.Load<Template>("FoodPiece")!.Prototype.GetComponent<ConfigurableJoint>()!;
        global::Food piece = scene.Carried(scene.Patty);
        Assert.Equal(template.AngularYLimit, piece.Joint.AngularYLimit);
        Assert.Equal(template.XDrive, piece.Joint.XDrive);

        piece.SetActiveJoint(false);
        piece.Joint.ConnectedBody = null;
        // Letting go frees the motions and zeroes the drives but leaves the limits as they were,
        // ready for the next time the piece is carried.
        Assert.Equal(template.AngularYLimit, piece.Joint.AngularYLimit);
        scene.Host.RunSeconds(2f);

        // The piece starts at the pivot's height of 1, so a joint that still held it would keep it
        // above 0.5.
        Assert.True(piece.Transform.Position.Y < 0.5f, $"the loose piece hangs at {piece.Transform.Position}");
        Assert.True(piece.Transform.Position.Y > -0.1f, "the loose piece fell through the ground");
    }

    /// <summary>
    /// A time scale of 0 stops game time, so those cases pass only if the delay runs on real time.
    /// In the longer script, a delay restarted by the second drop would end at 700 ms, but the
    /// piece must be pickable by 510.
    /// </summary>
    [Theory]
    [InlineData("drop 0", 1f)]
    [InlineData("drop 0", 0f)]
    [InlineData("drop 0", 0.1f)]
    [InlineData("drop 0, take 0.1, drop 0.2", 1f)]
    [InlineData("drop 0, take 0.1, drop 0.2", 0f)]
    public void LoosePieceBecomesPickableHalfASecondOfRealTimeAfterItsFirstDrop(string script, float timeScale)
    {
        using var scene = new FoodScene();
        global::Food piece = scene.Carried(scene.Cheese);
        Time.TimeScale = timeScale;
        string[] steps = script.Split(", ");
        int next = 0;
        var pickable = new SortedDictionary<int, bool>();
        for (int ms = 0; ms <= 600; ms += 10)
        {
            // Every event of the script at its millisecond, then one 10 ms frame of real time.
            while (next < steps.Length && (int)MathF.Round(float.Parse(steps[next].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture) * 1000f) == ms)
            {
                if (steps[next].StartsWith("take", StringComparison.Ordinal))
                {
                    piece.Connect(scene.Pivot, 0f, null!);
                    piece.SetActiveJoint(true);
                }
                else
                {
                    piece.SetActiveJoint(false);
                    piece.Joint.ConnectedBody = null;
                }

                next++;
            }

            // The flag is read before the frame runs, so the entry for 490 is the state after 49
            // frames of 10 ms.
            pickable[ms] = piece.IsCanPickUp;
            scene.Frames(1, 0.01f);
        }

        // The scale is reset ahead of the assertions, so a failing one does not leave time slowed
        // or stopped.
        Time.TimeScale = 1f;
        Assert.False(pickable[0], "pickable the moment it was dropped");
        // The entry for 500 is left unchecked, as the exact frame on which the half second ends
        // may depend on rounding.
        Assert.False(pickable[490], "pickable before half a second");
        Assert.True(pickable[510], "not pickable half a second after the first drop");
    }

    [Theory]
    [InlineData(0, 0.06f)]
    [InlineData(1, 0.4f)]
    [InlineData(2, 0.12f)]
    public void ALoosePieceLyingUpsideDownRestsOnItsLooksThickness(int look, float thickness)
    {
        using var scene = new FoodScene();
        PhysicsScene.Ground();
        global::Food piece = scene.Carried(scene.Visuals.Visuals[look]);
        piece.SetActiveJoint(false);
        piece.Joint.ConnectedBody = null;
        piece.Transform.SetPositionAndRotation(new Vector3(0f, 1f, 0f), MathX.Euler(180f, 0f, 0f));
        // The body gets the same pose as the transform, so the simulation starts from the new
        // place and not from the pivot.
        piece.Rigidbody.Position = piece.Transform.Position;
        piece.Rigidbody.Rotation = piece.Transform.Rotation;

        scene.Host.RunSeconds(2f);

        // The height below means something only while the piece is still upside down. Its origin
        // is at the bottom when upright, so turned over it lies one thickness above the ground.
        Assert.True(MathX.Angle(MathX.Euler(180f, 0f, 0f), piece.Transform.Rotation) < 10f, "the piece turned over");
        Assert.InRange(piece.Transform.Position.Y, thickness - 0.02f, thickness + 0.01f);
    }

    [Fact]
    public void ConnectTakesAwayThePickableFlagAtOnce()
    {
        using var scene = new FoodScene();
        global::Food piece = scene.Loose(new Vector3(0f, 3f, 0f));
        // Forty frames at 1/60 s are about 0.67 s, past the half second after which a dropped
        // piece becomes pickable.
        scene.Frames(40);
        Assert.True(piece.IsCanPickUp);

        piece.Connect(scene.Pivot, 0f, null!);

        Assert.False(piece.IsCanPickUp);
    }

    /// <summary>A trigger volume 4 units wide at (5, 0, 0): tag, layer and an obstacle component as the case needs.</summary>
    private static SceneObject Volume(FoodScene scene, string tag, string obstacle)
    {
        // The text starts with a comma because it is put after the BoxCollider entry in the
        // components array; for "none" it is empty and the array keeps one entry. In these strings
        // double braces insert a value and single braces are plain JSON.
        string component = obstacle == "none" ? string.Empty : $$""", { "type": "{{obstacle}}", "fields": { "_obstacleType": "{{(obstacle == "Hole" ? "Hole" : "Wall")}}" } }""";
        string json = $$"""
            { "name": "Volume", "tag": "{{tag}}", "layer": "Trigger", "position": [5, 0, 0],
              "components": [ { "type": "BoxCollider", "fields": { "_isTrigger": true, "_size": [4, 2, 4] } }{{component}} ] }
            """;
        return FoodScene.Instantiate(TemplateReader.ReadTemplate("test volume", json, scene.Host.Resources));
    }

    /// <summary>
    /// The first case has everything the layer change needs: the Obstacle tag, a Hole component and
    /// a loose piece. Each of the others changes one of these and must leave the piece on the Food
    /// layer.
    /// </summary>
    [Theory]
    [InlineData("Obstacle", "Hole", true, "InHole")]
    [InlineData("Obstacle", "Hole", false, "Food")]
    [InlineData("Obstacle", "Obstacle", true, "Food")]
    [InlineData("Obstacle", "none", true, "Food")]
    [InlineData("Untagged", "Hole", true, "Food")]
    public void OnlyALoosePieceFallingIntoAHoleMovesToTheHoleLayer(string tag, string obstacle, bool loose, string layerAfter)
    {
        using var scene = new FoodScene();
        Volume(scene, tag, obstacle);
        global::Food piece;
        if (loose)
        {
            piece = scene.Loose(new Vector3(5f, 3f, 0f));
        }
        else
        {
            // Carried through the volume on a pivot that passes it.
            piece = scene.Carried(scene.Cheese);
            // The pivot moves to the middle of the volume and the joint draws the piece in after
            // it.
            scene.Pivot.Transform.Position = new Vector3(5f, 0f, 0f);
        }

        scene.Host.RunSeconds(1f);

        Assert.Equal(Layers.NameToLayer(layerAfter), piece.SceneObject.Layer);
    }

    [Fact]
    public void PieceOnceInAHoleGetsItsOwnLayerBackWhenItJoinsAStackAgain()
    {
        using var scene = new FoodScene();
        Volume(scene, "Obstacle", "Hole");
        global::Food piece = scene.Loose(new Vector3(5f, 3f, 0f));
        scene.Host.RunSeconds(1f);
        Assert.Equal(Layers.NameToLayer("InHole"), piece.SceneObject.Layer);

        // Both pools take their objects back, so the next Carried call can hand out the piece that
        // fell into the hole.
        scene.Pieces.ReturnAll();
        scene.Visuals.ReturnAll();
        global::Food again = scene.Carried(scene.Patty);

        // Without this check the layer assertion could pass on a newly made piece that was never
        // in a hole.
        Assert.Same(piece, again);
        Assert.Equal(Layers.NameToLayer("Food"), again.SceneObject.Layer);
    }

    /// <summary>
    /// Expects the full loose state: collisions on, mass 1, no drag, a zero axis, no drive force
    /// and all six motions free. It applies after SetActiveJoint(false), whether or not the
    /// connected body has been cleared.
    /// </summary>
    private static void AssertLoose(global::Food piece)
    {
        Assert.True(piece.Collider.Enabled);
        Assert.True(piece.Rigidbody.DetectCollisions);
        Assert.Equal(1f, piece.Rigidbody.Mass);
        Assert.Equal(0f, piece.Rigidbody.Drag);
        Assert.Equal(Vector3.Zero, piece.Joint.Axis);
        var off = new JointDrive(0f, 0f, 0f);
        Assert.Equal(off, piece.Joint.XDrive);
        Assert.Equal(off, piece.Joint.YDrive);
        Assert.Equal(off, piece.Joint.ZDrive);
        AssertAllMotions(piece.Joint, ConfigurableJointMotion.Free);
    }

    private static void AssertAllMotions(ConfigurableJoint joint, ConfigurableJointMotion motion)
    {
        Assert.Equal(motion, joint.XMotion);
        Assert.Equal(motion, joint.YMotion);
        Assert.Equal(motion, joint.ZMotion);
        Assert.Equal(motion, joint.AngularXMotion);
        Assert.Equal(motion, joint.AngularYMotion);
        Assert.Equal(motion, joint.AngularZMotion);
    }
}
