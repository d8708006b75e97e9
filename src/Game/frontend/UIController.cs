using System.Collections;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Scheduling;
using CityPatrol.Game.Ads;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// The general button utility of the menus: scene loads, restart, pause and resume, links, and the quit prompt.
/// Every load first lets game time run again (a screen left while paused must not arrive frozen); the quit
/// prompt's own hold is left alone, it is released only by closing the prompt.
/// </summary>
public sealed class UIController : Component
{
    /// <summary>The scene's background music; kept across loads once "LoadingScreen" is asked for.</summary>
    public GameObject? bgSound;

    private Routine? _pendingFreeze;

    /// <summary>Lets time run and loads <paramref name="level_name"/>; for "LoadingScreen" the music comes along.</summary>
    public void LoadLevel(string level_name)
    {
        RunTime(Runtime);
        if (string.Equals(level_name, GameConstants.LoadingScreenScene, StringComparison.Ordinal) && bgSound is { IsDestroyed: false } music)
        {
            Runtime.KeepAcrossLoads(music);
        }

        Runtime.Scenes.Load(level_name);
    }

    /// <summary>Lets time run, shows <paramref name="loading"/> (its bar is not driven) and loads "GamePlay" at once.</summary>
    public void LoadLevelWithLoading(GameObject loading)
    {
        RunTime(Runtime);
        ArgumentNullException.ThrowIfNull(loading);
        loading.SetActive(true);
        Runtime.Scenes.Load(GameConstants.GamePlayScene);
    }

    /// <summary>Lets time run, reloads the active scene, hides the banners and logs the restart.</summary>
    public void Restart()
    {
        RunTime(Runtime);
        Runtime.Scenes.Reload();
        AdsMaster.Instance?.HideAllBanner();
        Runtime.TryGetService<Analytics>()?.LevelProgress("Restart");
    }

    /// <summary>Opens the quit prompt, as the back key does; nothing when no prompt exists.</summary>
    public void Quit() => exit.Of(Runtime)?.Exit();

    /// <summary>Opens an address in the browser; the platform refuses anything but http and https, with a log line.</summary>
    public void OpenURL(string URL)
    {
        if (Runtime.TryGetService<IPlatformServices>() is { } platform)
        {
            platform.OpenUrl(URL);
        }
    }

    /// <summary>Shows <paramref name="pauseMenu"/> and freezes the game 0.2 s of game time later.</summary>
    public void PauseMenu(GameObject pauseMenu)
    {
        ArgumentNullException.ThrowIfNull(pauseMenu);
        pauseMenu.SetActive(true);
        StopRoutine(_pendingFreeze);
        _pendingFreeze = StartRoutine(DelayedFreeze());
    }

    /// <summary>
    /// Hides <paramref name="pauseMenu"/> and lets time run. A freeze still pending from <see cref="PauseMenu"/> is
    /// cancelled, so a quick pause and resume never leaves the game frozen with its pause panel gone.
    /// </summary>
    public void Resume(GameObject pauseMenu)
    {
        ArgumentNullException.ThrowIfNull(pauseMenu);
        pauseMenu.SetActive(false);
        StopRoutine(_pendingFreeze);
        _pendingFreeze = null;
        GameFreeze.Of(Runtime).Release(FreezeReasons.Pause);
    }

    /// <summary>Drops the holds a scene's own pause and result panels keep; the loaders call it before loading.</summary>
    internal static void RunTime(CityPatrol.Engine.GameRuntime runtime)
    {
        var freeze = GameFreeze.Of(runtime);
        freeze.Release(FreezeReasons.Pause);
        freeze.Release(FreezeReasons.Result);
    }

    private IEnumerator DelayedFreeze()
    {
        yield return Wait.Seconds(0.2f);
        _pendingFreeze = null;
        GameFreeze.Of(Runtime).Hold(FreezeReasons.Pause);
    }
}
