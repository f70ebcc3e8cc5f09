using System.Numerics;
using Hearth;

/// <summary>A volume that adds a velocity, in the runner's own axes, while a runner is inside; the runner does the work.</summary>
public class Booster : Component
{
    [SerializeField]
    private Vector3 _boosterVelocity;

    [SerializeField]
    private bool _isInstIncrement;

    [SerializeField]
    private float _timeAddVelocity = 1f;

    [SerializeField]
    private float _timeDecrementVelocity = 1f;

    public Vector3 BoosterVelocity => _boosterVelocity;

    public bool IsInstIncrement => _isInstIncrement;

    public float TimeAddVelocity => _timeAddVelocity;

    public float TimeDecrementVelocity => _timeDecrementVelocity;

    /// <summary>Called by a runner once per entry, before its velocity changes.</summary>
    public virtual void BoosterEnter()
    {
    }
}
