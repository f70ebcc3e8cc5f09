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
    private const float StillMargin = 0.3f;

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
        foreach (TrackThing t in view.Things)
        {
            if (t.MaxZ < z - 0.3f)
            {
                continue;
            }

            float margin = RunnerRadius + (t.Moving ? MovingMargin : StillMargin);
            if (lane + margin < t.MinX || lane - margin > t.MaxX)
            {
                continue;
            }

            float d = MathF.Max(0f, t.MinZ - z);
            float near = 0.3f + MathF.Max(0f, 1f - (d / TrackView.Horizon));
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

    /// <summary>A runner turned at most about 50° gets sideways about 1.2 units per unit forward.</summary>
    private static bool Reachable(float lane, float x, float distance) => MathF.Abs(lane - x) <= (1.2f * distance) + 0.4f;
}
