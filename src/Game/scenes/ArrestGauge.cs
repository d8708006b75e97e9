using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// The on-screen arrest gauge at the top of the screen: "ARREST" over a rimmed track that says what fills it, so
/// the empty bar reads as a gauge waiting for the rider rather than a placeholder; the fill runs over the track and
/// the words stay on top.
/// </summary>
public static class ArrestGauge
{
    /// <summary>
    /// ChaseReadout paints its distance box with this colour too.
    /// </summary>
    public static readonly Color HudPanel = new(0.05f, 0.08f, 0.13f, 0.72f);

    /// <summary>What the track says: how the gauge is filled.</summary>
    public const string TrackText = "stay inside the offender's ring to fill";

    public static Image Create(GameObject canvas)
    {
        var box = UiBuilder.CreatePanel(canvas, "ArrestGaugeBox", UiAnchor.Top, new Vector2(380, 62), HudPanel, new Vector2(0, -16));
        UiBuilder.CreateText(box.GameObject, "ArrestLabel", "ARREST", UiAnchor.Top, new Vector2(360, 26), 18f, Popup.TitleColor, offset: new Vector2(0, -4));
        var rim = UiBuilder.CreatePanel(box.GameObject, "ArrestGaugeRim", UiAnchor.Bottom, new Vector2(358, 26), new Color(0.55f, 0.6f, 0.7f, 0.9f), new Vector2(0, 6));
        rim.CornerRadius = 6f;
        var back = UiBuilder.CreatePanel(box.GameObject, "ArrestGaugeBack", UiAnchor.Bottom, new Vector2(352, 20), new Color(0.1f, 0.12f, 0.17f), new Vector2(0, 9));
        back.CornerRadius = 4f;
        var gauge = UiBuilder.CreatePanel(box.GameObject, "ArrestGauge", UiAnchor.Bottom, new Vector2(352, 20), Color.FromHex("#E53935"), new Vector2(0, 9));
        gauge.FillMethod = ImageFillMethod.Horizontal;
        gauge.FillAmount = 0f;
        gauge.CornerRadius = 4f;
        var track = UiBuilder.CreateText(box.GameObject, "ArrestTrackLabel", TrackText, UiAnchor.Bottom, new Vector2(352, 20), 14f, new Color(0.86f, 0.89f, 0.95f), offset: new Vector2(0, 9));
        track.RaycastTarget = false;
        return gauge;
    }
}
