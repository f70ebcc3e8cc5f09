using Enums;
using Hearth;

/// <summary>A full-screen page of the interface that appears and disappears by fading its page group.</summary>
public class Page : Component
{
    [SerializeField]
    private PageType _pageType;

    private PageGroup _canvasGroup = null!;
    private bool _started;

    public PageType PageType => _pageType;

    public PageGroup CanvasGroup => _canvasGroup;

    /// <summary>Fetches the page group of the page's own scene object.</summary>
    public void Init() =>
        _canvasGroup = SceneObject.GetComponent<PageGroup>() ?? throw new InvalidOperationException($"Page '{SceneObject.Name}' has no PageGroup on its object.");

    /// <summary>The page's first-frame set-up, run once (the page controller runs it before the first level).</summary>
    public void EnsureStarted()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        OnFirstFrame();
    }

    /// <summary>Shows or hides the page: at once for a duration of 0 or less, else by an unscaled fade.</summary>
    public virtual void SetActivePage(bool active, float duration)
    {
        Tween.KillAll(_canvasGroup);
        _canvasGroup.Interactable = active;
        float target = active ? 1f : 0f;
        if (duration <= 0f)
        {
            _canvasGroup.Alpha = target;
            SceneObject.SetActive(active);
            return;
        }

        if (active)
        {
            SceneObject.SetActive(true);
        }

        Tween fade = _canvasGroup.TweenAlpha(target, duration).SetIgnoreTimeScale();
        if (!active)
        {
            fade.OnComplete(this, static page => page.SceneObject.SetActive(false));
        }
    }

    protected virtual void OnFirstFrame()
    {
    }

    protected override void Start() => EnsureStarted();
}
