namespace Hearth;

/// <summary>
/// Called by an <see cref="Animator"/> every update after the clip pose and before the reach goals are solved:
/// the place to aim hands and feet at targets.
/// </summary>
public interface IAnimatorReach
{
    void OnAnimatorReach(Animator animator);
}
