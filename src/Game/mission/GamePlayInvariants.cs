using System.Globalization;
using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Mission;

/// <summary>
/// The frozen-state rule of the gameplay scene, checkable at any frame: time stands still exactly while a
/// popup that freezes the game is open (pause, a result, the quit prompt, a full-screen ad), and each such
/// popup is open exactly while its hold on <see cref="GameFreeze"/> exists. The challans panel freezes nothing:
/// time runs under it unless something else holds the game. Under the loading bar the
/// mission's own holds are gone, so the bar fills. A popup counts as open from the moment it is asked to
/// open until it is asked to close, animation included.
/// </summary>
public static class GamePlayInvariants
{
    /// <summary>Null when the rule holds (or another scene is up); otherwise what is wrong.</summary>
    public static string? Check(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Scenes.ActiveScene?.Name != GameConstants.GamePlayScene)
        {
            return null;
        }

        var freeze = runtime.TryGetService<GameFreeze>();
        var expected = freeze?.ExpectedTimeScale ?? 1f;
        var scale = runtime.Time.TimeScale;
        if (scale != expected)
        {
            return $"The time scale is {Number(scale)} but the holds [{Holds(freeze)}] call for {Number(expected)}.";
        }

        var adShown = runtime.FindObjectOfType<AdOverlay>() is { IsShowingFullScreen: true };
        var adHeld = freeze?.IsHeld(FreezeReasons.FullScreenAd) ?? false;
        if (adShown != adHeld)
        {
            return adShown ? "A full-screen ad is up but does not hold the game frozen." : "A full-screen ad hold remains with no ad up.";
        }

        var promptHeld = freeze?.IsHeld(FreezeReasons.QuitPrompt) ?? false;
        if (exit.Of(runtime) is { } prompt && prompt.exitcall != promptHeld)
        {
            return prompt.exitcall ? "The quit prompt is open but does not hold the game frozen." : "A quit prompt hold remains with the prompt closed.";
        }

        var controller = runtime.FindObjectOfType<LogicController>();
        if (controller is null)
        {
            return null;
        }

        var pauseHeld = freeze?.IsHeld(FreezeReasons.Pause) ?? false;
        var resultHeld = freeze?.IsHeld(FreezeReasons.Result) ?? false;
        if (controller.loading is { ActiveSelf: true })
        {
            return pauseHeld || resultHeld ? $"The loading bar is up while the mission still holds the game [{Holds(freeze)}]." : null;
        }

        var pauseOpen = IsOpen(controller.pausePanel);
        if (pauseOpen != pauseHeld)
        {
            return pauseOpen ? "The pause popup is open over a running game." : "The game is held for a pause with no pause popup open.";
        }

        var resultOpen = IsOpen(controller.missionComplete) || IsOpen(controller.missionFailed);
        if (resultOpen != resultHeld)
        {
            return resultOpen ? "A result popup is open over a running game." : "The game is held for a result with no result popup open.";
        }

        return null;
    }

    private static bool IsOpen(GameObject? popup) => popup?.GetComponent<PanelAnimation>() is { IsOpen: true };

    private static string Holds(GameFreeze? freeze) => freeze is null ? "" : string.Join(", ", freeze.Holds);

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
