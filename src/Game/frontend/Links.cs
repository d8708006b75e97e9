using CityPatrol.Engine;

namespace CityPatrol.Game.Frontend;

/// <summary>The runtime's link settings: a service when the game set one up, else the file read on first use.</summary>
public static class Links
{
    public static LinkSettings Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var links = runtime.TryGetService<LinkSettings>();
        if (links is null)
        {
            links = LinkSettings.Load(runtime.Log);
            runtime.SetService(links);
        }

        return links;
    }
}
