using System.Numerics;
using Enums;
using Hearth;

/// <summary>
/// A hazard of the track: a wall that stands, travels along a path of markers or turns, or a hole (by its type).
/// What a runner does when it touches one is the runner's business.
/// </summary>
public class Obstacle : Component
{
    /// <summary>The shortest leg: a leg always takes time, so a path can never spin through its points in one frame.</summary>
    private const float ShortestLeg = 1f / 240f;

    [SerializeField]
    private ObstacleType _obstacleType = ObstacleType.Wall;

    [SerializeField]
    private bool _isNeedMovement;

    [SerializeField]
    private Transform? _parentPath;

    [SerializeField]
    private Ease _easyMovement = Ease.InOutSine;

    [SerializeField]
    private float _delayBetweenMovement;

    [SerializeField]
    private float _movementDuration = 1f;

    [SerializeField]
    private bool _isNeedRotation;

    [SerializeField]
    private Vector3 _rotateDiraction;

    [SerializeField]
    private float _rotateDurationOneStep = 1f;

    private readonly List<Transform> _markers = [];
    private Vector3[] _points = [];
    private int _nextIndex;
    private Tween _move;
    private Tween _pause;
    private Tween _rotate;

    public ObstacleType ObstacleType => _obstacleType;

    public IReadOnlyList<Vector3> PathPoints => _points;

    /// <summary>Starts path travel and turning as configured; run once, on the first frame.</summary>
    public void StartMovement()
    {
        if (_isNeedMovement)
        {
            CollectPath();
            if (_points.Length < 2)
            {
                Log.Warning($"Obstacle '{SceneObject.Name}': a moving obstacle needs at least two active path points under '{_parentPath?.Name ?? "(no path)"}', found {_points.Length}; it stays where it is.");
            }
            else
            {
                Transform.Position = _points[0];
                MoveTo(_points, 1);
            }
        }

        if (_isNeedRotation)
        {
            _rotate = Transform.TweenLocalRotation(Transform.EulerAngles + _rotateDiraction, _rotateDurationOneStep, RotateMode.Shortest)
                .SetEase(Ease.Linear)
                .SetLoops(-1, LoopType.Incremental);
        }
    }

    /// <summary>One leg of the path toward <paramref name="points"/>[<paramref name="index"/>], then the pause, then the next.</summary>
    public void MoveTo(Vector3[] points, int index)
    {
        _points = points;
        _nextIndex = index;
        _move.Kill();
        _move = Transform.TweenPosition(points[index], MathF.Max(_movementDuration, ShortestLeg))
            .SetEase(_easyMovement)
            .OnComplete(this, static o => o.Pause());
    }

    protected override void Start() => StartMovement();

    protected override void OnDestroy()
    {
        _move.Kill();
        _pause.Kill();
        _rotate.Kill();
    }

    private void Pause()
    {
        _pause.Kill();
        _pause = Tween.Delay(this, MathF.Max(_delayBetweenMovement, 0f), static o => o.NextLeg(), ignoreTimeScale: true);
    }

    private void NextLeg()
    {
        if (Destroyed || _points.Length < 2)
        {
            return;
        }

        MoveTo(_points, (_nextIndex + 1) % _points.Length);
    }

    private void CollectPath()
    {
        _markers.Clear();
        if (_parentPath == null)
        {
            _points = [];
            return;
        }

        CollectMarkers(_parentPath);
        _points = new Vector3[_markers.Count];
        for (int i = 0; i < _markers.Count; i++)
        {
            _points[i] = _markers[i].Position;
        }
    }

    private void CollectMarkers(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.SceneObject.ActiveInHierarchy)
            {
                _markers.Add(child);
                CollectMarkers(child);
            }
        }
    }
}
