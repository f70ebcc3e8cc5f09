/*
 * Checks a one-dimensional blend tree at two levels. The first two tests query a tree built by
 * IdleWalkRun directly, for clip weights and for playback scale, with no engine running. The last
 * drives the shipped Runner controller through an engine fixture and measures how far a thigh
 * turns at rising speeds.
 */
using Hearth;

namespace Tests.Engine.Animation;

public sealed class BlendTree1DTests
{
    private static BlendTree1D IdleWalkRun()
    {
        var clips = TestRig.Poses();
        return new BlendTree1D(0, [new(clips["Still"], 0f), new(clips["Up"], 0.1f), new(clips["Side"], 0.3f)], scaleSpeedAbove: true, maxSpeedScale: 2f);
    }

    /// <summary>
    /// A speed between two thresholds is split linearly: 0.25 lies 0.15 into the 0.2 gap from 0.1
    /// to 0.3, giving 0.75 to the upper clip. Outside the range the end clip takes it all.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.05f, 0.5f, 0.5f, 0f)]
    [InlineData(0.1f, 0f, 1f, 0f)]
    [InlineData(0.25f, 0f, 0.25f, 0.75f)]
    [InlineData(0.3f, 0f, 0f, 1f)]
    [InlineData(5f, 0f, 0f, 1f)]
    public void NeighbouringClipsShareTheWeightBySpeed(float speed, float still, float up, float side)
    {
        Span<float> weights = stackalloc float[3];

        IdleWalkRun().Weights(speed, weights);

        Assert.Equal(still, weights[0], 4);
        Assert.Equal(up, weights[1], 4);
        Assert.Equal(side, weights[2], 4);
    }

    /// <summary>
    /// Beyond the last threshold the scale is speed over threshold, so 0.45 / 0.3 = 1.5, while 3 /
    /// 0.3 = 10 is held at the cap of 2.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f)]
    [InlineData(0.3f, 1f)]
    [InlineData(0.45f, 1.5f)]
    [InlineData(3f, 2f)]
    public void PlaybackSpeedsUpBeyondTheLastThresholdUpToTheCap(float speed, float scale) =>
        Assert.Equal(scale, IdleWalkRun().SpeedScale(speed), 4);

    [Fact]
    public void MovementSpeedBlendsTheRunnerFromIdleIntoRun()
    {
        using var e = new EngineFixture(ShippedContent.Root);
        Skeleton runner = RunnerBuilder.Build("Runner", new RunnerLook());
        var animator = runner.SceneObject.AddComponent<Animator>();
        animator.Controller = AnimationLibrary.Of().RequireController("Runner");
        Transform thigh = runner.GetBone(HumanBone.LeftUpperLeg)!;

        var swing = new float[3];
        float[] speeds = [0f, 0.06f, 0.12f];
        for (int i = 0; i < speeds.Length; i++)
        {
            animator.SetFloat("MovementSpeed", speeds[i]);
            animator.Play("Locomotion");
            e.Frames(1);
            swing[i] = MathX.Angle(thigh.LocalRotation, runner.RestRotation(runner.IndexOf("LeftUpperLeg")));
        }

        // Standing the legs barely move; halfway they swing about half as far as at a full run.
        Assert.InRange(swing[0], 0f, 6f);
        Assert.InRange(swing[2], 40f, 60f);
        Assert.InRange(swing[1], swing[2] * 0.35f, swing[2] * 0.65f);
    }
}
