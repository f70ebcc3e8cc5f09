using Hearth;

/// <summary>Plays to win: keeps clear of what kills and punches, and runs through food and coins.</summary>
public sealed class WinningBot : RaceBot
{
    private static readonly LaneScore Weights = new(Lethal: -1000f, Wall: -260f, Food: 45f, Coin: 14f, Runner: -30f);

    protected override float ChooseTarget(Transform runner, TrackView view) =>
        LaneChooser.Choose(view, runner.Position.X, runner.Position.Z, TargetX, Weights, travelCost: Stuck ? 0f : 4f, stay: Stuck ? 0f : 3f);
}
