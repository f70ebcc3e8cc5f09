using Enums;
using Hearth;

/// <summary>Shows exactly one page of the interface at a time.</summary>
public class UIController : Component
{
    private const float PageFade = 0.2f;
    private const float TutorialFade = 0.3f;

    [SerializeField]
    private PageType _defaultPage;

    [SerializeField]
    private Page[] _pages = [];

    [SerializeField]
    private Tutorial _tutorial = null!;

    private Page? _lastPage;
    private bool _started;

    public Page[] Pages => _pages;

    public Page? LastPage => _lastPage is { Destroyed: false } ? _lastPage : null;

    /// <summary>The first-frame set-up, run once; it must come before the game manager's first state change.</summary>
    public void EnsureStarted()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        foreach (Page page in _pages)
        {
            page.Init();
            page.EnsureStarted();
            page.SetActivePage(false, 0f);
        }

        ChangePage(_defaultPage);
    }

    /// <summary>Hides the page shown last and shows the first page of the given type.</summary>
    public void ChangePage(PageType page)
    {
        Page? next = Find(page);
        if (next == null)
        {
            Log.Error($"UIController: there is no page of type {page} in _pages; the pages stay as they are.");
            return;
        }

        LastPage?.SetActivePage(false, PageFade);
        _lastPage = next;
        next.SetActivePage(true, PageFade);
    }

    /// <summary>Shows the tutorial page without making it the page shown last.</summary>
    public void StartTutorial() => _tutorial.SetActivePage(true, TutorialFade);

    protected override void Start() => EnsureStarted();

    private Page? Find(PageType type)
    {
        foreach (Page page in _pages)
        {
            if (page.PageType == type)
            {
                return page;
            }
        }

        return null;
    }
}
