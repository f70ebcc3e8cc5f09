using Hearth;
using Jitter2.Dynamics.Constraints;

namespace Tests.Engine.Animation;

/// <summary>A runner dressed again before every race keeps one set of joints, measured again in place.</summary>
public sealed class RagdollRefitTests
{
    private static readonly RunnerLook Small = new() { Scale = 0.9f };
    private static readonly RunnerLook Tall = new() { Scale = 1.3f, LegLength = 1.2f };

    private static EngineFixture PhysicsScene()
    {
        var fixture = new EngineFixture(Tests.Engine.Physics.PhysicsScene.Content);
        PhysicsWorld.Of();
        Tests.Engine.Physics.PhysicsScene.Ground();
        return fixture;
    }

    /// <summary>One race: a new look at the start, a fall, then back to the animated model.</summary>
    private static long Race(EngineFixture e, Skeleton rig, Ragdoll ragdoll, RunnerLook look)
    {
        int player = Layers.NameToLayer("Player");
        RunnerBuilder.Dress(rig, look);
        e.Frames(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ragdoll.SetActive(true, player);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        e.Frames(20);
        ragdoll.SetActive(false, player);
        e.Frames(2);
        return allocated;
    }

    private static List<Constraint> Joints(Ragdoll ragdoll)
    {
        var joints = new List<Constraint>();
        foreach (RagdollPart part in ragdoll.Parts)
        {
            joints.AddRange(part.Constraints);
        }

        return joints;
    }

    [Fact]
    public void FallingAfterANewLookAllocatesNothingOnceWarm()
    {
        using var e = PhysicsScene();
        Skeleton rig = RunnerBuilder.Build("Runner", Small);
        Ragdoll ragdoll = RagdollBuilder.Build(rig, Layers.NameToLayer("Player"));

        // The first fall makes the joints, the next ones after a new look take the re-measuring path; a few rounds
        // also let the physics world's pooled islands reach the size a falling runner needs.
        for (int i = 0; i < 6; i++)
        {
            Race(e, rig, ragdoll, i % 2 == 0 ? Tall : Small);
        }

        List<Constraint> joints = Joints(ragdoll);

        // A refit that allocates does so every round. The physics package's island bookkeeping and the runtime's
        // own tiering now and then allocate once on this thread, in a round of their choosing: one clean round of
        // four falls (both looks, twice) is the proof, out of a few.
        long allocated = 0;
        var rounds = new List<long>();
        for (int round = 0; round < 4; round++)
        {
            allocated = 0;
            for (int i = 0; i < 4; i++)
            {
                allocated += Race(e, rig, ragdoll, i % 2 == 0 ? Tall : Small);
            }

            rounds.Add(allocated);
            if (allocated == 0)
            {
                break;
            }
        }

        Assert.True(allocated == 0, $"bytes per round of four falls: {string.Join(", ", rounds)}");
        Assert.Equal(joints, Joints(ragdoll));
        Assert.All(joints, c => Assert.True(c.IsValid));
    }

    [Fact]
    public void ARunnerDressedInOtherProportionsHasItsRagdollMeasuredAtOnceNotAtItsNextFall()
    {
        using var e = PhysicsScene();
        Skeleton rig = RunnerBuilder.Build("Runner", Small);
        Ragdoll ragdoll = RagdollBuilder.Build(rig, Layers.NameToLayer("Player"));
        var shin = (CapsuleCollider)ragdoll.Parts.First(p => p.Bone.Name == nameof(HumanBone.LeftLowerLeg)).Collider;
        float small = shin.Height;

        var skin = rig.SceneObject.CreateChild("Skin").AddComponent<SkinnedMeshRenderer>();
        skin.Skeleton = rig;
        skin.SharedLook = Tall;
        float dressed = shin.Height;
        ragdoll.SetActive(true, Layers.NameToLayer("Player"));

        Assert.True(dressed > small * 1.1f, $"shin {small} -> {dressed} when dressed");
        Assert.Equal(dressed, shin.Height);
    }

    [Fact]
    public void DisablingTheRagdollRemovesItsJointsAndTheNextFallMakesThemAgain()
    {
        using var e = PhysicsScene();
        Skeleton rig = RunnerBuilder.Build("Runner", Small);
        Ragdoll ragdoll = RagdollBuilder.Build(rig, Layers.NameToLayer("Player"));
        Race(e, rig, ragdoll, Tall);
        List<Constraint> first = Joints(ragdoll);

        ragdoll.Enabled = false;
        Assert.All(first, c => Assert.False(c.IsValid));
        ragdoll.Enabled = true;
        Race(e, rig, ragdoll, Small);

        List<Constraint> second = Joints(ragdoll);
        Assert.Equal(first.Count, second.Count);
        Assert.All(second, c => Assert.True(c.IsValid));
        Assert.DoesNotContain(second, first.Contains);
    }
}
