using System.ComponentModel;
using System.Diagnostics;
using CityPatrol.Engine.Diagnostics;

namespace CityPatrol.Engine.Platform;

/// <summary>Opens addresses with the desktop's own opener and records quit requests for the host.</summary>
public sealed class DesktopPlatformServices : PlatformServicesBase
{
    private readonly Func<ProcessStartInfo, bool> _start;

    public DesktopPlatformServices(Log log)
        : this(log, StartDetached)
    {
    }

    /// <summary>For tests: <paramref name="start"/> stands in for starting the process.</summary>
    internal DesktopPlatformServices(Log log, Func<ProcessStartInfo, bool> start)
        : base(log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _start = start;
    }

    protected override bool Launch(string normalizedAddress)
    {
        var startInfo = CreateStartInfo(normalizedAddress);
        try
        {
            if (_start(startInfo))
            {
                return true;
            }
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Warn($"Could not open {normalizedAddress} with {startInfo.FileName}: {ex.Message}");
            return false;
        }

        Warn($"Could not open {normalizedAddress} with {startInfo.FileName}.");
        return false;
    }

    /// <summary>
    /// How an address that passed <see cref="AddressPolicy"/> is launched: on Linux and macOS the
    /// opener gets it as one argument with no shell in between; on Windows the shell opens it,
    /// which is only safe because the scheme was checked first.
    /// </summary>
    internal static ProcessStartInfo CreateStartInfo(string normalizedAddress)
    {
        if (OperatingSystem.IsWindows())
        {
            return new ProcessStartInfo(normalizedAddress) { UseShellExecute = true };
        }

        var startInfo = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
        };
        startInfo.ArgumentList.Add(normalizedAddress);
        return startInfo;
    }

    private static bool StartDetached(ProcessStartInfo startInfo)
    {
        // The opener hands over to the browser and exits; the runtime reaps it, nothing waits on it.
        // A null process is success too: the Windows shell may pass the address to a running browser.
        using var process = Process.Start(startInfo);
        return true;
    }
}
