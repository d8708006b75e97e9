using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// The rows the settings pages are made of: a label on the left and a plain button (or a pair of buttons and a
/// bar) on the right, so pointer, keyboard and gamepad all reach them the same way.
/// </summary>
public static class SettingRows
{
    public const float PageWidth = 960f;
    public const float RowHeight = 54f;
    public const float RowStep = 66f;
    public const float ControlWidth = 380f;

    /// <summary>A row whose control is one button showing the current value; pressing it changes the value.</summary>
    public static Text Button(GameObject page, int row, string name, string label, Action onClick)
    {
        var y = -row * RowStep;
        Label(page, name, label, y);
        var button = Theme.Button(page, name, "", UiAnchor.TopRight, new Vector2(ControlWidth, RowHeight), new Vector2(-20f, y), onClick, ButtonStyle.Secondary, Theme.BodySize);
        return button.GameObject.FindChild("Label")!.GetComponent<Text>()!;
    }

    /// <summary>A 0-to-100 row: a minus button, a bar with the number, a plus button.</summary>
    public static (Image Fill, Text Value) Slider(GameObject page, int row, string name, string label, Action down, Action up)
    {
        var y = -row * RowStep;
        Label(page, name, label, y);
        var control = UiBuilder.CreateRect(page, name, UiAnchor.TopRight, new Vector2(ControlWidth, RowHeight), new Vector2(-20f, y)).GameObject;
        Theme.Button(control, name + "Down", "-", UiAnchor.Left, new Vector2(RowHeight, RowHeight), Vector2.Zero, down, ButtonStyle.Secondary, Theme.HeadingSize);
        Theme.Button(control, name + "Up", "+", UiAnchor.Right, new Vector2(RowHeight, RowHeight), Vector2.Zero, up, ButtonStyle.Secondary, Theme.HeadingSize);
        var track = Theme.Inset(control, "Track", UiAnchor.Left, new Vector2(TrackWidth, 16f), new Vector2(RowHeight + 14f, 0f), radius: 8f);
        track.RaycastTarget = false;
        var fill = Theme.Inset(track.GameObject, "Fill", UiAnchor.Left, new Vector2(TrackWidth, 16f), Vector2.Zero, Theme.Accent, radius: 8f);
        fill.RaycastTarget = false;
        var value = UiBuilder.CreateText(control, "Value", "", UiAnchor.Right, new Vector2(60f, RowHeight), Theme.BodySize, Theme.TextPrimary, TextHorizontalAlignment.Right, new Vector2(-(RowHeight + 12f), 0f), Theme.BoldFont);
        return (fill, value);
    }

    /// <summary>Shows a 0-to-100 value on a slider row.</summary>
    public static void SetSlider((Image Fill, Text Value) slider, int value)
    {
        var share = Math.Clamp(value, 0, 100) / 100f;
        var rect = slider.Fill.GameObject.GetComponent<RectTransform>()!;
        rect.SizeDelta = new Vector2(TrackWidth * share, rect.SizeDelta.Y);
        slider.Fill.Enabled = share > 0f;
        slider.Value.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string OnOff(bool on) => on ? "On" : "Off";

    private const float TrackWidth = ControlWidth - (2f * RowHeight) - 28f - 72f;

    private static void Label(GameObject page, string name, string label, float y) =>
        UiBuilder.CreateText(page, name + "Label", label, UiAnchor.TopLeft, new Vector2(PageWidth - ControlWidth - 60f, RowHeight), Theme.BodySize, Theme.TextPrimary, TextHorizontalAlignment.Left, new Vector2(20f, y));
}
