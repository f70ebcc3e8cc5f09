using System.Numerics;
using Enums;
using Hearth;

/// <summary>
/// Runs a level from the runners' side: resets them at the start, counts the food thrown into the mouse, picks the
/// winner and plays the feeding, in which the mouse eats every runner past the line but the winner.
/// </summary>
public class GameplayController : Component
{
    private const float EatDelay = 1f;
    private const float MouseMoveTime = 0.3f;
    private const float EatPause = 0.8f;
    private const float ThrowTime = 2.5f;

    /// <summary>How long after the last throw path ends the feeding stops waiting for food still in the air.</summary>
    private const float LandingGrace = 1f;

    [SerializeField]
    private Character[] _characters = [];

    [SerializeField]
    private Character _player = null!;

    [SerializeField]
    private Animator _mouse = null!;

    private readonly List<Food> _foodOutMouse = [];
    private readonly List<Character> _candidates = [];

    private Vector3 _startMouseLocalPosition;
    private bool _isWinAnimationStarted;
    private Sequence _winAnimation;
    private Tween _eatDelay;
    private Tween _mouseReturn;
    private bool _started;

    /// <summary>Game time at which the last throw handed over so far reaches the end of its path.</summary>
    private double _lastThrowEnds = double.NegativeInfinity;

    public Character[] Characters => _characters;

    public Character Player => _player;

    public Animator Mouse => _mouse;

    public bool IsFinished { get; private set; }

    /// <summary>Coins the player picked up in this level, paid out on a win.</summary>
    public int CollectedCoins { get; set; }

    public bool IsWinAnimationStarted => _isWinAnimationStarted;

    /// <summary>The winner has been chosen and the feeding built for this level (the eat delay is over).</summary>
    public bool IsFeedingStarted { get; private set; }

    /// <summary>The runner the last feeding chose, or none.</summary>
    public Character? Winner { get; private set; }

    public IReadOnlyList<Food> FoodOutMouse => _foodOutMouse;

    /// <summary>The feeding of this level once it is built; a stale handle after a reset.</summary>
    public Sequence Feeding => _winAnimation;

    public void EnsureStarted()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        _startMouseLocalPosition = _mouse.Transform.LocalPosition;
    }

    /// <summary>Resets every runner, sends the rivals off and shows the tutorial page; the end of level assembly.</summary>
    public void StartLevel()
    {
        EnsureStarted();
        CollectedCoins = 0;
        Winner = null;
        IsFeedingStarted = false;
        Vector3 destination = GameManager.Instance!.WorldManager.FinishPosition + (MathX.Forward * 20f);
        foreach (Character character in _characters)
        {
            character.EnsureStarted();
            character.ResetCharacter();
            if (character.CharacterType == CharacterType.Enemy && character is Enemy enemy)
            {
                enemy.SetDestination(destination);
            }
        }

        _mouse.Play("Start");
        GameManager.Instance.UIController.StartTutorial();
    }

    /// <summary>Stops the finish and feeding wherever they are and puts the mouse back.</summary>
    public void ResetGameplay()
    {
        EnsureStarted();
        _winAnimation.Kill();
        _eatDelay.Kill();
        _mouseReturn.Kill();
        IsFinished = false;
        _foodOutMouse.Clear();
        _lastThrowEnds = double.NegativeInfinity;
        _mouse.Play("Start");
        _isWinAnimationStarted = false;
        IsFeedingStarted = false;
        _mouse.Transform.KillTweens();
        _mouse.Transform.LocalPosition = _startMouseLocalPosition;
        CollectedCoins = 0;
        Winner = null;
    }

    /// <summary>Declares the race over; the player's runner calls it 1.5 s after it finished.</summary>
    public void Finish() => IsFinished = true;

    /// <summary>Watches thrown food until it lands in the mouse.</summary>
    public void AddTackedFoodOnFinish(Food[] foods)
    {
        ArgumentNullException.ThrowIfNull(foods);
        AddTackedFoodOnFinish((ReadOnlySpan<Food>)foods);
    }

    /// <summary>The same hand-over straight from a runner's stack, with no copy of it.</summary>
    public void AddTackedFoodOnFinish(ReadOnlySpan<Food> foods)
    {
        foreach (Food food in foods)
        {
            // A piece handed over twice (picked up again by a later runner) is watched once.
            if (food != null && !_foodOutMouse.Contains(food))
            {
                _foodOutMouse.Add(food);
            }
        }

        // The throw starts one second after the hand-over and runs along its path for 2.5 s.
        _lastThrowEnds = Math.Max(_lastThrowEnds, Time.TimeSinceStartPrecise + 1.0 + ThrowTime);
    }

    /// <summary>Builds and starts the feeding; run by this component's own delayed call.</summary>
    public void StartEatCharacters()
    {
        float finishZ = GameManager.Instance!.WorldManager.FinishPosition.Z;
        ChooseCandidates(finishZ);
        Character? winner = ChooseWinner();
        Winner = winner;
        IsFeedingStarted = true;

        _winAnimation.Kill();
        _winAnimation = Tween.Sequence();
        foreach (Character runner in _candidates)
        {
            if (runner == winner)
            {
                continue;
            }

            _winAnimation.Append(_mouse.Transform.TweenPosition(runner.Transform.Position, MouseMoveTime).SetEase(Ease.InOutSine));
            _winAnimation.AppendCallback(runner, EatRunner);
            _winAnimation.AppendInterval(EatPause);
        }

        _winAnimation.AppendCallback(this, static c => c.EndFeeding());
    }

    protected override void Start() => EnsureStarted();

    protected override void Update()
    {
        if (IsFinished && !_isWinAnimationStarted && _foodOutMouse.Count == 0)
        {
            _mouse.Play("Eating");
            _isWinAnimationStarted = true;
            _eatDelay.Kill();
            _eatDelay = Tween.Delay(this, EatDelay, static c => c.StartEatCharacters(), ignoreTimeScale: true);
        }

        bool watchdog = IsFinished && Time.TimeSinceStartPrecise > _lastThrowEnds + LandingGrace;
        for (int i = _foodOutMouse.Count - 1; i >= 0; i--)
        {
            Food food = _foodOutMouse[i];
            if (food == null || food.Destroyed || !food.SceneObject.ActiveInHierarchy)
            {
                _foodOutMouse.RemoveAt(i);
                continue;
            }

            if (food.Transform.Position.Y <= 0f || (watchdog && food.IsCarried))
            {
                food.Owner?.IncrementFoodCounterOnFinish();
                _foodOutMouse.RemoveAt(i);
            }
            else if (!food.IsCarried || watchdog)
            {
                // Knocked loose before it reached the mouse, or still up when the throw is long over: it will
                // never land, and waiting for it would hold the feeding back for good.
                _foodOutMouse.RemoveAt(i);
            }
        }
    }

    private static void EatRunner(Character runner)
    {
        GameplayController? controller = GameManager.Instance?.GameplayController;
        controller?._mouse.Play("OneShootEat");
        GameEvents.Raise(GameEventKind.Munch, runner.Transform.Position + (MathX.Up * 1.5f), runner);
        runner.Death(true);
    }

    private void EndFeeding()
    {
        GameManager hub = GameManager.Instance!;
        Character? winner = Winner;

        // Only a live player still racing wins: a late call must not turn a loss, or a finished level, into a win.
        if (winner != null && winner.CharacterType == CharacterType.Player && !winner.IsDead && hub.CurrentGameState == GameState.Gameplay)
        {
            hub.SetGameState(GameState.Win);
            PlayerPrefsManager prefs = PlayerPrefsManager.Instance!;
            long total = (long)prefs.Coins + CollectedCoins;
            prefs.Coins = (int)Math.Clamp(total, int.MinValue, int.MaxValue);
        }

        _mouseReturn.Kill();
        _mouseReturn = _mouse.Transform.TweenLocalPosition(_startMouseLocalPosition, MouseMoveTime).SetEase(Ease.InOutSine);
        CollectedCoins = 0;
    }

    private void ChooseCandidates(float finishZ)
    {
        _candidates.Clear();
        foreach (Character runner in _characters)
        {
            if (!runner.IsDead && runner.Transform.Position.Z > finishZ)
            {
                _candidates.Add(runner);
            }
        }

        // The player who finished counts even when pushed back over the line, so a winner can always be chosen.
        if (IsFinished && !_player.IsDead && !_candidates.Contains(_player))
        {
            _candidates.Add(_player);
        }

        // Stable: from the largest x to the smallest, equal keys keep their array order.
        for (int i = 1; i < _candidates.Count; i++)
        {
            Character item = _candidates[i];
            float key = 100f - item.Transform.Position.X;
            int j = i - 1;
            while (j >= 0 && 100f - _candidates[j].Transform.Position.X > key)
            {
                _candidates[j + 1] = _candidates[j];
                j--;
            }

            _candidates[j + 1] = item;
        }
    }

    private Character? ChooseWinner()
    {
        if (_candidates.Count == 0)
        {
            return null;
        }

        int max = int.MinValue;
        Character? player = null;
        foreach (Character runner in _candidates)
        {
            max = Math.Max(max, runner.FinishFoodCount);
            if (player == null && runner.CharacterType == CharacterType.Player)
            {
                player = runner;
            }
        }

        if (player != null && player.FinishFoodCount >= max)
        {
            return player;
        }

        foreach (Character runner in _candidates)
        {
            if (runner.FinishFoodCount == max)
            {
                return runner;
            }
        }

        return null;
    }
}
