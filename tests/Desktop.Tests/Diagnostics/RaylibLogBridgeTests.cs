/*
 * Pins how RaylibLogBridge.LevelOf maps a raylib trace level and message text to the engine's
 * LogLevel, one pair per row.
 */
using CityPatrol.Engine.Desktop.Diagnostics;
using CityPatrol.Engine.Diagnostics;
using Raylib_cs;

namespace CityPatrol.Desktop.Tests.Diagnostics;

public sealed class RaylibLogBridgeTests
{
    /// <summary>
    /// The two playback-device rows drop from Warning to Info, the second showing that text after
    /// the phrase does not matter. The other Warning rows stay Warning, so the level alone cannot
    /// decide, and Fatal folds into Error.
    /// </summary>
    [Theory]
    [InlineData(TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device", LogLevel.Info)]
    [InlineData(TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device (card 31)", LogLevel.Info)]
    [InlineData(TraceLogLevel.Warning, "FILEIO: [x.png] Failed to open file", LogLevel.Warning)]
    [InlineData(TraceLogLevel.Warning, "TEXTURE: Failed to load texture", LogLevel.Warning)]
    [InlineData(TraceLogLevel.Error, "GLFW: Error: 65543", LogLevel.Error)]
    [InlineData(TraceLogLevel.Fatal, "anything", LogLevel.Error)]
    [InlineData(TraceLogLevel.Info, "DISPLAY: Device initialized successfully", LogLevel.Info)]
    public void Only_the_missing_sound_device_is_kept_below_its_raylib_level(TraceLogLevel level, string message, LogLevel expected) =>
        Assert.Equal(expected, RaylibLogBridge.LevelOf(level, message));
}
