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

    /// <summary>Adds the line to the menu's canvas when the runtime has something to say; returns it, or null.</summary>
    public static Text? AddTo(GameObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (canvas.Runtime.TryGetService<StoreNotice>()?.Line is not { } line)
        {
            return null;
        }

        var text = Theme.Small(canvas, ObjectName, line, UiAnchor.Bottom, new Vector2(1100, 36), new Vector2(0, 18));
        text.Color = Theme.Accent;
        return text;
    }
}
