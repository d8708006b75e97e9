using System.Diagnostics;
using System.Globalization;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Tests.Storage;

namespace CityPatrol.Engine.Tests.Diagnostics;

/// <summary>
/// Kills a process that logs (tests/PrefsWriter --log) right after it reports a line written, and finds that
/// line in log.txt: info lines and warnings alike, also those of a frame that never ends.
/// </summary>
public sealed class LogDurabilityTests : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(25, false)]
    [InlineData(25, true)]
    public async Task The_line_written_just_before_a_kill_is_in_the_file(int lines, bool afterWarning)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        Assert.True(File.Exists(writer), "PrefsWriter.dll should be copied next to the tests: " + writer);
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(writer);
        info.ArgumentList.Add("--log");
        info.ArgumentList.Add(_dir.Path);

        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(Deadline);
        var last = lines - 1;
        try
        {
            for (var n = 0; n < lines; n++)
            {
                await process.StandardInput.WriteLineAsync();
                await process.StandardInput.FlushAsync();
                await Expect(process, n.ToString(CultureInfo.InvariantCulture), errors, timeout.Token);
                if (n < last || afterWarning)
                {
                    await Expect(process, "w" + n.ToString(CultureInfo.InvariantCulture), errors, timeout.Token);
                }
            }
        }
        finally
        {
            // Killed at once (SIGKILL): no exit handler, no flush.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync(CancellationToken.None);
        }

        var text = await File.ReadAllTextAsync(Path.Combine(_dir.Path, FileLogSink.FileName));
        for (var n = 0; n <= last; n++)
        {
            Assert.Contains($": frame line {n}\n", text, StringComparison.Ordinal);
        }

        // Without waiting for its acknowledgement the last warning may or may not have been written by then.
        if (afterWarning)
        {
            Assert.Contains($"[warning] frame {last + 2}: warning line {last}\n", text, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Killed inside its first frame, the start-up's lines and the frame's own are in the file: a start-up that
    /// takes half a second and is killed leaves "starting" behind (those lines once waited for the frame's end).
    /// </summary>
    [Fact]
    public async Task A_kill_inside_the_first_frame_keeps_the_start_up_lines_and_the_frames_own()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(writer);
        info.ArgumentList.Add("--log");
        info.ArgumentList.Add(_dir.Path);
        info.ArgumentList.Add("--hold-first-frame");
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(Deadline);
        try
        {
            await Expect(process, "h0", errors, timeout.Token);
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync(CancellationToken.None);
        }

        var text = await File.ReadAllTextAsync(Path.Combine(_dir.Path, FileLogSink.FileName));
        Assert.Contains(": writer starting\n", text, StringComparison.Ordinal);
        Assert.Contains(": frame line 0\n", text, StringComparison.Ordinal);
    }

    private static async Task Expect(Process process, string expected, Task<string> errors, CancellationToken token)
    {
        var line = await process.StandardOutput.ReadLineAsync(token);
        if (line is null)
        {
            await process.WaitForExitAsync(token);
            Assert.Fail($"writer exited with {process.ExitCode}: {await errors}");
        }

        Assert.Equal(expected, line);
    }
}
