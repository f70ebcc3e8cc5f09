/*
 * Drives a dynamic parent body forward and checks that a kinematic child body keeps its local
 * offset. Two things could pull the child away: the parent's motion from the physics step, and the
 * parent's transform being turned between steps. The rows add the turning and then interpolation,
 * and the final checks compare the child's transform both with its starting offset and with its
 * own body.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Physics;

/// <summary>A kinematic body on a child object (a runner's food pivot) rides along with its moving parent body.</summary>
public sealed class CarriedKinematicBodyTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void KinematicChildKeepsItsPlaceOnAMovingParent(bool turnParentEachFrame, bool interpolate)
    {
        using EngineFixture f = PhysicsScene.Start();
        var runner = new SceneObject("Runner");
        runner.Transform.Position = new Vector3(0, 1, 0);
        runner.AddComponent<CapsuleCollider>();
        var body = runner.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        SceneObject pivot = runner.CreateChild("Pivot");
        pivot.Transform.LocalPosition = new Vector3(0, 2, 0.05f);
        var pivotBody = pivot.AddComponent<Rigidbody>();
        pivotBody.IsKinematic = true;
        if (interpolate)
        {
            body.Interpolation = RigidbodyInterpolation.Interpolate;
            pivotBody.Interpolation = RigidbodyInterpolation.Interpolate;
        }

        for (int i = 0; i < 100; i++)
        {
            // A steered runner turns its own object between steps, which also moves the child.
            if (turnParentEachFrame)
            {
                // The heading swings up to 20 degrees to either side, which moves the child
                // sideways in the world but not in local space.
                runner.Transform.Rotation = MathX.Euler(0, 20f * MathF.Sin(i * 0.1f), 0);
            }

            // Set again before each frame to hold a steady speed: 100 frames of 0.02 s at 8 units
            // per second cover about 16 units, hence the limit of 15 below.
            body.Velocity = new Vector3(0, 0, 8);
            f.Host.RunFrame(0.02f);
        }

        Assert.True(runner.Transform.Position.Z > 15f, $"runner at {runner.Transform.Position}");
        Vector3 local = pivot.Transform.LocalPosition;
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0.05f), local) < 1e-3f, $"pivot drifted to local {local}");
        // The object could be in the right place while its body lags behind, so the two are
        // compared separately.
        Assert.True(Vector3.Distance(pivot.Transform.Position, pivotBody.Position) < 1e-3f, $"pivot body {pivotBody.Position}, object {pivot.Transform.Position}");
    }
}
