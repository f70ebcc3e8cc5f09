using Hearth;

/// <summary>Plays to lose: steers into holes, knives and forks, and into walls when nothing worse is in sight.</summary>
public sealed class RecklessBot : RaceBot
{
    private static readonly LaneScore Weights = new(Lethal: 1000f, Wall: 300f, Food: -40f, Coin: 0f, Runner: 20f);

    protected override float ChooseTarget(Transform runner, TrackView view) =>
        LaneChooser.Choose(view, runner.Position.X, runner.Position.Z, TargetX, Weights, travelCost: 0.5f, stay: 1f);
}
