/*
 * Builds the box, label, track and fill under the given canvas and returns only the fill image,
 * whose FillAmount the caller's side must drive, as nothing here updates it.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Scenes;

/// <summary>The on-screen arrest gauge at the top of the screen: a labelled, empty horizontal bar.</summary>
public static class ArrestGauge
{
    /// <summary>
    /// ChaseReadout paints its distance box with this colour too.
    /// </summary>
    public static readonly Color HudPanel = new(0.05f, 0.08f, 0.13f, 0.72f);

    public static Image Create(GameObject canvas)
    {
        var box = UiBuilder.CreatePanel(canvas, "ArrestGaugeBox", UiAnchor.Top, new Vector2(380, 62), HudPanel, new Vector2(0, -16));
        UiBuilder.CreateText(box.GameObject, "ArrestLabel", "ARREST", UiAnchor.Top, new Vector2(360, 26), 18f, Popup.TitleColor, offset: new Vector2(0, -4));
        UiBuilder.CreatePanel(box.GameObject, "ArrestGaugeBack", UiAnchor.Bottom, new Vector2(352, 20), new Color(0.2f, 0.23f, 0.3f), new Vector2(0, 9));
        // Shares the track's size, anchor and offset so a full bar covers it exactly; change both
        // together.
        var gauge = UiBuilder.CreatePanel(box.GameObject, "ArrestGauge", UiAnchor.Bottom, new Vector2(352, 20), Color.FromHex("#E53935"), new Vector2(0, 9));
        gauge.FillMethod = ImageFillMethod.Horizontal;
        // The fill is a share of the width: 0.5 shows 176 of 352 units.
        gauge.FillAmount = 0f;
        return gauge;
    }
}
