using CityPatrol.Engine;
using CityPatrol.Engine.Platform;

namespace CityPatrol.Game.Frontend;

/// <summary>Opens a link through the platform, which refuses (and logs) anything but http and https.</summary>
internal static class LinkOpener
{
    /// <summary>Whether the page was handed to a browser.</summary>
    public static bool Open(GameRuntime runtime, string address, string what)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            runtime.Log.Info($"No address is set for the {what}; nothing opened.");
            return false;
        }

        return runtime.TryGetService<IPlatformServices>() is { } platform && platform.OpenUrl(address);
    }
}
