using CityPatrol.Engine;

namespace CityPatrol.Game.Core;

/// <summary>
/// Whether something other than the player is at the controls (the demo's riding bot, a test's). The game asks
/// only this; whatever drives it says when it takes the controls and when it lets go.
/// </summary>
public sealed class DemoDriver
{
    private DemoDriver()
    {
    }

    /// <summary>Whether a driver has the controls now.</summary>
    public bool IsDriving { get; private set; }

    /// <summary>The runtime's flag, created on first use.</summary>
    public static DemoDriver Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var demo = runtime.TryGetService<DemoDriver>();
        if (demo is null)
        {
            demo = new DemoDriver();
            runtime.SetService(demo);
        }

        return demo;
    }

    /// <summary>A driver takes the controls.</summary>
    public void TakeControls() => IsDriving = true;

    /// <summary>The driver lets go; from now on what happens is the player's doing.</summary>
    public void LetGo() => IsDriving = false;
}
