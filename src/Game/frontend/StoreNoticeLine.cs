using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Frontend;

/// <summary>The main menu's one line about the saved game (<see cref="StoreNotice"/>), along the bottom edge.</summary>
public static class StoreNoticeLine
{
    public const string ObjectName = "StoreNotice";

    public const string BackingName = "StoreNoticeBacking";

    /// <summary>Adds the line to the menu's canvas when the runtime has something to say; returns it, or null.</summary>
    public static Text? AddTo(GameObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (canvas.Runtime.TryGetService<StoreNotice>()?.Line is not { } line)
        {
            return null;
        }

        // On a backing of its own: bare, the line was lost over the bright city. Narrow enough to stay clear of
        // the gift button in the bottom-right corner.
        var backing = Theme.Inset(canvas, BackingName, UiAnchor.Bottom, new Vector2(860, 40), new Vector2(0, 16), Theme.Surface.WithAlpha(0.92f), 10f);
        backing.RaycastTarget = false;
        var text = Theme.Small(backing.GameObject, ObjectName, line, UiAnchor.Stretch, Vector2.Zero);
        text.Color = Theme.Accent;
        return text;
    }
}
