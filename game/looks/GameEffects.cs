/*
 * Turns race events and the win into particle bursts. EnsureStarted subscribes to the GameManager
 * once, whether Start or another caller gets there first, and OnDestroy unsubscribes from the same
 * instance. Events then reach OnEvent, which picks an emitter by kind, while the win burst comes
 * from the state change in OnState.
 */
using System.Numerics;
using Enums;
using Hearth;

/// <summary>Bursts of particles on the race's moments: food picked up, a runner going down, a booster, the win.</summary>
public class GameEffects : Component
{
    [SerializeField]
    private ParticleEmitter? _pickUp;

    [SerializeField]
    private ParticleEmitter? _death;

    [SerializeField]
    private ParticleEmitter? _booster;

    [SerializeField]
    private ParticleEmitter? _win;

    [SerializeField]
    private ParticleEmitter? _munch;

    private GameManager? _hub;
    private bool _started;

    public void EnsureStarted()
    {
        if (_started)
        {
            return;
        }

        // Set before the lookup, so the manager must exist by the first call: later calls return
        // at the guard.
        _started = true;
        _hub = GameManager.Instance;
        if (_hub != null)
        {
            _hub.Events.Raised += OnEvent;
            _hub.OnGameStateChanged += OnState;
        }
    }

    protected override void Start() => EnsureStarted();

    protected override void OnDestroy()
    {
        if (_hub != null)
        {
            _hub.Events.Raised -= OnEvent;
            _hub.OnGameStateChanged -= OnState;
        }
    }

    private void OnState(GameState state)
    {
        if (state == GameState.Win && _win != null && _hub != null)
        {
            // With the player at (0, 0, 50) the main burst is at (0, 3, 50) and the half bursts at
            // (-2.5, 4, 51) and (2.5, 4, 51).
            Vector3 at = _hub.GameplayController.Player.Transform.Position + new Vector3(0f, 3f, 0f);
            _win.Emit(_win.BurstCount, at);
            _win.Emit(_win.BurstCount / 2, at + new Vector3(-2.5f, 1f, 1f));
            _win.Emit(_win.BurstCount / 2, at + new Vector3(2.5f, 1f, 1f));
        }
    }

    private void OnEvent(GameEventKind kind, Vector3 position, Character? runner)
    {
        // Kinds without an arm, such as Coin, give null and emit nothing, as does an unassigned
        // emitter.
        ParticleEmitter? emitter = kind switch
        {
            GameEventKind.PickUp => _pickUp,
            GameEventKind.Fall or GameEventKind.Death => _death,
            GameEventKind.Booster => _booster,
            GameEventKind.Munch => _munch,
            _ => null,
        };
        emitter?.Emit(emitter.BurstCount, position);
    }
}
