using CityPatrol.Engine.Storage;

namespace CityPatrol.Game.Core;

/// <summary>
/// What the player should know about the saved game at start, as one line for the main menu, or none: a
/// damaged save was moved aside, or the save cannot be written. Registered as a runtime service by the
/// executable; the menu shows <see cref="Line"/> when there is one.
/// </summary>
public sealed class StoreNotice
{
    public const string MovedAsideLine = "Your saved game could not be read; it was set aside and a new one started.";

    public const string NotKeptLine = "Your saved game cannot be written here: changes will not be kept.";

    public StoreNotice(string? line) => Line = line;

    public string? Line { get; }

    /// <summary>The notice for the store as it opened.</summary>
    public static StoreNotice From(SqlitePreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        if (preferences.MovedAsidePath is not null)
        {
            return new StoreNotice(preferences.IsPersistent ? MovedAsideLine : MovedAsideLine + " Changes will not be kept.");
        }

        return new StoreNotice(preferences.IsPersistent ? null : NotKeptLine);
    }
}
