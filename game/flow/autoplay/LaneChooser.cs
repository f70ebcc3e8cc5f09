using Hearth;

/// <summary>
/// Scores lanes across the track from a bot's view ahead and picks the best: each thing in a lane counts by its
/// kind, more the nearer it is; moving things count over a wider span, since they will not stay where they are.
/// </summary>
public static class LaneChooser
{
    public const float LaneStep = 0.5f;

    private const float RunnerRadius = 0.45f;
    private const float MovingMargin = 1.1f;
    private const float StillMargin = 0.2f;

    /// <summary>A hole does not move: it only has to miss the runner's body, which makes narrow bridges runnable.</summary>
    private const float HoleMargin = 0.08f;

    /// <summary>Another runner's box already holds its body, but it swerves: passing it needs some air.</summary>
    private const float RunnerMargin = 0.25f;

    /// <summary>A foreseen hazard's span is where it will be, give or take the foresight's error.</summary>
    private const float ForeseenMargin = 0.3f;

    /// <summary>A launch from a pad flies about this far: a hole within it, starting soon after the pad, is cleared.</summary>
    private const float JumpClears = 13f;

    private const float JumpLeadIn = 3f;

    /// <summary>How far inside a pad's edge a lane must run to be sure to touch it.</summary>
    private const float JumpEdge = 0.3f;

    /// <summary>How much of a hazard's weight a lane it reaches at other times carries.</summary>
    private const float ReachShare = 0.2f;

    /// <summary>The best x to run at; <paramref name="stay"/> costs moving away from the current target.</summary>
    public static float Choose(TrackView view, float x, float z, float current, LaneScore weights, float travelCost, float stay)
    {
        float bestX = x;
        float best = float.MinValue;
        float min = view.FloorMinX + 0.6f, max = view.FloorMaxX - 0.6f;
        if (min > max)
        {
            min = max = (view.FloorMinX + view.FloorMaxX) * 0.5f;
        }

        for (float lane = min; lane <= max + 1e-3f; lane += LaneStep)
        {
            float score = Score(view, lane, x, z, weights) - (travelCost * MathF.Abs(lane - x)) - (stay * MathF.Abs(lane - current));
            if (score > best)
            {
                best = score;
                bestX = lane;
            }
        }

        return bestX;
    }

    public static float Score(TrackView view, float lane, float x, float z, LaneScore weights)
    {
        float score = 0f;
        foreach (ref readonly TrackThing t in view.Things)
        {
            // Behind is passed, except a rival beside or just behind: it can still swerve into the runner.
            if (t.MaxZ < z - (t.Kind == TrackThingKind.Runner ? 1.2f : 0.3f))
            {
                continue;
            }

            if (t.Kind == TrackThingKind.Jump || (t.Kind == TrackThingKind.Lethal && !t.Moving && !t.Foreseen && JumpedOver(view, t, lane, z)))
            {
                continue;
            }

            float margin = RunnerRadius + (t.Moving ? MovingMargin : t.Foreseen ? ForeseenMargin : t.Kind switch
            {
                TrackThingKind.Lethal => HoleMargin,
                TrackThingKind.Runner => RunnerMargin,
                _ => StillMargin,
            });
            if (lane + margin < t.MinX || lane - margin > t.MaxX)
            {
                if (t.Kind == TrackThingKind.Lethal && !t.Moving && !t.Foreseen && Crosses(t, lane, x, z, 0f))
                {
                    // Certain, unlike a hazard foreseen in the lane: running over a hole is the worse of the two.
                    score += 2f * weights.Lethal;
                }
                else if (t.Kind == TrackThingKind.Runner && t.MinZ - z < 4f && Crosses(t, lane, x, z, RunnerMargin + 0.3f))
                {
                    // A rival just ahead runs at about the runner's pace: cutting across its lane runs into it.
                    score += 2f * weights.Runner;
                }
                else if (t.Foreseen && lane + margin >= t.ReachMinX && lane - margin <= t.ReachMaxX)
                {
                    // Missed if the foresight is right; a lane it never reaches needs no foresight at all.
                    score += ReachShare * (t.Kind == TrackThingKind.Lethal ? weights.Lethal : weights.Wall) * Near(t, z);
                }

                continue;
            }

            float d = MathF.Max(0f, t.MinZ - z);

            // A foreseen hazard counts by how much of the runner's passing time it is in the way: a door that opens
            // as the runner gets there is better than one that shuts.
            float near = Near(t, z) * (t.Foreseen ? 0.25f + (0.75f * t.Share) : 1f);
            switch (t.Kind)
            {
                case TrackThingKind.Lethal:
                    score += weights.Lethal * near;
                    break;
                case TrackThingKind.Wall:
                    score += weights.Wall * near;
                    break;
                case TrackThingKind.Food when Reachable(lane, x, d):
                    score += weights.Food * near;
                    break;
                case TrackThingKind.Coin when Reachable(lane, x, d):
                    score += weights.Coin * near;
                    break;
                case TrackThingKind.Runner when d < 4f:
                    score += weights.Runner * near;
                    break;
            }
        }

        return score;
    }

    /// <summary>
    /// The way across from <paramref name="x"/> to <paramref name="lane"/> runs over a thing that stays where it is
    /// (a hole, or a rival at the runner's pace): the runner meets it on the way, however safe the lane it heads for. The runner gets about one unit across per
    /// unit forward, so the way is over the hole's span for a stretch of track; it must end before the hole begins.
    /// </summary>
    private static bool Crosses(in TrackThing t, float lane, float x, float z, float margin)
    {
        float lo = MathF.Min(lane, x), hi = MathF.Max(lane, x);
        if (t.MaxX <= lo || t.MinX >= hi)
        {
            return false;
        }

        float r = RunnerRadius + margin;
        float near = lane > x ? t.MinX - r : t.MaxX + r;
        float far = lane > x ? t.MaxX + r : t.MinX - r;
        bool inside = x > t.MinX - r && x < t.MaxX + r;
        float overFrom = z + (inside ? 0f : MathF.Abs(near - x));
        float overTo = z + MathF.Abs(far - x);
        return overTo > t.MinZ - 0.2f - margin && overFrom < t.MaxZ + margin;
    }

    /// <summary>
    /// A hole just past a jump pad in <paramref name="lane"/> is flown over, and so is one under a runner already in
    /// the air from a pad just behind it.
    /// </summary>
    private static bool JumpedOver(TrackView view, in TrackThing hole, float lane, float z)
    {
        foreach (ref readonly TrackThing j in view.Things)
        {
            if (j.Kind != TrackThingKind.Jump || j.MinZ > hole.MinZ || hole.MinZ - j.MaxZ > JumpLeadIn || hole.MaxZ - j.MinZ > JumpClears)
            {
                continue;
            }

            bool ahead = j.MaxZ > z && lane > j.MinX + JumpEdge && lane < j.MaxX - JumpEdge;
            bool flying = view.Airborne && j.MaxZ <= z && z - j.MinZ < JumpClears;
            if (ahead || flying)
            {
                return true;
            }
        }

        return false;
    }

    private static float Near(in TrackThing t, float z) => 0.3f + MathF.Max(0f, 1f - (MathF.Max(0f, t.MinZ - z) / TrackView.Horizon));

    /// <summary>A runner turned at most about 50° gets sideways about 1.2 units per unit forward.</summary>
    private static bool Reachable(float lane, float x, float distance) => MathF.Abs(lane - x) <= (1.2f * distance) + 0.4f;
}
