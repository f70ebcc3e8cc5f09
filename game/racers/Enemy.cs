using System.Numerics;
using Enums;
using Hearth;
using Hearth.Navigation;

/// <summary>
/// A rival runner: follows the walkable mesh toward a point past the finish in its own lane, sidesteps runners
/// close ahead, and runs faster while it is behind the player.
/// </summary>
public class Enemy : Character
{
    private const float NeighbourRange = 6f;

    [SerializeField]
    private PlayerController _player = null!;

    [SerializeField]
    private float _normalSpeed = 7f;

    [SerializeField]
    private float _maxSpeed = 10f;

    [SerializeField]
    private float _distanceBySpeedMultiplayer = 3f;

    [SerializeField]
    private float _deltaChangeSpeed = 0.5f;

    [SerializeField]
    private float _acceleration = 10f;

    [SerializeField]
    private SkinReceiver _skinReceiver = null!;

    /// <summary>
    /// How far ahead in its lane a rival steers for, in world units; 0 steers for the destination itself. A path to a
    /// point past the finish returns to the lane only there, so a rival pushed aside would run the rest of the race
    /// on a long slant through the other lanes.
    /// </summary>
    [SerializeField]
    private float _laneLookAhead;

    /// <summary>
    /// How quickly the rival's facing follows its velocity, per second; 0 faces along it at once. A runner at the edge
    /// of the sidestep range drops in and out of it step by step, and a facing that followed at once would twitch.
    /// </summary>
    [SerializeField]
    private float _facingRate;

    private readonly NavPath _path = new(32);
    private float _movementSpeed;
    private Vector3 _destination;
    private Vector3? _startPosition;
    private Vector3 _velocity;
    private Vector3 _smoothVelocity;
    private Character[] _anotherCharacters = [];
    private int _groundOnlyMask;

    public float MovementSpeed => _movementSpeed;

    public Vector3 Destination => _destination;

    public Vector3 AimedVelocity => _velocity;

    public Vector3 SmoothVelocity => _smoothVelocity;

    public SkinReceiver SkinReceiver => _skinReceiver;

    /// <summary>The speed the catch-up rule aims for with the player this far ahead (negative: behind).</summary>
    public float TargetSpeed(float gap) => _normalSpeed + Math.Clamp(gap * _distanceBySpeedMultiplayer, 0f, _maxSpeed - _normalSpeed);

    public void SetDestination(Vector3 destination)
    {
        _startPosition ??= Transform.Position;
        _destination = new Vector3(_startPosition.Value.X, destination.Y, destination.Z);
        _isCanMovement = true;
    }

    public void StopMovement() => _isCanMovement = false;

    public override void Punch(SceneObject punchedObject)
    {
        base.Punch(punchedObject);
        _smoothVelocity = Vector3.Zero;
    }

    public override void Finished()
    {
        _isCanMovement = false;
        base.Finished();
    }

    public override void ResetCharacter()
    {
        base.ResetCharacter();

        // A rival keeping last race's velocity would start the next one facing and drifting the old way.
        _velocity = Vector3.Zero;
        _smoothVelocity = Vector3.Zero;
        _movementSpeed = _normalSpeed;
        Enums.SkinsManager? skins = Enums.SkinsManager.Instance;
        if (skins != null && skins.GetRandomSkin() is { } skin)
        {
            _skinReceiver.ApplySkin(skin);
        }
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _startPosition = Transform.Position;
        _movementSpeed = _normalSpeed;
        _groundOnlyMask = Layers.GetMask("Ground");
        Character[] all = GameManager.Instance!.GameplayController.Characters;
        var others = new List<Character>(all.Length);
        foreach (Character c in all)
        {
            if (c.SceneObject != SceneObject)
            {
                others.Add(c);
            }
        }

        _anotherCharacters = others.ToArray();
    }

    protected override void Update()
    {
        base.Update();
        if (!_isCanMovement)
        {
            return;
        }

        var d = new Vector3(_smoothVelocity.X, 0f, _smoothVelocity.Z);
        Quaternion facing = MathX.LookRotation(d == Vector3.Zero ? MathX.Forward : d);
        Transform.Rotation = _facingRate > 0f
            ? Quaternion.Slerp(Transform.Rotation, facing, MathF.Min(Time.DeltaTime * _facingRate, 1f))
            : facing;
        if (GameManager.Instance!.GameplayController.IsFinished)
        {
            _isCanMovement = false;
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (!_isCanMovement || !InGameplay)
        {
            return;
        }

        float dt = Time.FixedDeltaTime;
        Vector3 position = Transform.Position;
        float target = TargetSpeed(_player.Transform.Position.Z - position.Z);
        _movementSpeed += (target - _movementSpeed) * MathF.Min(dt * _deltaChangeSpeed, 1f);

        NavMesh? mesh = NavigationWorld.Of().Mesh;

        // A path of fewer than two corners has no first leg: it counts as a failed query.
        if (mesh != null && mesh.CalculatePath(position, PathTarget(position), _path) != NavPathStatus.None && _path.CornerCount >= 2)
        {
            Vector3 leg = _path[1] - _path[0];
            if (leg.LengthSquared() > 1e-10f)
            {
                Vector3 direction = Vector3.Normalize(leg);
                if (Physics.Raycast(position + direction + (MathX.Up * 100f), MathX.Down, out RaycastHit hit, 200f, _groundOnlyMask))
                {
                    _velocity = (hit.Point - position) * _movementSpeed;
                }
            }

            Character? neighbour = ClosestAhead(position);
            if (neighbour != null)
            {
                Vector3 n = neighbour.Transform.Position;
                float side = position.X < n.X ? 1f : -1f;
                _velocity.X += (position.Z - n.Z) * 3f * side;
            }
        }

        _velocity.Y = _rigidbody.Velocity.Y;
        _smoothVelocity = Vector3.Lerp(_smoothVelocity, _velocity, MathF.Min(dt * _acceleration, 1f));
        SetMovementVelocity(_smoothVelocity);
    }

    /// <summary>The point the path query runs to: the destination, or a point of the lane a little ahead.</summary>
    public Vector3 PathTarget(Vector3 position) =>
        _laneLookAhead > 0f && position.Z + _laneLookAhead < _destination.Z
            ? new Vector3(_destination.X, _destination.Y, position.Z + _laneLookAhead)
            : _destination;

    private Character? ClosestAhead(Vector3 position)
    {
        Character? best = null;
        float bestDistance = NeighbourRange;
        foreach (Character other in _anotherCharacters)
        {
            Vector3 p = other.Transform.Position;
            float distance = Vector3.DistanceSquared(position, p);
            if (distance < bestDistance && p.Z + 0.5f > position.Z)
            {
                best = other;
                bestDistance = distance;
            }
        }

        return best;
    }
}
