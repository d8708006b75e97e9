using System.Numerics;
using CityPatrol.Engine.Desktop.Native;
using CityPatrol.Engine.Diagnostics;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>
/// What leaves the renderer besides the picture: a screenshot of the next frame when asked, and, while a
/// recorder is set, the merged static chunks each time they change (the draws it is told as they happen).
/// </summary>
internal sealed class FrameCapture
{
    private readonly Log _log;
    private readonly List<RecordedChunk> _recordedChunks = [];
    private string? _screenshotPath;
    private int _recordedStaticVersion = -1;
    private IFrameRecorder? _recorder;

    public FrameCapture(Log log) => _log = log;

    public IFrameRecorder? Recorder
    {
        get => _recorder;
        set
        {
            _recorder = value;
            _recordedStaticVersion = -1;
        }
    }

    /// <summary>A screenshot is asked for or a recorder listens: every frame must be drawn.</summary>
    public bool Waiting => _screenshotPath is not null || _recorder is not null;

    /// <summary>The outcome of the last screenshot request: its path and whether it was written.</summary>
    public (string Path, bool Saved)? LastScreenshot { get; private set; }

    public void RequestScreenshot(string path)
    {
        _screenshotPath = path;
        LastScreenshot = null;
    }

    /// <summary>Tells the recorder the merged chunks when they changed since it was last told.</summary>
    public void RecordStatic(StaticWorldBatches batches)
    {
        if (_recorder is not { } recorder || _recordedStaticVersion == batches.Version)
        {
            return;
        }

        _recordedStaticVersion = batches.Version;
        _recordedChunks.Clear();
        foreach (var set in batches.Sets)
        {
            var e = set.Group.Emission;
            for (var i = 0; i < set.Meshes.Length; i++)
            {
                _recordedChunks.Add(new RecordedChunk(set.Meshes[i], set.Bounds[i].Min, set.Bounds[i].Max, set.Group.Unlit,
                    new Vector3(e.R, e.G, e.B), set.Group.Layers));
            }
        }

        recorder.StaticChunks(_recordedChunks);
    }

    /// <summary>Saves what is drawn so far if a screenshot was asked for; call inside drawing, after everything is drawn.</summary>
    public void TakeScreenshotIfAsked()
    {
        if (_screenshotPath is not { } path)
        {
            return;
        }

        _screenshotPath = null;
        LastScreenshot = (path, Save(path));
    }

    private bool Save(string path)
    {
        try
        {
            var saved = ScreenCapture.SavePng(path);
            if (saved)
            {
                _log.Info($"Screenshot saved to {path}");
            }
            else
            {
                _log.Error($"Screenshot could not be written to {path}");
            }

            return saved;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _log.Error($"Screenshot could not be written to {path}: {ex.Message}");
            return false;
        }
    }
}
