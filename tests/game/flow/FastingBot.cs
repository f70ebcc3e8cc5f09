using Hearth;

namespace Tests.Game.Flow;

/// <summary>Runs the whole race safely but steers away from every piece of food, so it reaches the mouse with nothing.</summary>
public sealed class FastingBot : RaceBot
{
    private static readonly LaneScore Weights = new(Lethal: -1000f, Wall: -300f, Food: -200f, Coin: 0f, Runner: -150f);

    public FastingBot() => StartDelay = 2.5f;

    protected override float ChooseTarget(Transform runner, TrackView view) =>
        LaneChooser.Choose(view, runner.Position.X, runner.Position.Z, TargetX, Weights, travelCost: 0.5f, stay: 1f);
}
