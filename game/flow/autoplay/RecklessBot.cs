using Hearth;

/// <summary>Plays to lose: steers into holes, knives and forks, and into walls when nothing worse is in sight.</summary>
public sealed class RecklessBot : RaceBot
{
    private static readonly LaneScore Weights = new(Lethal: 1000f, Wall: 300f, Food: -200f, Coin: 0f, Runner: 20f);

    /// <summary>Pressed against a wall it has already lost its food to: round it, still looking for worse.</summary>
    private static readonly LaneScore Unsticking = new(Lethal: 1000f, Wall: -600f, Food: -200f, Coin: 0f, Runner: 0f);

    protected override float ChooseTarget(Transform runner, TrackView view) =>
        LaneChooser.Choose(view, runner.Position.X, runner.Position.Z, TargetX, Stuck ? Unsticking : Weights, travelCost: 0.5f, stay: Stuck ? 0f : 1f);
}
