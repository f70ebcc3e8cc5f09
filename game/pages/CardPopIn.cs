using System.Numerics;
using Hearth;

/// <summary>Springs a page's card into view each time the page shows, in real time, so a paused game still pops.</summary>
public class CardPopIn : Component
{
    [SerializeField]
    private float _fromScale = 0.8f;

    [SerializeField]
    private float _duration = 0.35f;

    private Tween _pop;

    protected override void OnEnable()
    {
        _pop.Kill();
        Transform.LocalScale = new Vector3(_fromScale, _fromScale, 1f);
        _pop = Transform.TweenScale(Vector3.One, _duration).SetEase(Ease.OutBack).SetIgnoreTimeScale();
    }

    protected override void OnDisable()
    {
        _pop.Kill();
        Transform.LocalScale = Vector3.One;
    }
}
