namespace CityPatrol.Desktop.Tests.Window;

/// <summary>
/// Test classes that start the real game in a window run one after another, not side by side: several games
/// drawing at once on a loaded machine slow each other past the timings their screenshots rely on.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RealWindows
{
    public const string Name = "Real windows";
}
