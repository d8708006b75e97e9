using CityPatrol.Engine.Desktop.Native;
using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Desktop.UI;

/// <summary>
/// Rasterises, ahead of need, the font sizes a scene's texts will ask for, including those of panels that are
/// still hidden (popups, the controls card). Each size costs a millisecond or two the first time it is drawn,
/// and a panel with three new sizes used to make the frame that opened it visibly late. The renderer makes the
/// sizes one a frame from the frame after the scene's first one, so neither the load nor any frame waits for many.
/// </summary>
public sealed class FontWarmup(FontLibrary fonts)
{
    private readonly Queue<(FontCache Cache, int Size)> _pending = new();
    private readonly List<Text> _texts = [];

    public int Pending => _pending.Count;

    /// <summary>Notes the sizes the texts of <paramref name="runtime"/>'s scene need at the current window size.</summary>
    public void Plan(GameRuntime runtime)
    {
        _pending.Clear();
        _texts.Clear();
        runtime.FindObjectsOfType(_texts, includeInactive: true);
        foreach (var text in _texts)
        {
            if (text.GetComponentInParent<Canvas>() is not { } canvas)
            {
                continue;
            }

            var cache = fonts.For(text.Font);
            var size = FontCache.SizeFor(text.FontSize * canvas.CurrentScaleFactor);
            if (!cache.Has(size) && !_pending.Contains((cache, size)))
            {
                _pending.Enqueue((cache, size));
            }
        }

        _texts.Clear();
    }

    /// <summary>Called once a frame outside drawing: makes at most one size.</summary>
    public void Step()
    {
        while (_pending.TryDequeue(out var next))
        {
            if (!next.Cache.Has(next.Size))
            {
                next.Cache.Get(next.Size);
                return;
            }
        }
    }
}
