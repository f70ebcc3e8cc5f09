using System.Globalization;
using Enums;
using Hearth;

/// <summary>
/// Watches one race of the player's runner and sums it up when it is decided: the level, win or lose, the time from
/// the first drag, the food delivered into the mouse, the coins, and for a loss what ended it.
/// </summary>
public sealed class RaceReport
{
    private GameManager? _watched;
    private double _started = -1;

    public bool Decided { get; private set; }

    public bool Won { get; private set; }

    public int Level { get; private set; }

    public float Time { get; private set; }

    public int Stack { get; private set; }

    public int Coins { get; private set; }

    /// <summary>The most food any rival delivered.</summary>
    public int RivalStack { get; private set; }

    /// <summary>For a loss: "hole", "knife or fork", "eaten" or "fell"; empty for a win.</summary>
    public string Cause { get; private set; } = string.Empty;

    /// <summary>The last line of an autoplayed headless run.</summary>
    public string Line => string.Format(
        CultureInfo.InvariantCulture,
        "race: level={0} result={1} time={2:0.00} stack={3} rival={4} coins={5}{6}",
        Level,
        Won ? "win" : "lose",
        Time,
        Stack,
        RivalStack,
        Coins,
        Won || Cause.Length == 0 ? string.Empty : " cause=" + Cause);

    /// <summary>Call once a frame; picks up the game scene when it appears.</summary>
    public void Update()
    {
        GameManager? hub = GameManager.Instance;
        if (hub != null && hub != _watched)
        {
            _watched = hub;
            hub.OnGameStateChanged += OnState;
            if (hub.CurrentGameState == GameState.Gameplay)
            {
                _started = Hearth.Time.TimeSinceStartPrecise;
            }
        }
    }

    private void OnState(GameState state)
    {
        GameManager hub = _watched!;
        if (state == GameState.Gameplay)
        {
            _started = Hearth.Time.TimeSinceStartPrecise;
            Decided = false;
            return;
        }

        if (Decided || _started < 0 || state is not (GameState.Win or GameState.Lose))
        {
            return;
        }

        Decided = true;
        Won = state == GameState.Win;
        Level = PlayerPrefsManager.Instance?.Level ?? 0;
        Time = (float)(Hearth.Time.TimeSinceStartPrecise - _started);
        Character player = hub.GameplayController.Player;
        Stack = player.FinishFoodCount;
        RivalStack = 0;
        foreach (Character runner in hub.GameplayController.Characters)
        {
            if (runner != player)
            {
                RivalStack = Math.Max(RivalStack, runner.FinishFoodCount);
            }
        }

        Coins = hub.GameplayController.CollectedCoins;
        Cause = Won ? string.Empty : CauseOf(player);
    }

    private static string CauseOf(Character player)
    {
        if (player.IsFinished)
        {
            return "eaten";
        }

        IReadOnlyList<Rigidbody> bodies = player.RagdollController.Ragdolls;
        if (bodies.Count > 0 && bodies[0].SceneObject.Layer == Layers.NameToLayer("InHole"))
        {
            return player.Transform.Position.Y < -5f ? "fell" : "hole";
        }

        return "knife or fork";
    }
}
