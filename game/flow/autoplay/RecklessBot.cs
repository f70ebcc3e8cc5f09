using Hearth;

/// <summary>Plays to lose: steers into holes, knives and forks, and into walls when nothing worse is in sight.</summary>
public sealed class RecklessBot : RaceBot
{
    private static readonly LaneScore Weights = new(Lethal: 1000f, Wall: 300f, Food: -200f, Coin: 0f, Runner: 20f);

    /// <summary>
    /// Pressed against a wall, or with no food left for walls to knock off: round them, still looking for worse
    /// (a wall that only bats an empty runner back would hold it for ever).
    /// </summary>
    private static readonly LaneScore Unsticking = new(Lethal: 1000f, Wall: -600f, Food: -200f, Coin: 0f, Runner: 0f);

    protected override float ChooseTarget(Transform runner, TrackView view)
    {
        bool empty = runner.SceneObject.TryGetComponent(out Character character) && character.FoodCount == 0;
        bool rounding = Stuck || empty;
        return LaneChooser.Choose(view, runner.Position.X, runner.Position.Z, TargetX, rounding ? Unsticking : Weights, travelCost: 0.5f, stay: Stuck ? 0f : 1f);
    }
}
