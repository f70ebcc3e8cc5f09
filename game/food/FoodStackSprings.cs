using Hearth;

/// <summary>
/// How the game's food stacks stand and sway: the springs of the physics pass that carries every stack, set from
/// the scene when it starts. Stiff enough at the top that a swerving runner's top pieces stay within the tilt a
/// runner tolerates (50 degrees), soft enough that the stack still visibly leans into every turn.
/// </summary>
public class FoodStackSprings : Component
{
    [SerializeField]
    private float _baseFrequency = 72f;

    [SerializeField]
    private float _topFrequency = 30f;

    [SerializeField]
    private int _referenceLength = 50;

    [SerializeField]
    private float _tallStiffening = 2f;

    [SerializeField]
    private float _dragTilt = 0.4f;

    [SerializeField]
    private float _yawFollow = 1f;

    /// <summary>Writes these springs into <paramref name="chain"/>; a value out of its range keeps the chain's own.</summary>
    public void Apply(ChainSettings chain)
    {
        ArgumentNullException.ThrowIfNull(chain);
        chain.BaseFrequency = Checked(nameof(_baseFrequency), _baseFrequency, 0f, 1000f, chain.BaseFrequency);
        chain.TopFrequency = Checked(nameof(_topFrequency), _topFrequency, 0f, 1000f, chain.TopFrequency);
        chain.ReferenceLength = (int)Checked(nameof(_referenceLength), _referenceLength, 2f, 10000f, chain.ReferenceLength);
        chain.TallStiffening = Checked(nameof(_tallStiffening), _tallStiffening, 0f, 100f, chain.TallStiffening);
        chain.DragTilt = Checked(nameof(_dragTilt), _dragTilt, 0f, 1f, chain.DragTilt);
        chain.YawFollow = Checked(nameof(_yawFollow), _yawFollow, 0f, 1f, chain.YawFollow);
    }

    protected override void Awake() => Apply(PhysicsWorld.Of().Chain);

    private float Checked(string field, float value, float low, float high, float fallback)
    {
        if (value >= low && value <= high)
        {
            return value;
        }

        Log.Warning($"FoodStackSprings on '{SceneObject.Name}': {field} is {value}, expected {low} to {high}; the stacks keep {fallback}.");
        return fallback;
    }
}
