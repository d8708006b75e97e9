using System.Runtime.Versioning;
using System.Text;
using CityPatrol.Engine.Diagnostics;

namespace CityPatrol.Engine.Tests.Storage;

/// <summary>The log file in the data folder.</summary>
public sealed class FileLogSinkTests : IDisposable
{
    private static readonly DateTime Noon = new(2030, 6, 1, 12, 34, 56, 789, DateTimeKind.Local);

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private string LogPath => _dir.File(FileLogSink.FileName);

    /// <summary>Reads the file the way another program would while the game still has it open.</summary>
    private string ReadLog()
    {
        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    [Fact]
    public void Lines_carry_time_level_frame_and_message()
    {
        using (var sink = new FileLogSink(_dir.Path, () => Noon))
        {
            var log = new Log { FrameSource = () => 120 };
            log.AddSink(sink);
            log.Info("started");
            log.Warning("slow frame");
            log.Error("lost the bike");
            log.Info("Straße ✓");
            log.Flush();
        }

        Assert.Equal(
            "2030-06-01 12:34:56.789 [info] frame 120: started\n"
            + "2030-06-01 12:34:56.789 [warning] frame 120: slow frame\n"
            + "2030-06-01 12:34:56.789 [error] frame 120: lost the bike\n"
            + "2030-06-01 12:34:56.789 [info] frame 120: Straße ✓\n",
            File.ReadAllText(LogPath).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Lines_are_buffered_until_flush_or_an_error()
    {
        using var sink = new FileLogSink(_dir.Path, () => Noon);
        var log = new Log();
        log.AddSink(sink);

        log.Info("one");
        log.Warning("two");
        Assert.Equal("", ReadLog());

        log.Error("three");
        var afterError = ReadLog();
        Assert.Contains("one", afterError, StringComparison.Ordinal);
        Assert.Contains("[error] frame 0: three", afterError, StringComparison.Ordinal);

        log.Info("four");
        Assert.DoesNotContain("four", ReadLog(), StringComparison.Ordinal);
        log.Flush();
        Assert.Contains("four", ReadLog(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_session_appends_to_the_log()
    {
        for (var session = 0; session < 2; session++)
        {
            using var sink = new FileLogSink(_dir.Path, () => Noon);
            sink.Write(new LogEntry(LogLevel.Info, "session " + session, 0));
            sink.Flush();
        }

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("session 0", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("session 1", lines[1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(FileLogSink.RotateSize + 1, true)]
    [InlineData(FileLogSink.RotateSize, false)]
    [InlineData(10, false)]
    public void A_log_over_five_megabytes_at_open_becomes_the_old_log(long existingSize, bool rotates)
    {
        File.WriteAllBytes(_dir.File(FileLogSink.OldFileName), "older still"u8.ToArray());
        using (var stream = File.Create(LogPath))
        {
            stream.SetLength(existingSize);
        }

        using (var sink = new FileLogSink(_dir.Path, () => Noon))
        {
            sink.Write(new LogEntry(LogLevel.Info, "fresh", 0));
            sink.Flush();
        }

        var logLength = new FileInfo(LogPath).Length;
        var oldLength = new FileInfo(_dir.File(FileLogSink.OldFileName)).Length;
        if (rotates)
        {
            Assert.Equal(existingSize, oldLength);
            Assert.Equal("fresh", File.ReadAllText(LogPath).TrimEnd().Split(": ")[^1]);
        }
        else
        {
            Assert.Equal("older still".Length, oldLength);
            Assert.True(logLength > existingSize);
        }
    }

    [Fact]
    public void Writing_after_dispose_is_ignored()
    {
        var sink = new FileLogSink(_dir.Path, () => Noon);
        sink.Write(new LogEntry(LogLevel.Info, "kept", 0));
        sink.Dispose();

        sink.Write(new LogEntry(LogLevel.Error, "late", 0));
        sink.Flush();

        var text = File.ReadAllText(LogPath);
        Assert.Contains("kept", text, StringComparison.Ordinal);
        Assert.DoesNotContain("late", text, StringComparison.Ordinal);
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void A_new_log_is_readable_by_its_user_only()
    {
        using var sink = new FileLogSink(_dir.Path);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LogPath));
    }
}
