/*
 * Times the animation system's update on its own, then the two-hand reach on its own. Run builds
 * an engine, five runners with a target parented to each, and a mouse, and the local functions
 * Frame and Reach work on those captured arrays. Frame feeds the animators and steps the system
 * directly, bypassing the host's frame loop. Reach comes second because it replays bone rotations
 * recorded once the Frame measurement has ended. Both go through BenchContext.Measure, and their
 * medians and byte counts end up in one result line.
 */
using System.Globalization;
using System.Numerics;
using Hearth;

namespace Bench;

/// <summary>
/// The animation update of a race's characters: five runners (running blend, punches on an upper layer, both hands
/// reaching for targets) and the mouse chewing, stepped without the rest of the frame.
/// </summary>
public sealed class AnimBench : IBench
{
    private const float Dt = 1f / 60f;

    public string Name => "anim";

    public string Description => "animation update (clips, blend, layers, IK) of 5 runners plus the mouse";

    public string Run(BenchContext context)
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Headless = true });
        // A fixed seed, set before anything is built, makes draws from this generator repeat from
        // run to run.
        GameRandom.InitState(1);
        AnimationLibrary library = AnimationLibrary.Of();
        AnimatorController runner = library.RequireController("Runner");
        var runners = new Animator[5];
        var targets = new Transform[5];
        for (int i = 0; i < runners.Length; i++)
        {
            Skeleton model = RunnerBuilder.Build("Runner " + i, new RunnerLook());
            model.Transform.Position = new Vector3(i * 1.5f, 0, 0);
            runners[i] = model.SceneObject.AddComponent<Animator>();
            runners[i].Controller = runner;
            // The speeds run from 0.10 for runner 0 to 0.18 for runner 4, so the runners do not
            // all share one blend input.
            runners[i].SetFloat("MovementSpeed", 0.1f + (i * 0.02f));
            runners[i].SetIKPositionWeight(IKGoal.LeftHand, 1f);
            runners[i].SetIKPositionWeight(IKGoal.RightHand, 1f);
            runners[i].SetIKRotationWeight(IKGoal.RightHand, 1f);
            targets[i] = new SceneObject("Tray " + i).Transform;
            targets[i].SetParent(model.Transform, false);
            targets[i].LocalPosition = new Vector3(0, 1.05f, 0.35f);
        }

        Skeleton mouse = MouseBuilder.Build("Mouse");
        var mouseAnimator = mouse.SceneObject.AddComponent<Animator>();
        mouseAnimator.Controller = library.RequireController("Mouse");
        mouseAnimator.Play("Eating");
        host.RunFrames(2);

        AnimationSystem system = AnimationSystem.Of();
        int frame = 0;
        void Frame()
        {
            frame++;
            for (int i = 0; i < runners.Length; i++)
            {
                Animator a = runners[i];
                Vector3 tray = targets[i].Position;
                a.SetIKPosition(IKGoal.LeftHand, tray + new Vector3(-0.2f, 0, 0));
                a.SetIKPosition(IKGoal.RightHand, tray + new Vector3(0.2f, 0, 0));
                a.SetIKRotation(IKGoal.RightHand, targets[i].Rotation);
                // The offset of 11 frames a runner spreads the punches out: runner 4 punches on
                // frame 1 (1 + 44 = 45), runner 1 on frame 34 and runner 0 on frame 45. Each then
                // repeats every 45 frames. The integer is set before the trigger so that it is in
                // place when the punch is taken up; for runner 0 it goes 1, 2, 0 at frames 45, 90
                // and 135.
                if ((frame + (i * 11)) % 45 == 0)
                {
                    a.SetInteger("PunchAnimation", (frame / 45) % 3);
                    a.SetTrigger("Punch");
                }
            }

            if (frame % 90 == 0)
            {
                mouseAnimator.Play("OneShootEat");
            }

            system.UpdateTweens(Dt, Dt);
        }

        int frames = context.Quick ? 300 : 1200;
        // The 600 warm-up calls advance the same frame counter, so timing starts at frame 601 with
        // the punch cycle already under way.
        Measurement m = context.Measure(Frame, frames, 600);

        // The hands' reach alone, as the animator runs it: each runner's pose from the last frame written back (which
        // dirties the bones as the pose write does), then both hands solved toward the tray.
        var limbs = new Transform[runners.Length * 7];
        var poses = new Quaternion[limbs.Length];
        for (int i = 0; i < runners.Length; i++)
        {
            Skeleton model = runners[i].GetComponent<Skeleton>()!;
            HumanBone[] bones = [HumanBone.Chest, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand];
            for (int b = 0; b < bones.Length; b++)
            {
                // Each runner owns seven consecutive slots: chest at 0, left arm at 1 to 3, right
                // arm at 4 to 6. Runner 2's right hand is therefore at 2 * 7 + 6 = 20. Reach
                // relies on this order.
                limbs[(i * 7) + b] = model.GetBone(bones[b])!;
                poses[(i * 7) + b] = limbs[(i * 7) + b].LocalRotation;
            }
        }

        void Reach()
        {
            for (int i = 0; i < runners.Length; i++)
            {
                int k = i * 7;
                for (int b = 0; b < 7; b++)
                {
                    // Restoring the recorded rotations gives every call the same starting pose;
                    // otherwise a solve would begin from arms already bent to the target.
                    limbs[k + b].LocalRotation = poses[k + b];
                }

                Transform model = runners[i].Transform;
                Vector3 tray = targets[i].Position;
                // The weights match those set on the animators: the left hand follows position
                // only, so its rotation is a placeholder at weight 0, while the right hand follows
                // both.
                TwoBoneIK.Solve(limbs[k + 1], limbs[k + 2], limbs[k + 3], tray + new Vector3(-0.2f, 0, 0), 1f, Quaternion.Identity, 0f, model.TransformDirection(TwoBoneIK.DefaultBendDirection(IKGoal.LeftHand)));
                TwoBoneIK.Solve(limbs[k + 4], limbs[k + 5], limbs[k + 6], tray + new Vector3(0.2f, 0, 0), 1f, targets[i].Rotation, 1f, model.TransformDirection(TwoBoneIK.DefaultBendDirection(IKGoal.RightHand)));
            }
        }

        Measurement reach = context.Measure(Reach, frames, 600);
        return string.Create(CultureInfo.InvariantCulture, $"us_per_frame={m.MedianMicroseconds:F1} bytes_per_frame={m.BytesPerOperation:F1} reach_us_per_frame={reach.MedianMicroseconds:F2} reach_bytes_per_frame={reach.BytesPerOperation:F1}");
    }
}
