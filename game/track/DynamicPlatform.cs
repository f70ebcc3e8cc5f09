using System.Numerics;
using Hearth;

/// <summary>
/// A platform that tips under the runners on it and rights itself when nobody is on it. It counts runner colliders
/// in its volume, and forgets those that died or went away without leaving, so it always rights itself again.
/// </summary>
public class DynamicPlatform : Component
{
    [SerializeField]
    private Rigidbody _rigidbody = null!;

    [SerializeField]
    private float _speedRotation = 2f;

    private readonly List<Collider> _onPlatform = [];
    private Quaternion _startRotation;

    /// <summary>Runner colliders inside the platform's volume now.</summary>
    public int PlayersOnPlatform => _onPlatform.Count;

    public Quaternion StartRotation => _startRotation;

    protected override void Start() => _startRotation = _rigidbody.Transform.Rotation;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Player") && !_onPlatform.Contains(other))
        {
            _onPlatform.Add(other);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            _onPlatform.Remove(other);
        }
    }

    protected override void Update()
    {
        for (int i = _onPlatform.Count - 1; i >= 0; i--)
        {
            if (!Counts(_onPlatform[i]))
            {
                _onPlatform.RemoveAt(i);
            }
        }

        if (_onPlatform.Count == 0)
        {
            Transform body = _rigidbody.Transform;
            float t = Math.Clamp(Time.DeltaTime * _speedRotation, 0f, 1f);
            body.Rotation = Quaternion.Normalize(Quaternion.Slerp(body.Rotation, _startRotation, t));
            _rigidbody.AngularVelocity = Vector3.Zero;
        }
    }

    private static bool Counts(Collider c)
    {
        if (c.Destroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        // A runner that died on the platform sends no exit: its body stops colliding and goes limp.
        Rigidbody? body = c.AttachedRigidbody;
        return body == null || body.DetectCollisions;
    }
}
