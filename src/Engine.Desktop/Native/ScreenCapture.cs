using Raylib_cs;

namespace CityPatrol.Engine.Desktop.Native;

/// <summary>
/// Reads the frame being drawn back from the GPU, to save it as a PNG or to check pixels.
/// Call after everything is drawn and before <c>EndDrawing</c>: after the buffer swap the back buffer's
/// contents are undefined (glReadPixels reads the back buffer). raylib batches 2D shapes and text until
/// EndDrawing, so the batch is flushed first or the HUD would be missing from the picture.
/// </summary>
public static class ScreenCapture
{
    /// <summary>
    /// The current frame as an RGBA8 image at render resolution. The caller frees it with
    /// <c>Raylib.UnloadImage</c>.
    /// </summary>
    public static Image Grab()
    {
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    /// <summary>Saves the current frame as a PNG, user-only on Unix, creating the folder (user-only) if needed. Returns false if
    /// raylib could not write it.</summary>
    public static bool SavePng(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException("raylib picks the format from the extension; use .png.", nameof(path));
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            CreateFolder(folder);
        if (!OperatingSystem.IsWindows())
        {
            // Made user-only before raylib writes it, so the picture is never readable by others, even for a moment.
            using (new FileStream(path, new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite }))
            {
            }

            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        var image = Grab();
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Missing folders are made user-only on Unix, each missing parent too; a folder that exists keeps its mode.
    private static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }

        var missing = new Stack<string>();
        for (var dir = folder; !string.IsNullOrEmpty(dir) && !Directory.Exists(dir); dir = Path.GetDirectoryName(dir))
        {
            missing.Push(dir);
        }

        while (missing.TryPop(out var dir))
        {
            Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>Colour of one pixel of a grabbed image; (0, 0) is the top-left corner.</summary>
    public static Color Sample(Image image, int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, image.Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, image.Height);
        return Raylib.GetImageColor(image, x, y);
    }
}
