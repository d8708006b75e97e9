/*
 * Decides whether tests that need an unwritable file can run, by making one and trying to open it
 * for writing. The constructor turns the probe's reason, if there is one, into xUnit's Skip text.
 * Tests call Protect to set and clear the flag on their own files.
 */
using System.Diagnostics;

namespace CityPatrol.Engine.Tests.Storage;

/// <summary>
/// A fact that needs a file nobody may write, even the root user the tests may run as: made with
/// <c>chattr +i</c>. Skipped, saying why, where that cannot be done (no chattr, no permission, not Linux).
/// </summary>
public sealed class ImmutableFileFactAttribute : FactAttribute
{
    /// <summary>
    /// Null means the flag works here. Lazy keeps the answer, so chattr is not probed again for
    /// every attribute instance.
    /// </summary>
    private static readonly Lazy<string?> Unavailable = new(Probe);

    public ImmutableFileFactAttribute()
    {
        if (Unavailable.Value is { } why)
        {
            Skip = "Needs a write-protected file: " + why;
        }
    }

    /// <summary>
    /// Switch protection off again before cleaning up, since a file with the flag set cannot be
    /// deleted.
    /// </summary>
    public static void Protect(string path, bool on) => Chattr(on ? "+i" : "-i", path);

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "not Linux";
        }

        var dir = Directory.CreateTempSubdirectory("cp-immutable-").FullName;
        var file = Path.Combine(dir, "probe");
        try
        {
            File.WriteAllText(file, "x");
            Chattr("+i", file);
            try
            {
                // A successful exit from chattr is not taken as proof; only a failed open for
                // writing counts.
                using var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite);
                return "chattr +i does not stop writes here";
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            finally
            {
                // This runs before the outer finally, which could not delete the folder while the
                // file was still protected.
                Chattr("-i", file);
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return ex.Message;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Chattr(string flag, string path)
    {
        var info = new ProcessStartInfo("chattr") { UseShellExecute = false, RedirectStandardError = true };
        info.ArgumentList.Add(flag);
        info.ArgumentList.Add(path);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("chattr did not start");
        // Reading to the end before waiting avoids a deadlock if chattr fills the error pipe and
        // blocks.
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"chattr {flag} failed: {error.Trim()}");
        }
    }
}
