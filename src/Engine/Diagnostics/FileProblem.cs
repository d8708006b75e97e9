namespace CityPatrol.Engine.Diagnostics;

/// <summary>Why a file of the game could not be opened, in words that name the cause.</summary>
public static class FileProblem
{
    /// <summary>
    /// The cause of <paramref name="error"/> for <paramref name="path"/>: a folder where the file should be, a
    /// missing folder, or the system's own message with the path (no permission, a read-only disk, a full disk).
    /// </summary>
    public static string Describe(string path, Exception error)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(error);
        if (Directory.Exists(path))
        {
            return $"{path} is a folder, not a file; move or delete that folder";
        }

        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder) && File.Exists(folder))
        {
            return $"{folder} is a file, not a folder";
        }

        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            return $"the folder {folder} does not exist and could not be made: {error.Message}";
        }

        return error is UnauthorizedAccessException
            ? $"no permission to write {path} or its folder: {error.Message}"
            : error.Message;
    }
}
