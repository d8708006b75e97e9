using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace CityPatrol.Desktop.Tests.Window;

/// <summary>
/// A display for window tests: the session's own when DISPLAY is set, otherwise a private Xvfb started on a
/// free display number and stopped at the end. <see cref="Unavailable"/> says why there is none.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly Process? _xvfb;

    public DisplayFixture()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }

        if (!OperatingSystem.IsLinux())
        {
            Unavailable = "window tests start a virtual screen only on Linux, and DISPLAY is not set";
            return;
        }

        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Unavailable = "DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)";
            return;
        }

        for (var n = 87; n < 160 && Display is null; n++)
        {
            if (InUse(n))
            {
                continue;
            }

            var process = Start(xvfb, n);
            if (WaitForSocket(process, n))
            {
                _xvfb = process;
                Display = $":{n}";
            }
            else
            {
                Stop(process);
            }
        }

        Unavailable = Display is null ? "Xvfb did not start on any free display number" : null;
    }

    /// <summary>The DISPLAY value to give a child process, or null.</summary>
    public string? Display { get; }

    public string? Unavailable { get; }

    public void Dispose()
    {
        if (_xvfb is not null)
        {
            Stop(_xvfb);
        }
    }

    private static Process Start(string xvfb, int display)
    {
        var info = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { $":{display}", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp", "-noreset" })
        {
            info.ArgumentList.Add(arg);
        }

        var process = Process.Start(info)!;

        // Drain its chatter so a full pipe can never stall it.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>A display is taken while its lock file names a live process (a stale lock Xvfb replaces itself).</summary>
    private static bool InUse(int display)
    {
        var lockFile = $"/tmp/.X{display}-lock";
        if (!File.Exists(lockFile))
        {
            return false;
        }

        try
        {
            var pid = int.Parse(File.ReadAllText(lockFile).Trim(), CultureInfo.InvariantCulture);
            using var owner = Process.GetProcessById(pid);
            return !owner.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or IOException or OverflowException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Ready once its socket takes connections (a stale socket file from an old run does not count).</summary>
    private static bool WaitForSocket(Process process, int display)
    {
        var endpoint = new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{display}");
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (process.HasExited)
            {
                return false;
            }

            try
            {
                using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                probe.Connect(endpoint);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }

        return false;
    }

    /// <summary>Asks Xvfb to end (so it removes its lock and socket), and kills it if it does not.</summary>
    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                using (var term = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]))
                {
                    term.WaitForExit(5000);
                }

                if (!process.WaitForExit(5000))
                {
                    process.Kill();
                    process.WaitForExit(5000);
                }
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }

        process.Dispose();
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
