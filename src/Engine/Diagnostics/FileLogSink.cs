using System.Globalization;
using System.Text;

namespace CityPatrol.Engine.Diagnostics;

/// <summary>
/// Appends log lines to <c>log.txt</c> in the data folder, each with local time and level.
/// Lines are buffered and reach the file on <see cref="Flush"/> and right after an Error, so the
/// line that explains a crash is on disk before the crash.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "log.txt";
    public const string OldFileName = "log.old.txt";

    /// <summary>A log larger than this at open is kept as log.old.txt and a new one started.</summary>
    public const long RotateSize = 5 * 1024 * 1024;

    private readonly StreamWriter _writer;
    private readonly Func<DateTime> _now;
    private bool _disposed;

    public FileLogSink(string directory)
        : this(directory, static () => DateTime.Now)
    {
    }

    internal FileLogSink(string directory, Func<DateTime> now)
    {
        ArgumentNullException.ThrowIfNull(directory);
        _now = now;
        Directory.CreateDirectory(directory);
        FilePath = Path.Combine(directory, FileName);
        RotateIfLarge(FilePath, Path.Combine(directory, OldFileName));

        var options = new FileStreamOptions
        {
            Mode = FileMode.Append,
            Access = FileAccess.Write,
            // Readable while the game runs, e.g. by `tail -f`.
            Share = FileShare.Read | FileShare.Delete,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        _writer = new StreamWriter(new FileStream(FilePath, options), new UTF8Encoding(false), 16 * 1024)
        {
            AutoFlush = false,
        };
    }

    public string FilePath { get; }

    public void Write(in LogEntry entry)
    {
        if (_disposed)
        {
            return;
        }

        Span<char> stamp = stackalloc char[32];
        _now().TryFormat(stamp, out var length, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        _writer.Write(stamp[..length]);
        _writer.Write(entry.Level switch
        {
            LogLevel.Warning => " [warning] ",
            LogLevel.Error => " [error] ",
            _ => " [info] ",
        });
        _writer.Write("frame ");
        Span<char> frame = stackalloc char[12];
        entry.Frame.TryFormat(frame, out length, provider: CultureInfo.InvariantCulture);
        _writer.Write(frame[..length]);
        _writer.Write(": ");
        _writer.WriteLine(entry.Message);
        if (entry.Level == LogLevel.Error)
        {
            _writer.Flush();
        }
    }

    public void Flush()
    {
        if (!_disposed)
        {
            _writer.Flush();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _writer.Dispose();
    }

    private static void RotateIfLarge(string path, string oldPath)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length <= RotateSize)
        {
            return;
        }

        try
        {
            File.Move(path, oldPath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep appending to the big file rather than lose the log.
        }
    }
}
