using System.Globalization;
using System.Text;
using CityPatrol.Engine.Platform;

namespace CityPatrol.Engine.Diagnostics;

/// <summary>
/// Appends log lines to <c>log.txt</c> in the data folder, each with local time and level.
/// Every line reaches the file (the system's, not yet the disk's) as it is written, so a game that is killed or
/// crashes, in a frame or in the start-up before the first one, leaves every line it wrote behind. Lines are few
/// (scene loads, warnings); a frame that writes none costs nothing. Past <see cref="RotateSize"/> the file becomes <c>log.old.txt</c> (replacing any
/// older one) and a new one is started, at open and while the game runs.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "log.txt";
    public const string OldFileName = "log.old.txt";

    /// <summary>A log larger than this becomes log.old.txt and a new one is started.</summary>
    public const long RotateSize = 5 * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(false);
    private static readonly SystemClock Clock = new();

    private readonly Func<DateTime> _now;
    private readonly string _oldPath;
    private readonly long _rotateSize;
    private StreamWriter _writer;
    private long _size;
    private long _rotateAt;
    private bool _buffered;
    private bool _disposed;

    public FileLogSink(string directory)
        : this(directory, static () => Clock.Now)
    {
    }

    internal FileLogSink(string directory, Func<DateTime> now, long rotateSize = RotateSize)
    {
        ArgumentNullException.ThrowIfNull(directory);
        _now = now;
        _rotateSize = rotateSize;
        Storage.DataFolder.EnsureExists(directory);
        FilePath = Path.Combine(directory, FileName);
        _oldPath = Path.Combine(directory, OldFileName);
        RotateIfLarge();
        _writer = OpenWriter();
        // Still large here only when it could not be moved aside: try again after another RotateSize.
        _rotateAt = _size <= _rotateSize ? _rotateSize : _size + _rotateSize;
    }

    public string FilePath { get; }

    /// <summary>
    /// Opens the log in <paramref name="directory"/>, or returns null with the reason when the file cannot be
    /// opened (a folder in its place, no permission, a read-only disk): the game then logs to the console only.
    /// </summary>
    public static FileLogSink? TryOpen(string directory, out string? problem)
    {
        try
        {
            problem = null;
            return new FileLogSink(directory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = FileProblem.Describe(Path.Combine(directory, FileName), ex);
            return null;
        }
    }

    public void Write(in LogEntry entry)
    {
        if (_disposed)
        {
            return;
        }

        Span<char> stamp = stackalloc char[32];
        _now().TryFormat(stamp, out var length, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var level = entry.Level switch
        {
            LogLevel.Warning => " [warning] ",
            LogLevel.Error => " [error] ",
            _ => " [info] ",
        };
        Span<char> frame = stackalloc char[12];
        entry.Frame.TryFormat(frame, out var frameLength, provider: CultureInfo.InvariantCulture);

        _writer.Write(stamp[..length]);
        _writer.Write(level);
        _writer.Write("frame ");
        _writer.Write(frame[..frameLength]);
        _writer.Write(": ");
        _writer.WriteLine(entry.Message);
        _size += length + level.Length + 6 + frameLength + 2 + Utf8.GetByteCount(entry.Message) + Environment.NewLine.Length;
        _buffered = true;
        Flush();

        if (_size > _rotateAt)
        {
            Rotate();
        }
    }

    public void Flush()
    {
        if (!_disposed && _buffered)
        {
            _buffered = false;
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

    private StreamWriter OpenWriter()
    {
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

        var stream = new FileStream(FilePath, options);
        _size = stream.Length;
        return new StreamWriter(stream, Utf8, 16 * 1024) { AutoFlush = false };
    }

    private void RotateIfLarge()
    {
        var info = new FileInfo(FilePath);
        if (!info.Exists || info.Length <= _rotateSize)
        {
            return;
        }

        try
        {
            File.Move(FilePath, _oldPath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep appending to the big file rather than lose the log.
        }
    }

    // Mid-run: the full file becomes the old one and writing goes on in a fresh file. If the disk refuses
    // the move, the log goes on growing in the file it has (tried again after another RotateSize); if it
    // refuses to reopen the file, the file log stops and the console carries on.
    private void Rotate()
    {
        _writer.Flush();
        _buffered = false;
        _writer.Dispose();
        RotateIfLarge();
        try
        {
            _writer = OpenWriter();
            _rotateAt = _size + _rotateSize;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _disposed = true;
        }
    }
}
