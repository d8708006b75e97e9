using System.Globalization;
using CityPatrol.Engine.Diagnostics;

namespace CityPatrol.Game.Core;

/// <summary>
/// The game's door to both analytics services, registered as a runtime service. A failing or missing
/// service never changes what the game does: the failure is logged once as a warning and play goes on.
/// Players can switch analytics off in the settings.
/// </summary>
public sealed class Analytics
{
    public const string PrimaryService = "primary";
    public const string CustomService = "second";
    public const string LevelProgression = "LevelProgression";

    private readonly IAnalyticsService? _primary;
    private readonly ICustomEventService? _custom;
    private readonly Log? _log;
    private bool _warned;

    public Analytics(IAnalyticsService? primary, ICustomEventService? custom, Log? log = null)
    {
        _primary = primary;
        _custom = custom;
        _log = log;
    }

    public bool Enabled { get; set; } = true;

    /// <summary>"Level" followed by the selected level index in decimal.</summary>
    public static string LevelValue(int levelIndex) => "Level" + levelIndex.ToString(CultureInfo.InvariantCulture);

    public void LogEvent(string eventName, string parameterName, string parameterValue)
    {
        if (!Enabled || _primary is null)
        {
            return;
        }

        try
        {
            _primary.LogEvent(eventName, parameterName, parameterValue);
        }
        catch (Exception ex)
        {
            // Whatever a sink throws, the caller's operation (a win, a restart) must go on past this call.
            WarnOnce(ex);
        }
    }

    public void LogCustomEvent(string eventName)
    {
        if (!Enabled || _custom is null)
        {
            return;
        }

        try
        {
            _custom.LogCustomEvent(eventName);
        }
        catch (Exception ex)
        {
            // Whatever a sink throws, the caller's operation (a win, a restart) must go on past this call.
            WarnOnce(ex);
        }
    }

    /// <summary>"LevelProgression" with the given parameter and "Level" + the currently selected level.</summary>
    public void LevelProgress(string parameter) => LogEvent(LevelProgression, parameter, LevelValue(GameConstants.levelSelected));

    private void WarnOnce(Exception ex)
    {
        if (_warned)
        {
            return;
        }

        _warned = true;
        _log?.Warning($"Analytics are unavailable and will be skipped: {ex.GetType().Name}: {ex.Message}");
    }
}
