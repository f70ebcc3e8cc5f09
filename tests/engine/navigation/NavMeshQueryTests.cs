using System.Numerics;
using Hearth.Navigation;

namespace Tests.Engine.Navigation;

public class NavMeshQueryTests
{
    private static readonly AsciiNavMap Map = new(
        "............",
        "............",
        "....####....",
        "............",
        "............");

    [Theory]
    [InlineData(2f, 0.5f, 10f, 0.5f, false, 10f, 0.5f)]
    [InlineData(6f, 0.5f, 6f, 4.5f, true, 6f, 1.5f)]
    [InlineData(1f, 1f, 1f, 9f, true, 1f, 4.5f)]
    public void RaycastStopsAtTheFirstBlockedEdge(float fromX, float fromZ, float toX, float toZ, bool blocked, float hitX, float hitZ)
    {
        var mesh = Map.Build(0.5f);

        bool result = mesh.Raycast(new Vector3(fromX, 0f, fromZ), new Vector3(toX, 0f, toZ), out var hit);

        Assert.Equal(blocked, result);
        NavMeshPathTests.AssertNear(new Vector3(hitX, 0f, hitZ), hit.Position);
        if (blocked)
        {
            Assert.Equal(-1f, hit.Normal.Z, 3);
        }
    }

    [Theory]
    [InlineData(6f, 0f, 2.2f, 0.75f, true, 6f, 1.5f)]
    [InlineData(6f, 0f, 2.2f, 0.6f, false, 0f, 0f)]
    [InlineData(6f, 2f, 1f, 1.9f, false, 0f, 0f)]
    [InlineData(3f, 5f, 2f, 10f, true, 3f, 2f)]
    public void SamplePositionFindsTheNearestWalkablePointWithinReach(float x, float y, float z, float reach, bool found, float expectedX, float expectedZ)
    {
        var mesh = Map.Build(0.5f);

        bool result = mesh.SamplePosition(new Vector3(x, y, z), reach, out var hit);

        Assert.Equal(found, result);
        if (found)
        {
            NavMeshPathTests.AssertNear(new Vector3(expectedX, 0f, expectedZ), hit.Position);
        }
    }
}
