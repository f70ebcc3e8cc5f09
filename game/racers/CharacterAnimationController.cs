using Enums;
using Hearth;

/// <summary>Sets a runner's animation parameters and aims its hands at their reach targets.</summary>
public class CharacterAnimationController : Component, IAnimatorReach
{
    [SerializeField]
    private Animator? _animator;

    [SerializeField]
    private IkData[] _ikDatas = [];

    private Animator? _hooked;

    public Animator? Animator => _animator;

    public IReadOnlyList<IkData> IkDatas => _ikDatas;

    /// <summary>Points this controller at the runner's animator (the rig is built at run time).</summary>
    public void Bind(Animator animator)
    {
        _animator = animator;
        Hook();
    }

    /// <summary>The distance covered in the last physics step while racing, 0 otherwise.</summary>
    public void SetSpeedCharacter(float speed) => _animator?.SetFloat("MovementSpeed", speed);

    public void SetAnimation(CharacterAnimation characterAnimation)
    {
        _animator?.SetTrigger(TriggerName(characterAnimation));
        if (characterAnimation == CharacterAnimation.Punch)
        {
            int which = GameRandom.Range(0, 3);
            _animator?.SetInteger("PunchAnimation", which);
        }
    }

    public void ThrowFood() => _animator?.SetTrigger("ThrowFood");

    /// <summary>The trigger of a one-shot animation, its value's name, without formatting a new text per punch.</summary>
    public static string TriggerName(CharacterAnimation characterAnimation) => characterAnimation switch
    {
        CharacterAnimation.Punch => nameof(CharacterAnimation.Punch),
        _ => characterAnimation.ToString(),
    };

    public void ResetTriggers()
    {
        _animator?.ResetTrigger("ThrowFood");
        _animator?.ResetTrigger("Punch");
    }

    /// <summary>Sets the weights of the first goal of that limb; a limb without a goal is ignored.</summary>
    public void SetIk(IKGoal type, float positionWeight, float rotationWeight)
    {
        foreach (IkData data in _ikDatas)
        {
            if (data.Type == type)
            {
                data.PositionWeight = positionWeight;
                data.RotationWeight = rotationWeight;
                return;
            }
        }
    }

    public void OnAnimatorReach(Animator animator)
    {
        foreach (IkData data in _ikDatas)
        {
            animator.SetIKPositionWeight(data.Type, data.PositionWeight);
            animator.SetIKRotationWeight(data.Type, data.RotationWeight);
            if (data.Target != null)
            {
                animator.SetIKPosition(data.Type, data.Target.Position);
                animator.SetIKRotation(data.Type, data.Target.Rotation);
            }
        }
    }

    protected override void Awake() => Hook();

    private void Hook()
    {
        if (_animator != null && _hooked != _animator)
        {
            _hooked?.RemoveReachHandler(this);
            _animator.AddReachHandler(this);
            _hooked = _animator;
        }
    }
}
