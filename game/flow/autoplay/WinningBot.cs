using Hearth;

/// <summary>
/// Plays to win: runs for the nearest food (or coin) it can reach without crossing anything that kills or punches,
/// and otherwise keeps to the safest lane, clear of hazards and rivals.
/// </summary>
public sealed class WinningBot : RaceBot
{
    /// <summary>How far ahead food is worth turning for.</summary>
    private const float Reach = 11f;

    /// <summary>Half a body and some air: how near a wall's end a lane may pass.</summary>
    private const float WallClearance = 0.65f;

    private static readonly LaneScore Safety = new(Lethal: -1000f, Wall: -600f, Food: 0f, Coin: 0f, Runner: -250f);

    /// <summary>Plans in a row a new lane must win before the bot turns for it, unless the lane it runs for turns deadly.</summary>
    private const int Resolve = 3;

    private float _pending = float.NaN;
    private int _pendingPlans;

    /// <summary>Long enough to see the first hazards go through a whole motion or two before the start.</summary>
    public WinningBot() => StartDelay = 2.5f;

    protected override void OnNewLevel()
    {
        _pending = float.NaN;
        _pendingPlans = 0;
    }

    protected override float ChooseTarget(Transform runner, TrackView view)
    {
        float wanted = Want(runner, view);
        if (Stuck || MathF.Abs(wanted - TargetX) < 0.6f)
        {
            _pendingPlans = 0;
            return wanted;
        }

        // Hazards seen ahead flicker from scan to scan: a lane that wins only now and then is not worth the turn,
        // and a runner turning back and forth over a bridge falls off it.
        float x = runner.Position.X, z = runner.Position.Z;
        float now = LaneChooser.Score(view, TargetX, x, z, Safety);
        if (now < LaneChooser.Score(view, wanted, x, z, Safety) - 500f)
        {
            _pendingPlans = 0;
            return wanted;
        }

        _pendingPlans = MathF.Abs(wanted - _pending) < 0.6f ? _pendingPlans + 1 : 1;
        _pending = wanted;
        return _pendingPlans >= Resolve ? wanted : TargetX;
    }

    private float Want(Transform runner, TrackView view)
    {
        float x = runner.Position.X, z = runner.Position.Z;
        // With nothing to run for, the runner heads back to its own lane, where no rival takes the food first.
        float safest = LaneChooser.Choose(view, x, z, HomeX, Safety, travelCost: Stuck ? 0f : 3f, stay: Stuck ? 0f : 1.5f);
        if (Stuck)
        {
            return safest;
        }

        float bar = LaneChooser.Score(view, safest, x, z, Safety) - 40f;
        float best = 0f;
        float target = safest;
        foreach (ref readonly TrackThing t in view.Things)
        {
            if (t.Kind is not (TrackThingKind.Food or TrackThingKind.Coin))
            {
                continue;
            }

            float d = t.MinZ - z;
            float cx = (t.MinX + t.MaxX) * 0.5f;
            if (d < 0.2f || d > Reach || MathF.Abs(cx - x) > (1.15f * d) + 0.3f || cx < view.FloorMinX + 0.4f || cx > view.FloorMaxX - 0.4f)
            {
                continue;
            }

            // The lane of the food and the way across to it must be about as safe as the safest lane.
            float mid = (cx + x) * 0.5f;
            if (LaneChooser.Score(view, cx, x, z, Safety) < bar || LaneChooser.Score(view, mid, x, z, Safety) < bar)
            {
                continue;
            }

            // Food behind a wall is a wall: the lane's score alone lets it through when every lane is crowded.
            if (Walled(view, cx, z, t.MaxZ) || Walled(view, mid, z, t.MaxZ))
            {
                continue;
            }

            // A rival nearer to it will take it first: running for it only costs the race.
            if (Contested(view, cx, (t.MinZ + t.MaxZ) * 0.5f, z))
            {
                continue;
            }

            float value = (t.Kind == TrackThingKind.Food ? 1f : 0.35f) / (d + 1.5f + (0.8f * MathF.Abs(cx - x)));
            if (value > best)
            {
                best = value;
                target = cx;
            }
        }

        return target;
    }

    private static bool Walled(TrackView view, float lane, float z, float untilZ)
    {
        foreach (ref readonly TrackThing w in view.Things)
        {
            if (w.Kind is (TrackThingKind.Wall or TrackThingKind.Lethal) && w.MaxZ > z - 0.3f && w.MinZ < untilZ
                && lane + WallClearance > w.MinX && lane - WallClearance < w.MaxX)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Contested(TrackView view, float x, float z, float ownZ)
    {
        foreach (ref readonly TrackThing r in view.Things)
        {
            if (r.Kind != TrackThingKind.Runner)
            {
                continue;
            }

            float rx = (r.MinX + r.MaxX) * 0.5f, rz = (r.MinZ + r.MaxZ) * 0.5f;
            if (MathF.Abs(rx - x) < 1.0f && rz < z + 0.3f && z - rz < z - ownZ + 0.5f)
            {
                return true;
            }
        }

        return false;
    }
}
