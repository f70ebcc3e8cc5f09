using System.Numerics;
using Hearth;

namespace Tests.Game.Pages;

/// <summary>Finds the game's pages and presses their buttons the way a finger does.</summary>
public static class PageLookup
{
    public static T Find<T>(GameFixture g)
        where T : Page
    {
        foreach (Page page in g.Game.UIController.Pages)
        {
            if (page is T typed)
            {
                return typed;
            }
        }

        throw new InvalidOperationException($"the game has no {typeof(T).Name}");
    }

    /// <summary>Lifts the pointer, then presses and lets go on the middle of the button.</summary>
    public static void Click(GameFixture g, UiButton button)
    {
        UiRect rect = button.GetComponent<RectTransform>()!.ScreenRect;
        g.Input.Release();
        g.Frames(1);
        g.Input.Press(rect.Center);
        g.Frames(2);
        g.Input.Release();
        g.Frames(2);
    }

    /// <summary>The middle of an element on the screen.</summary>
    public static Vector2 Centre(Component element) => element.GetComponent<RectTransform>()!.ScreenRect.Center;
}
