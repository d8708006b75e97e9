/*
 * Puts a directory where FileLogSink or SqlitePreferences expects its file and checks that the
 * message names the path and the cause. The log reports through TryOpen's out parameter, while the
 * store logs an error and carries on without persistence. A last test covers the modes of folders
 * and file when the log folder is missing.
 */
using System.Runtime.Versioning;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Storage;

namespace CityPatrol.Engine.Tests.Storage;

/// <summary>A folder where the log or the store file should be is named as the cause (it was "Access to the path ... is denied").</summary>
public sealed class FolderInTheWayTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_folder_named_like_the_log_is_reported_as_a_folder()
    {
        Directory.CreateDirectory(_dir.File(FileLogSink.FileName));
        Assert.Null(FileLogSink.TryOpen(_dir.Path, out var problem));
        Assert.Equal($"{_dir.File(FileLogSink.FileName)} is a folder, not a file; move or delete that folder", problem);
    }

    [Fact]
    public void A_folder_named_like_the_store_is_reported_as_a_folder_and_values_live_in_memory()
    {
        Directory.CreateDirectory(_dir.File(SqlitePreferences.FileName));
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        using var prefs = new SqlitePreferences(_dir.Path, log);
        Assert.False(prefs.IsPersistent);
        // Assert.Single also requires that the failed open is logged as one error, not repeated by
        // later steps.
        var error = Assert.Single(sink.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains($"{_dir.File(SqlitePreferences.FileName)} is a folder, not a file", error.Message, StringComparison.Ordinal);
        prefs.SetInt("k", 1);
        Assert.Equal(1, prefs.GetInt("k"));
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void A_missing_log_folder_is_made_user_only()
    {
        var nested = Path.Combine(_dir.Path, "a", "b");
        // The body is empty because constructing the sink is enough to create the folders and the
        // file; no line has to be written.
        using (var sink = new FileLogSink(nested))
        {
        }

        const UnixFileMode folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        Assert.Equal(folder, File.GetUnixFileMode(nested));
        // The parent "a" was missing too, so it must get the same mode as the innermost folder.
        Assert.Equal(folder, File.GetUnixFileMode(Path.GetDirectoryName(nested)!));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(nested, FileLogSink.FileName)));
    }
}
