namespace CityPatrol.Game.Style;

/// <summary>
/// The one table of the game's canvas sort orders, top first: a canvas draws, and takes the pointer, above
/// every canvas with a lower number. Every canvas the game makes takes its order from here.
/// </summary>
public static class CanvasLayers
{
    /// <summary>The advertising consent question: over everything, ads included.</summary>
    public const int Consent = 1100;

    /// <summary>Banners and full-screen ads: an ad that comes while the quit prompt is open is seen on top.</summary>
    public const int Ads = 1000;

    /// <summary>The quit prompt, kept across loads.</summary>
    public const int QuitPrompt = 950;

    /// <summary>The loading screen: it covers the scene being left and the one being built.</summary>
    public const int Loading = 50;

    /// <summary>The arrest replay's letterbox over the mission; it shares the loading screen's order, so of the two the canvas made later draws on top.</summary>
    public const int Replay = 50;

    /// <summary>A popup on a canvas of its own over the scene's interface (the controls card).</summary>
    public const int Popups = 30;

    /// <summary>Each scene's own interface: menus, the heads-up display and the popups built into it.</summary>
    public const int Display = 0;

    /// <summary>The fade of a bike being put back on the road: over the world, under the display.</summary>
    public const int Fade = -1;

    /// <summary>The mini map, under everything else.</summary>
    public const int Map = -10;
}
