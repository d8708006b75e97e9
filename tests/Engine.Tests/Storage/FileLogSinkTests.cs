/*
 * Exercises FileLogSink against real files in a temporary directory: line format, when lines reach
 * the file, rotation, reopening and file mode. Some tests go through Log, which supplies level and
 * frame number, while others hand LogEntry values straight to the sink to control exactly what is
 * written. Most pass a fixed clock so that the output is predictable. Content is read either after
 * the sink is disposed or through ReadLog while it is still open.
 */
using System.Runtime.Versioning;
using System.Text;
using CityPatrol.Engine.Diagnostics;

namespace CityPatrol.Engine.Tests.Storage;

/// <summary>The log file in the data folder.</summary>
public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// Every part of the time differs from zero and the milliseconds fill three digits, so a
    /// dropped or badly padded field shows up in the exact comparison.
    /// </summary>
    private static readonly DateTime Noon = new(2030, 6, 1, 12, 34, 56, 789, DateTimeKind.Local);

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private string LogPath => _dir.File(FileLogSink.FileName);

    /// <summary>Reads the file the way another program would while the game still has it open.</summary>
    private string ReadLog()
    {
        // The sink still holds the file open for writing, so this reader has to share write
        // access; with FileShare.Read alone the open would fail on Windows.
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

    /// <summary>Every line, info too, is in the file as soon as it is written, in a frame or outside one: a kill in
    /// the middle of a long frame (the start-up's) once lost its info lines.</summary>
    [Fact]
    public void Every_line_is_in_the_file_as_it_is_written()
    {
        using var sink = new FileLogSink(_dir.Path, () => Noon);
        // No FrameSource is set here, and the lines are expected to carry frame 0.
        var log = new Log();
        log.AddSink(sink);

        log.Info("one");
        Assert.Contains("[info] frame 0: one", ReadLog(), StringComparison.Ordinal);
        log.Warning("two");
        Assert.Contains("[warning] frame 0: two", ReadLog(), StringComparison.Ordinal);
        log.Info("three");
        Assert.Contains("three", ReadLog(), StringComparison.Ordinal);
        log.Error("four");
        Assert.Contains("[error] frame 0: four", ReadLog(), StringComparison.Ordinal);
        log.Info("five");
        Assert.Contains("five", ReadLog(), StringComparison.Ordinal);
        log.EndFrame();
        // EndFrame must add no line of its own and repeat none: five calls, five lines. The last
        // newline would yield an empty sixth piece, which RemoveEmptyEntries drops.
        Assert.Equal(5, ReadLog().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void Every_line_of_a_frame_is_in_the_file_when_the_frame_ends()
    {
        using var sink = new FileLogSink(_dir.Path, () => Noon);
        var runtime = new GameRuntime(new Log());
        runtime.Log.AddSink(sink);
        runtime.RunFrame(1f / 60f);
        // Written after one frame has ended and before the next begins, so the line belongs to no
        // running frame; it is looked for once the second frame is over.
        runtime.Log.Info("between frames");
        runtime.RunFrame(1f / 60f);
        Assert.Contains("between frames", ReadLog(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_rotates_while_running_keeping_one_old_file()
    {
        const long limit = 2000;
        using (var sink = new FileLogSink(_dir.Path, () => Noon, limit))
        {
            for (var i = 0; i < 200; i++)
            {
                sink.Write(new LogEntry(LogLevel.Info, "line " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 0));
            }

            sink.Flush();
        }

        var files = Directory.GetFiles(_dir.Path).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(new[] { FileLogSink.OldFileName, FileLogSink.FileName }, files);
        Assert.InRange(new FileInfo(LogPath).Length, 1, limit + 100);
        // The old file is at least as long as the limit, so a rotation comes only once the limit
        // is reached. The extra 100 bytes leave room for the line that crosses it.
        Assert.InRange(new FileInfo(_dir.File(FileLogSink.OldFileName)).Length, limit, limit + 100);

        // Nothing is lost between the two files' last rotation and the newest line is last.
        var lines = File.ReadAllLines(_dir.File(FileLogSink.OldFileName)).Concat(File.ReadAllLines(LogPath)).ToArray();
        var numbers = lines.Select(l => int.Parse(l.Split("line ")[1], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(199, numbers[^1]);
        // The run starts at numbers[0] rather than 0 because each rotation replaces the old file,
        // so the earliest lines are gone. What remains must have no gap or repeat across the two
        // files.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_not_thrown()
    {
        // A directory at the log's own path makes opening it as a file fail on each platform,
        // without relying on permissions.
        Directory.CreateDirectory(LogPath);
        var sink = FileLogSink.TryOpen(_dir.Path, out var problem);
        Assert.Null(sink);
        Assert.False(string.IsNullOrEmpty(problem));
    }

    [Fact]
    public void A_new_session_appends_to_the_log()
    {
        for (var session = 0; session < 2; session++)
        {
            // Disposed at the end of each pass, so the second session opens a file that the first
            // has already closed.
            using var sink = new FileLogSink(_dir.Path, () => Noon);
            sink.Write(new LogEntry(LogLevel.Info, "session " + session, 0));
            sink.Flush();
        }

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("session 0", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("session 1", lines[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// The "fresh" line adds about 46 bytes, so the case 1000 bytes below RotateSize stays under it
    /// even after the write. Only the size found at open can therefore cause a rotation.
    /// </summary>
    [Theory]
    [InlineData(FileLogSink.RotateSize + 1, true)]
    [InlineData(FileLogSink.RotateSize - 1000, false)]
    [InlineData(10, false)]
    public void A_log_over_five_megabytes_at_open_becomes_the_old_log(long existingSize, bool rotates)
    {
        // An old log is already there, 11 bytes long, so its length afterwards tells whether it
        // was replaced or left alone.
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
            // Splitting on colon and space leaves the clock time whole, as its colons have no
            // space after them; the last piece is the message.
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

        // Neither this call nor the Flush after it may throw on the disposed sink.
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
