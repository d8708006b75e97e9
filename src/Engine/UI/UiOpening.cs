using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.UI;

/// <summary>
/// The interface's one rule for every popup and screen that opens and closes (by its tweens or by code):
/// <list type="bullet">
/// <item>An element asked to open is opened now, also when it still shows from a closing not yet over: it is drawn
/// and hit above everything on its canvas opened before it, and the siblings built after it that show stay above it
/// in their order. So a popup's window (built after its shade) is always over its own shade, however the shade and
/// the window were opened and closed.</item>
/// <item>The screen the element belongs to (its own <see cref="UiScreen"/> or the nearest above it) is open again:
/// it takes the keys when it is on top, with the focus on its default button.</item>
/// <item>An element asked to close makes its screen closing at once: it takes no keys from then on, also while it
/// animates out, and the screen below it is the one navigated.</item>
/// </list>
/// </summary>
public static class UiOpening
{
    /// <summary><paramref name="element"/> is asked to open (after it is switched on).</summary>
    public static void Opening(GameObject element)
    {
        ArgumentNullException.ThrowIfNull(element);
        element.MarkOpened();

        // What is built after it beside it and shows stays over it, in its order: a shade opened again never covers
        // the window that was still open (a closing stopped before its window had gone).
        if (element.Transform.Parent is { } parent)
        {
            var siblings = parent.Children;
            var after = false;
            for (var i = 0; i < siblings.Count; i++)
            {
                var sibling = siblings[i].GameObject;
                if (ReferenceEquals(sibling, element))
                {
                    after = true;
                }
                else if (after && sibling.ActiveSelf)
                {
                    sibling.MarkOpened();
                }
            }
        }

        if (ScreenOf(element) is { } screen)
        {
            if (screen.IsClosing)
            {
                // Opened again: it starts over on its default button, not where the closing left it.
                screen.LastFocus = null;
            }

            screen.IsClosing = false;
        }
    }

    /// <summary><paramref name="element"/> is asked to close (it may go on showing while it animates out).</summary>
    public static void Closing(GameObject element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (ScreenOf(element) is { } screen)
        {
            screen.IsClosing = true;
            screen.LastFocus = null;
        }
    }

    private static UiScreen? ScreenOf(GameObject element)
    {
        for (var t = element.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UiScreen>() is { } screen)
            {
                return screen;
            }
        }

        return null;
    }
}
