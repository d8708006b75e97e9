/*
 * Checks how activating an object changes its place in the draw and hit order. Tests build panels
 * under one shared canvas, switch them off and on with SetActive, then probe a point where they
 * overlap or read DrawList after a Refresh. Panels are deliberately built in an order that
 * disagrees with the expected result, so tree order alone could not pass. The later tests mark the
 * limits: content switched on in a closed panel, inherited group settings, and canvas sort order.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Tests.UI;

/// <summary>What is opened later is drawn and hit above what was opened before it, wherever it was built.</summary>
public class OpeningOrderTests
{
    private readonly UiRig _rig = new();
    private readonly GameObject _canvas;

    public OpeningOrderTests() => _canvas = _rig.Canvas().GameObject;

    [Fact]
    public void A_popup_built_before_a_screen_button_covers_it_once_opened()
    {
        // The settings window is built first, hidden; the menu's own button comes after it and lies under it.
        var popup = UiRig.Panel(_canvas, "SettingsPopup", 640, 360, 500, 400).GameObject;
        var closes = 0;
        // The handler counts and leaves the popup open, which the blocked press further down
        // depends on.
        var close = UiBuilder.CreateButton(popup, "Close", "Close", UiAnchor.Center, new Vector2(160, 50), Vector2.Zero, () => closes++);
        popup.SetActive(false);
        var presses = 0;
        UiBuilder.CreateButton(_canvas, "Settings", "Settings", UiAnchor.Center, new Vector2(300, 60), Vector2.Zero, () =>
        {
            presses++;
            popup.SetActive(true);
        });
        _rig.Frame();

        _rig.Host.PressButton("Settings");
        Assert.Equal(1, presses);

        // Open, the popup's button is pressable and the screen's button under it is not.
        _rig.Host.PressButton("Close");
        Assert.Equal(1, closes);
        // Both buttons are centred on the canvas, so the open popup lies over Settings, and
        // PressButton reports the covering element by throwing instead of pressing through.
        var blocked = Assert.Throws<InvalidOperationException>(() => _rig.Host.PressButton("Settings"));
        Assert.Contains("covered by", blocked.Message, StringComparison.Ordinal);
        Assert.Same(close.GameObject, _rig.Ui.HitTest(new Vector2(640, 360)));
    }

    [Fact]
    public void The_last_opened_of_two_overlapping_panels_is_on_top_and_reopening_raises_again()
    {
        var a = UiRig.Panel(_canvas, "A", 640, 360, 300, 300).GameObject;
        var b = UiRig.Panel(_canvas, "B", 700, 360, 300, 300).GameObject;
        a.SetActive(false);
        b.SetActive(false);
        // A spans x 490..790 and B 550..850, so this point lies in both.
        var overlap = new Vector2(660, 360);

        // B opens first and A second, which puts A on top even though B is the later sibling.
        b.SetActive(true);
        a.SetActive(true);
        Assert.Same(a, _rig.Ui.HitTest(overlap));

        // Closing and opening again makes B the latest opened, so it passes A.
        b.SetActive(false);
        b.SetActive(true);
        Assert.Same(b, _rig.Ui.HitTest(overlap));
        _rig.Ui.Refresh();
        Assert.Equal(["A", "B"], _rig.Ui.DrawList.Select(i => i.Graphic.Name));
    }

    [Fact]
    public void A_dialog_opened_inside_an_older_panel_rises_above_a_newer_sibling_panel()
    {
        var left = UiRig.Panel(_canvas, "Left", 500, 360, 400, 400).GameObject;
        var confirm = UiRig.Panel(left, "Confirm", 640, 360, 200, 100).GameObject;
        confirm.SetActive(false);
        var right = UiRig.Panel(_canvas, "Right", 800, 360, 400, 400).GameObject;
        right.SetActive(false);
        // Lies in all three: Left ends at x 700, Confirm spans 540..740 and Right starts at 600.
        var onConfirm = new Vector2(680, 360);

        right.SetActive(true);
        Assert.Same(right, _rig.Ui.HitTest(onConfirm));

        confirm.SetActive(true);
        Assert.Same(confirm, _rig.Ui.HitTest(onConfirm));
        _rig.Ui.Refresh();
        // Confirm is lifted out of its parent's place in the order, while Left itself stays
        // beneath Right.
        Assert.Equal(["Left", "Right", "Confirm"], _rig.Ui.DrawList.Select(i => i.Graphic.Name));
    }

    [Fact]
    public void Content_switched_on_before_its_panel_reopened_keeps_the_tree_order()
    {
        // A label shown while its panel was closed is part of the panel: it stays under the panel's later children.
        var panel = UiRig.Panel(_canvas, "Panel", 640, 360, 400, 400).GameObject;
        var badge = UiRig.Panel(panel, "Badge", 640, 360, 100, 100).GameObject;
        UiRig.Panel(panel, "Cover", 640, 360, 100, 100);
        panel.SetActive(false);
        // The badge is toggled while its parent is inactive, so it does not become visible at that
        // moment and does not count as opened. Opening the panel then raises the whole panel, with
        // Cover still after Badge.
        badge.SetActive(false);
        badge.SetActive(true);
        panel.SetActive(true);

        _rig.Ui.Refresh();
        Assert.Equal(["Panel", "Badge", "Cover"], _rig.Ui.DrawList.Select(i => i.Graphic.Name));
    }

    [Fact]
    public void An_opened_element_keeps_the_alpha_and_blocking_of_the_groups_above_it()
    {
        var screen = UiRig.Panel(_canvas, "Screen", 640, 360, 600, 600).GameObject;
        var group = screen.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        group.BlocksRaycasts = false;
        var popup = UiRig.Panel(screen, "Popup", 640, 360, 200, 200).GameObject;
        popup.SetActive(false);
        // A later sibling, which would be drawn last if opening the popup did not raise it.
        UiRig.Panel(screen, "Later", 640, 360, 100, 100);
        popup.SetActive(true);

        _rig.Ui.Refresh();
        var item = _rig.Ui.DrawList.Single(i => i.Graphic.Name == "Popup");
        // Being raised past Later changes the draw position only: the popup still takes half alpha
        // and pointer transparency from Screen's group.
        Assert.Equal(0.5f, item.GroupAlpha);
        Assert.False(item.TakesPointer);
        Assert.Equal("Popup", _rig.Ui.DrawList[^1].Graphic.Name);
    }

    /// <summary>
    /// Popup is opened last and covers the same point, yet its canvas sorts below Top, so Hud keeps
    /// the hit. Opening order decides within a canvas, not between canvases.
    /// </summary>
    [Fact]
    public void Canvases_still_draw_by_sort_order_before_opening_order()
    {
        var top = _rig.Canvas("Top", sortOrder: 5).GameObject;
        UiRig.Panel(top, "Hud", 640, 360, 200, 200);
        var popup = UiRig.Panel(_canvas, "Popup", 640, 360, 400, 400).GameObject;
        popup.SetActive(false);
        popup.SetActive(true);

        Assert.Equal("Hud", _rig.Ui.HitTest(new Vector2(640, 360))?.Name);
    }
}
