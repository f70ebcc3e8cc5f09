/*
 * Checks the rotation helpers of MathX and how Transform combines local poses, parents and scale.
 * Float results are compared by distance or angle within a small tolerance, because equal poses
 * reached by different arithmetic differ in the last digits; the matrix test alone compares exact
 * bits. The engine fixture is created before each test because new scene objects join its active
 * scene, and it is disposed afterwards.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Core;

public sealed class TransformTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Degrees about x, y and z. The set includes values beyond 180, which may come back as another
    /// equal angle, and a pitch of 89, close to the pole where yaw and roll become hard to tell
    /// apart.
    /// </summary>
    public static TheoryData<float, float, float> Angles => new()
    {
        { 0, 0, 0 },
        { 0, 90, 0 },
        { 30, 45, 60 },
        { 350, 10, 200 },
        { 89, 270, 0 },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void EulerAnglesComeBackAsTheSameRotation(float x, float y, float z)
    {
        Quaternion q = MathX.Euler(x, y, z);
        Quaternion back = MathX.Euler(MathX.ToEuler(q));
        // Compares the rotations, not the angles, since different triples can describe the same
        // rotation.
        Assert.True(MathX.Angle(q, back) < 0.05f, $"{MathX.ToEuler(q)}");
    }

    [Theory]
    [InlineData(90, 1, 0)]
    [InlineData(-90, -1, 0)]
    [InlineData(180, 0, -1)]
    public void YawTurnsForwardTowardPlusXForPositiveAngles(float yaw, float x, float z)
    {
        Vector3 f = Vector3.Transform(MathX.Forward, MathX.Euler(0, yaw, 0));
        Assert.True(Vector3.Distance(new Vector3(x, 0, z), f) < 1e-5f);
    }

    [Fact]
    public void ChildWorldPoseFollowsItsParentAndPointsRoundTrip()
    {
        var parent = new SceneObject("parent");
        parent.Transform.SetPositionAndRotation(new Vector3(10, 0, 0), MathX.Euler(0, 90, 0));
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("child");
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Scale, then rotation, then translation: (0,0,1) doubles to (0,0,2), the yaw of 90 turns
        // it to (2,0,0), and the parent's position makes it (12,0,0).
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.Transform.Position) < 1e-4f);
        Vector3 p = new(3, -4, 5);
        Assert.True(Vector3.Distance(p, parent.Transform.TransformPoint(parent.Transform.InverseTransformPoint(p))) < 1e-4f);

        parent.Transform.Position = new Vector3(0, 5, 0);
        // Only the parent's position changed, so the child keeps its offset of (2,0,0) and lands
        // at (2,5,0).
        Assert.True(Vector3.Distance(new Vector3(2, 5, 0), child.Transform.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsTheWorldPoseOnlyWhenAsked(bool worldPositionStays)
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);

        b.Transform.SetParent(a.Transform, worldPositionStays);

        // When the pose is not kept, the old position is read as local to the new parent: (5,0,0)
        // + (1,2,3) = (6,2,3).
        Vector3 expected = worldPositionStays ? new Vector3(1, 2, 3) : new Vector3(6, 2, 3);
        Assert.True(Vector3.Distance(expected, b.Transform.Position) < 1e-5f);
        Assert.DoesNotContain(b, _engine.Host.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        var obj = new SceneObject("eye");
        obj.Transform.Position = new Vector3(1, 1, 1);
        obj.Transform.LookAt(new Vector3(1, 1, 11));
        Assert.True(Vector3.Distance(MathX.Forward, obj.Transform.Forward) < 1e-5f);
        // The target lies 10 units toward minus X at the same height, so forward becomes Left
        // while up must stay upright.
        obj.Transform.LookAt(new Vector3(-9, 1, 1));
        Assert.True(Vector3.Distance(MathX.Left, obj.Transform.Forward) < 1e-5f);
        Assert.True(Vector3.Distance(MathX.Up, obj.Transform.Up) < 1e-5f);
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        var a = new SceneObject("a");
        var b = a.CreateChild("b");
        // Allowing this would make a and b each other's ancestor, and a walk up the parents would
        // never end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void MovingAParentBumpsItsChildrensVersion()
    {
        var a = new SceneObject("a");
        var b = a.CreateChild("b");
        int before = b.Transform.Version;
        a.Transform.Position = new Vector3(0, 1, 0);
        a.Transform.Position = new Vector3(0, 2, 0);
        // The child is not read between the two moves, so each move has to count by itself. The
        // check is a lower bound because a move may raise the version more than once.
        Assert.True(b.Transform.Version >= before + 2);
    }

    /// <summary>An unscaled object's matrix is, bit for bit (signed zeros too), the product with a unit scale.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(90f, -90f, 0f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(12.5f, 200f, -33f)]
    public void UnscaledMatrixIsTheUnitScaleProductBitForBit(float x, float y, float z)
    {
        var obj = new SceneObject("Unscaled");
        Quaternion q = MathX.Euler(x, y, z);
        obj.Transform.LocalRotation = q;
        obj.Transform.LocalPosition = new Vector3(0f, -0f, 3f);

        // Multiplying by the unit scale is not a no-op for bits: the sums inside the product can
        // turn a negative zero into a positive one. A shortcut for unscaled objects has to give
        // the same zeros.
        Matrix4x4 expected = Matrix4x4.CreateScale(Vector3.One) * Matrix4x4.CreateFromQuaternion(obj.Transform.LocalRotation);
        // Set after the product, so the negative zero in the position's y reaches the expected
        // matrix unchanged.
        expected.Translation = obj.Transform.LocalPosition;
        Matrix4x4 actual = obj.Transform.LocalToWorldMatrix;

        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                // Float equality treats 0 and -0 as the same; comparing the raw bits tells them
                // apart.
                Assert.Equal(BitConverter.SingleToInt32Bits(expected[r, c]), BitConverter.SingleToInt32Bits(actual[r, c]));
            }
        }
    }
}
