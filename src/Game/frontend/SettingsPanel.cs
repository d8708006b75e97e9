using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.UI;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// The settings screen, one for the menu and the pause popup: four pages (display, audio, controls, game)
/// behind tabs, over a dimmed backdrop that takes every click meant for what is under it. Every change is
/// stored and applied at once; Close (or Escape) goes back to where it was opened from.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string RootName = "SettingsPanel";

    /// <summary>The page names, in tab order; the tab of page "X" is "TabX", its page "XPage".</summary>
    public static readonly IReadOnlyList<string> PageNames = ["Display", "Audio", "Controls", "Game"];

    private const float WindowWidth = 1040f;
    private const float WindowHeight = 600f;
    private const float PageHeight = 360f;

    public GameObject? Window;

    [NonSerialized]
    private readonly List<(GameObject Page, Button Tab)> _pages = [];

    public int PageIndex { get; private set; }

    public bool IsOpen => GameObject.ActiveSelf;

    public ControlsSettingsPage? Controls { get; private set; }

    /// <summary>Builds the screen on <paramref name="canvas"/>, closed; <paramref name="offset"/> moves its window.</summary>
    public static SettingsPanel Create(GameObject canvas, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = UiBuilder.CreateBlocker(canvas, RootName, Theme.Overlay).GameObject;
        var panel = root.AddComponent<SettingsPanel>();
        var window = Theme.Panel(root, "Window", UiAnchor.Center, new Vector2(WindowWidth, WindowHeight), offset).GameObject;
        panel.Window = window;
        Theme.Title(window, "Title", "SETTINGS", UiAnchor.Top, new Vector2(WindowWidth - 40f, 50f), new Vector2(0f, -16f));

        const float tabWidth = 200f;
        for (var i = 0; i < PageNames.Count; i++)
        {
            var name = PageNames[i];
            var index = i;
            var x = (i - ((PageNames.Count - 1) / 2f)) * (tabWidth + 12f);
            var tab = Theme.Button(window, "Tab" + name, name, UiAnchor.Top, new Vector2(tabWidth, 46f), new Vector2(x, -76f), () => panel.ShowPage(index), ButtonStyle.Secondary, Theme.BodySize);
            var page = UiBuilder.CreateRect(window, name + "Page", UiAnchor.Top, new Vector2(SettingRows.PageWidth, PageHeight), new Vector2(0f, -140f)).GameObject;
            panel._pages.Add((page, tab));
        }

        DisplaySettingsPage.Build(panel._pages[0].Page);
        AudioSettingsPage.Build(panel._pages[1].Page);
        panel.Controls = ControlsSettingsPage.Build(panel._pages[2].Page);
        GameSettingsPage.Build(panel._pages[3].Page);

        Theme.Button(window, "CloseSettings", "Close", UiAnchor.Bottom, new Vector2(200f, 46f), new Vector2(0f, 16f), panel.Close);
        panel.ShowPage(0);

        // Escape and gamepad B close it through the interface navigation (never while a rebinding waits for its key).
        UiScreen.Mark(root, panel.Close);
        root.SetActive(false);
        return panel;
    }

    /// <summary>Shows the screen on the page it was last left at.</summary>
    public void Open()
    {
        GameObject.SetActive(true);
        ShowPage(PageIndex);
    }

    public void Close() => GameObject.SetActive(false);

    // An ad banner would sit over the screen's tabs and rows; it waits while the screen is open.
    protected override void OnEnable() => CoverBanners(true);

    protected override void OnDisable() => CoverBanners(false);

    private void CoverBanners(bool covered)
    {
        if (Runtime.FindObjectOfType<AdOverlay>() is { } ads)
        {
            ads.BannersCovered = covered;
        }
    }

    public void ShowPage(int index)
    {
        PageIndex = Math.Clamp(index, 0, _pages.Count - 1);
        for (var i = 0; i < _pages.Count; i++)
        {
            var shown = i == PageIndex;
            _pages[i].Page.SetActive(shown);
            if (_pages[i].Tab.TargetGraphic is Image image)
            {
                image.Color = shown ? Theme.Primary : Theme.SurfaceRaised;
            }
        }
    }
}
