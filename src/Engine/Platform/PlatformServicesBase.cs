using CityPatrol.Engine.Diagnostics;

namespace CityPatrol.Engine.Platform;

/// <summary>Address checking and the quit flag, shared by the real and the recording services.</summary>
public abstract class PlatformServicesBase : IPlatformServices
{
    private readonly Log? _log;

    protected PlatformServicesBase(Log? log)
    {
        _log = log;
    }

    public bool IsQuitRequested { get; private set; }

    public event EventHandler? QuitRequested;

    public bool OpenUrl(string address)
    {
        if (!AddressPolicy.TryNormalize(address, out var normalized))
        {
            OnRefused(address);
            _log?.Warning($"Refused to open '{AddressPolicy.ForLog(address)}': only absolute http and https addresses are opened.");
            return false;
        }

        return Launch(normalized);
    }

    public void Quit()
    {
        OnQuit();
        if (IsQuitRequested)
        {
            return;
        }

        IsQuitRequested = true;
        QuitRequested?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Opens an address that passed <see cref="AddressPolicy"/>, in its normalized form.</summary>
    protected abstract bool Launch(string normalizedAddress);

    /// <summary>Called for each refused address, before the warning is logged.</summary>
    protected virtual void OnRefused(string? address)
    {
    }

    /// <summary>Called for every <see cref="Quit"/> call, the repeated ones too.</summary>
    protected virtual void OnQuit()
    {
    }

    /// <summary>Logs a warning, if there is a log.</summary>
    protected void Warn(string message) => _log?.Warning(message);
}
