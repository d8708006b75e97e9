using CityPatrol.Engine;
using CityPatrol.Engine.Platform;

namespace CityPatrol.Game.Frontend;

/// <summary>Opens a link through the platform, which refuses (and logs) anything but http and https.</summary>
internal static class LinkOpener
{
    public static void Open(GameRuntime runtime, string address, string what)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            runtime.Log.Info($"No address is set for the {what}; nothing opened.");
            return;
        }

        if (runtime.TryGetService<IPlatformServices>() is { } platform)
        {
            platform.OpenUrl(address);
        }
    }
}
