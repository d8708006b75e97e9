namespace CityPatrol.Game.Core;

/// <summary>The reasons a hold on <see cref="GameFreeze"/> can have; each names the thing that froze the game.</summary>
public static class FreezeReasons
{
    /// <summary>The pause popup of a running mission.</summary>
    public const string Pause = "Pause";

    /// <summary>The mission complete or mission failed popup.</summary>
    public const string Result = "Result";

    /// <summary>The quit prompt; it lives across scene loads, so its hold does too.</summary>
    public const string QuitPrompt = "QuitPrompt";

    /// <summary>A full-screen advertisement (interstitial, rewarded video, app-open ad) over the game.</summary>
    public const string FullScreenAd = "FullScreenAd";
}
