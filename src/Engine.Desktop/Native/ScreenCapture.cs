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

    /// <summary>Saves the current frame as a PNG, creating the folder if needed. Returns false if raylib could not write it.</summary>
    public static bool SavePng(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException("raylib picks the format from the extension; use .png.", nameof(path));
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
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
