using Hearth;
using Tamsel;

/// <summary>
/// The game playing itself with tall stacks: the real game scene, every runner handed a stack soon after the start,
/// the player swerving from side to side and, a few seconds in, steering into the first wall. For looking at stacks
/// that sway and at a punch that knocks pieces off. SNACKSTACK_RACE_PIECES sets the stack height (40).
/// </summary>
public sealed class StackRaceDemo : IDemo
{
    public string Name => "race";

    public string Description => "the game playing itself: tall swaying stacks, then a wall knocking pieces off";

    public void Build(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        int pieces = int.TryParse(Environment.GetEnvironmentVariable("SNACKSTACK_RACE_PIECES"), out int n) && n >= 0 ? n : 40;
        // A demo playing itself has no use for the network.
        FrameworkOptions.Current = FrameworkOptions.Quiet;
        var driver = new SceneObject("Stack race driver");
        driver.AddComponent<StackRaceDriver>().Pieces = pieces;
        SceneObject.DontDestroyOnLoad(driver);
    }
}
