using System.Globalization;
using CityPatrol.Engine;
using CityPatrol.Engine.Storage;

namespace CityPatrol.Game.Core;

/// <summary>
/// Stored values that index something, checked where they are read: a value outside its range (edited by hand,
/// written by an older or newer game) means the key's default everywhere, with one warning per run.
/// </summary>
public static class StoredValues
{
    /// <summary>The equipped bike: "VehicleSelected" when it is 0 to 7, else bike 0 (with one warning).</summary>
    public static int VehicleSelected(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var stored = runtime.TryGetService<IPreferences>()?.GetInt(GameConstants.VehicleSelected, 0) ?? 0;
        if ((uint)stored < GameConstants.BikeCount)
        {
            return stored;
        }

        WarnOnce(runtime, GameConstants.VehicleSelected, string.Create(
            CultureInfo.InvariantCulture,
            $"Stored \"{GameConstants.VehicleSelected}\" is {stored}, outside 0 to {GameConstants.BikeCount - 1}; bike 0 is used."));
        return 0;
    }

    private static void WarnOnce(GameRuntime runtime, string key, string message)
    {
        var warned = runtime.TryGetService<WarnedKeys>();
        if (warned is null)
        {
            warned = new WarnedKeys();
            runtime.SetService(warned);
        }

        if (warned.Keys.Add(key))
        {
            runtime.Log.Warning(message);
        }
    }

    /// <summary>The keys already warned about in this run.</summary>
    private sealed class WarnedKeys
    {
        public HashSet<string> Keys { get; } = new(StringComparer.Ordinal);
    }
}
