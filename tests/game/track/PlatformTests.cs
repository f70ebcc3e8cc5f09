/*
 * Checks a platform whose plank tilts freely while runners are in the trigger above it and turns
 * back to its start once the count is zero. PlatformWith fills the turning speed into the
 * template; the tests then tilt the plank by hand, step a TrackScene and measure the angle left to
 * StartRotation. RunnerProbe supplies the runners. Several tests remove one without a normal exit,
 * or call the trigger hooks directly, to show that the count still returns to zero and does not go
 * below it.
 */
using System.Numerics;
using Hearth;

namespace Tests.Game.Track;

public sealed class PlatformTests
{
    // The volume above the plank counts runners; the plank is the tilting body.
    private const string Platform = """
        {
          "name": "Platform",
          "components": [
            { "type": "BoxCollider", "fields": { "_isTrigger": true, "_size": [4, 2, 4], "_center": [0, 1, 0] } },
            { "type": "DynamicPlatform", "fields": { "_rigidbody": { "ref": "Plank" }, "_speedRotation": SPEED } }
          ],
          "children": [{ "name": "Plank", "components": [
            { "type": "Rigidbody", "fields": { "_useGravity": false } },
            { "type": "BoxCollider", "fields": { "_size": [4, 0.3, 4] } }
          ] }]
        }
        """;

    /// <summary>
    /// The share turned is frame time x speed: 2 x 0.25 is a half and leaves 15 of 30 degrees,
    /// while 2 x 0.5 is the whole way. 4 x 0.3 is 1.2 and must stop at the start, not swing past
    /// it.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f / 60f, false)]
    [InlineData(2f, 0.25f, false)]
    [InlineData(2f, 0.5f, true)]
    [InlineData(4f, 0.3f, true)]
    public void EmptyPlatformTurnsBackTowardItsStartAtItsSpeed(float speed, float frame, bool snaps)
    {
        using var s = new TrackScene();
        // Raised so that the 0.5 s frame is not cut to a third of a second. The setting is static,
        // so the finally block puts it back for other tests even when an assertion fails.
        Time.MaximumDeltaTime = 1f;
        try
        {
            DynamicPlatform platform = s.Place<DynamicPlatform>(PlatformWith(speed));
            // This frame runs before the plank is tilted, so the plank is 30 degrees away from
            // StartRotation when the measured frame begins.
            s.Frames(1);
            Transform plank = platform.SceneObject.Transform.Find("Plank")!;
            plank.Rotation = MathX.Euler(0f, 0f, 30f);
            s.Frames(1, frame);

            float left = MathX.Angle(plank.Rotation, platform.StartRotation);
            if (snaps)
            {
                Assert.Equal(0f, left, 2);
            }
            else
            {
                // A spherical blend by frame time x speed of the way.
                Assert.Equal(30f * (1f - (frame * speed)), left, 1);
            }

            // The turn must leave no spin on the body, or physics would carry the plank on from
            // there.
            Assert.Equal(Vector3.Zero, plank.SceneObject.GetComponent<Rigidbody>()!.AngularVelocity);
        }
        finally
        {
            Time.MaximumDeltaTime = 1f / 3f;
        }
    }

    [Fact]
    public void PlatformTiltsFreelyWhileARunnerColliderIsOnItAndCountsEachColliderOfARunner()
    {
        using var s = new TrackScene();
        DynamicPlatform platform = s.Place<DynamicPlatform>(PlatformWith(2f));
        RunnerProbe runner = RunnerProbe.Make(new Vector3(1, 1, 0));

        // A second "Player" collider on the same runner, and a crate that counts for nothing.
        var hand = new SceneObject("Hand") { Tag = "Player", Layer = Layers.NameToLayer("Player") };
        hand.Transform.SetParent(runner.Transform, worldPositionStays: false);
        hand.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        // The hand's centre is at (1, 1.5, 0) and the trigger reaches from 0 to 2 in height, so
        // the whole sphere is inside it.
        hand.AddComponent<SphereCollider>().Radius = 0.2f;
        SceneObject crate = PhysicsBox("Crate", new Vector3(-1, 1, 0));
        s.Frames(3);
        // Two colliders of one runner count as two, and the crate, which has no Player tag, adds
        // nothing.
        Assert.Equal(2, platform.PlayersOnPlatform);

        Transform plank = platform.SceneObject.Transform.Find("Plank")!;
        plank.Rotation = MathX.Euler(0f, 0f, 20f);
        s.Frames(10);
        // The limit tells the two behaviours apart: righting at speed 2 would remove a thirtieth
        // of the angle each frame and leave about 14.2 of the 20 degrees after ten frames.
        Assert.True(MathX.Angle(plank.Rotation, platform.StartRotation) > 15f, "left to physics while someone is on it");

        hand.SetActive(false);
        s.Frames(3);
        Assert.Equal(1, platform.PlayersOnPlatform);
        Assert.True(MathX.Angle(plank.Rotation, platform.StartRotation) > 15f, "one collider of the runner is still on it");

        runner.Transform.Position = new Vector3(10, 1, 0);
        // After 180 frames of losing a thirtieth each, about 0.045 of the 20 degrees is left,
        // under the 0.1 allowed below.
        s.Seconds(3f);
        Assert.Equal(0, platform.PlayersOnPlatform);
        Assert.True(MathX.Angle(plank.Rotation, platform.StartRotation) < 0.1f);
        Assert.True(crate.IsAlive);
    }

    /// <summary>
    /// Ways in which a runner stops touching the trigger without moving out of it.
    /// </summary>
    public enum Gone
    {
        DiesOnIt,
        Deactivated,
        ColliderDisabled,
        Destroyed,
    }

    [Theory]
    [InlineData(Gone.DiesOnIt)]
    [InlineData(Gone.Deactivated)]
    [InlineData(Gone.ColliderDisabled)]
    [InlineData(Gone.Destroyed)]
    public void RunnerThatGoesWithoutLeavingIsForgottenSoThePlatformRightsItself(Gone gone)
    {
        using var s = new TrackScene();
        DynamicPlatform platform = s.Place<DynamicPlatform>(PlatformWith(2f));
        RunnerProbe runner = RunnerProbe.Make(new Vector3(1, 1, 0));
        s.Frames(3);
        // The runner must be counted first, or a zero later would prove nothing.
        Assert.Equal(1, platform.PlayersOnPlatform);
        Transform plank = platform.SceneObject.Transform.Find("Plank")!;
        plank.Rotation = MathX.Euler(0f, 0f, 20f);

        switch (gone)
        {
            case Gone.DiesOnIt:
                // What a death does to the runner's body: it stops colliding and sends no exit.
                runner.Body.DetectCollisions = false;
                runner.Body.IsKinematic = true;
                break;
            case Gone.Deactivated:
                runner.SceneObject.SetActive(false);
                break;
            case Gone.ColliderDisabled:
                runner.GetComponent<SphereCollider>()!.Enabled = false;
                break;
            default:
                SceneObject.Destroy(runner.SceneObject);
                break;
        }

        // Keeps the smallest count of the whole run, so a dip below zero is caught even if the
        // count recovers, as when one runner is taken off twice.
        int lowest = int.MaxValue;
        for (int frame = 0; frame < 180; frame++)
        {
            s.Frames(1);
            lowest = Math.Min(lowest, platform.PlayersOnPlatform);
        }

        Assert.Equal(0, lowest);
        Assert.Equal(0, platform.PlayersOnPlatform);
        Assert.True(MathX.Angle(plank.Rotation, platform.StartRotation) < 0.1f);
    }

    [Fact]
    public void LostExitsAndStrayExitsNeitherHoldThePlatformNorCountBelowZero()
    {
        using var s = new TrackScene();
        DynamicPlatform platform = s.Place<DynamicPlatform>(PlatformWith(2f));
        // Both runners stand 30 units away, outside the trigger, so the hook calls below are the
        // only enter and exit they cause.
        RunnerProbe dead = RunnerProbe.Make(new Vector3(30, 1, 0));
        RunnerProbe stranger = RunnerProbe.Make(new Vector3(-30, 1, 0));
        s.Frames(2);
        Transform plank = platform.SceneObject.Transform.Find("Plank")!;
        plank.Rotation = MathX.Euler(0f, 0f, 20f);

        // A runner whose death swallowed its exit, and an exit from a collider that never came in.
        Hook(platform, "OnTriggerEnter", dead.GetComponent<SphereCollider>()!);
        dead.Body.DetectCollisions = false;
        // Two exits from a collider that never entered would take a plain counter from 1 to -1.
        Hook(platform, "OnTriggerExit", stranger.GetComponent<SphereCollider>()!);
        Hook(platform, "OnTriggerExit", stranger.GetComponent<SphereCollider>()!);
        s.Frames(1);

        Assert.Equal(0, platform.PlayersOnPlatform);
        s.Seconds(3f);
        Assert.True(MathX.Angle(plank.Rotation, platform.StartRotation) < 0.1f);
    }

    /// <summary>
    /// Finds the hook by name through reflection, since it is not public. If the platform's hook is
    /// renamed the lookup gives null and the call throws.
    /// </summary>
    private static void Hook(Component target, string hook, Collider other) =>
        target.GetType().GetMethod(hook, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(target, [other]);

    /// <summary>
    /// Without gravity the box stays where it is put, inside the trigger, and has a collider and
    /// body of its own but no Player tag.
    /// </summary>
    private static SceneObject PhysicsBox(string name, Vector3 position)
    {
        var box = new SceneObject(name);
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        box.AddComponent<Rigidbody>().UseGravity = false;
        return box;
    }

    /// <summary>
    /// The invariant culture writes the speed with a decimal point, as JSON requires.
    /// </summary>
    private static string PlatformWith(float speed) =>
        Platform.Replace("SPEED", speed.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
