using System.Numerics;
using Hearth;

/// <summary>A jump pad: besides its push, its head pops up and tilts for a quarter of a second on every entry.</summary>
public class JumpBooster : Booster
{
    private const float PopTime = 0.125f;

    [SerializeField]
    private Transform _head = null!;

    public Transform Head => _head;

    public override void BoosterEnter()
    {
        _head.KillTweens();
        _head.TweenLocalPositionY(0.6f, PopTime).SetEase(Ease.OutSine)
            .OnComplete(_head, static h => h.TweenLocalPositionY(0f, PopTime).SetEase(Ease.InSine));
        _head.TweenLocalRotation(new Vector3(290f, 0f, 0f), PopTime).SetEase(Ease.OutSine)
            .OnComplete(_head, static h => h.TweenLocalRotation(new Vector3(270f, 0f, 0f), PopTime).SetEase(Ease.InSine));
    }

    protected override void OnDestroy() => _head?.KillTweens();
}
