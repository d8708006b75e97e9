using CityPatrol.Engine.Diagnostics;

namespace CityPatrol.Engine.Platform;

/// <summary>Platform services for tests and the headless host: remembers what was asked, opens nothing.</summary>
public sealed class RecordingPlatformServices : PlatformServicesBase
{
    private readonly List<string> _opened = [];
    private readonly List<string?> _refused = [];

    public RecordingPlatformServices(Log? log = null)
        : base(log)
    {
    }

    /// <summary>Addresses that would have been opened, in their normalized form, in order.</summary>
    public IReadOnlyList<string> OpenedAddresses => _opened;

    /// <summary>Addresses that were refused, as given.</summary>
    public IReadOnlyList<string?> RefusedAddresses => _refused;

    /// <summary>How many times Quit was called.</summary>
    public int QuitCount { get; private set; }

    /// <summary>Whether opening an address works (false: as on a machine with no browser).</summary>
    public bool CanOpen { get; set; } = true;

    protected override bool Launch(string normalizedAddress)
    {
        _opened.Add(normalizedAddress);
        return CanOpen;
    }

    protected override void OnRefused(string? address) => _refused.Add(address);

    protected override void OnQuit() => QuitCount++;
}
