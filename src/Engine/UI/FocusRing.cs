using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Engine.UI;

/// <summary>
/// The ring drawn around the focused button: four bars on a canvas of its own above every other one, in window
/// pixels, taking no pointer. Made the first time it is shown and kept across scene loads.
/// </summary>
internal sealed class FocusRing
{
    public const string CanvasName = "FocusRing";
    public const int CanvasSortOrder = 30000;
    private const float Gap = 3f;
    private const float Thickness = 4f;

    private static readonly Color Outline = Color.FromHex("#101318").WithAlpha(0.8f);
    private static readonly Color Glow = Color.FromHex("#FFD54A");

    private readonly GameRuntime _runtime;
    private readonly RectTransform[] _bars = new RectTransform[8];
    private GameObject? _root;

    public FocusRing(GameRuntime runtime) => _runtime = runtime;

    public bool Visible => _root is { IsDestroyed: false, ActiveSelf: true };

    public UiRect Rect { get; private set; }

    public void Show(UiRect target)
    {
        if (_root is null || _root.IsDestroyed)
        {
            Build();
        }

        // Around the button, outside it, so its label and look stay untouched; as thick on a large window as the
        // interface is large there.
        var scale = MathF.Max(1f, MathF.Round(UiSystem.ScreenSizeFor(_runtime).Y / 720f * 2f) / 2f);
        var gap = Gap * scale;
        var thickness = Thickness * scale;
        var outer = UiRect.FromEdges(target.Left - gap - thickness, target.Top - gap - thickness, target.Right + gap + thickness, target.Bottom + gap + thickness);
        if (Rect != outer || !_root!.ActiveSelf)
        {
            Rect = outer;
            Place(0, outer, thickness + 2f);
            Place(4, UiRect.FromEdges(outer.Left + 1f, outer.Top + 1f, outer.Right - 1f, outer.Bottom - 1f), thickness);
        }

        _root!.SetActive(true);
    }

    public void Hide()
    {
        if (_root is { IsDestroyed: false, ActiveSelf: true })
        {
            _root.SetActive(false);
        }
    }

    private void Place(int first, UiRect r, float width)
    {
        Bar(_bars[first], r.Left, r.Top, r.Width, width);
        Bar(_bars[first + 1], r.Left, r.Bottom - width, r.Width, width);
        Bar(_bars[first + 2], r.Left, r.Top, width, r.Height);
        Bar(_bars[first + 3], r.Right - width, r.Top, width, r.Height);
    }

    private static void Bar(RectTransform bar, float x, float y, float w, float h)
    {
        bar.SizeDelta = new Vector2(w, h);
        bar.AnchoredPosition = new Vector2(x, -y);
    }

    private void Build()
    {
        var canvas = UiBuilder.CreateCanvas(_runtime, CanvasName, CanvasSortOrder);
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ScaleFactor = 1f;
        _root = canvas.GameObject;
        _runtime.KeepAcrossLoads(_root);
        for (var i = 0; i < _bars.Length; i++)
        {
            var image = UiBuilder.CreatePanel(_root, i < 4 ? "Outline" : "Ring", UiAnchor.TopLeft, Vector2.Zero, i < 4 ? Outline : Glow);
            image.RaycastTarget = false;
            _bars[i] = image.RectTransform;
        }

        _root.SetActive(false);
    }
}
