using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.Rendering;

/// <summary>
/// A perspective (or top-down orthographic) view from its object's transform, looking along Forward. The
/// camera with no target texture and the lowest <see cref="Depth"/> draws the screen; cameras with a
/// <see cref="Target"/> draw into that texture first (the mini-map).
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;

    public float NearPlane { get; set; } = 0.3f;

    public float FarPlane { get; set; } = 600f;

    public bool Orthographic { get; set; }

    /// <summary>Half the visible height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 30f;

    public Color Background { get; set; } = new(0.55f, 0.7f, 0.9f);

    public RenderTarget? Target { get; set; }

    public float Depth { get; set; }

    /// <summary>Which renderer layers this camera draws.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Whether the world's fog applies to this camera's view.</summary>
    public bool Fog { get; set; } = true;

    /// <summary>Whether this camera draws static renderers (the merged city): off for a view of what moves only.</summary>
    public bool DrawStatic { get; set; } = true;

    /// <summary>Whether this camera draws renderers that are not static: off for a picture of the fixed scene.</summary>
    public bool DrawMoving { get; set; } = true;

    private readonly float[] _layerDistances = new float[32];
    private int _limitedLayers;

    /// <summary>
    /// Draws what is on <paramref name="layers"/> only within <paramref name="distance"/> of the camera (measured to
    /// the nearest point of its bounds); zero or less lifts the limit. Small things far off cost the software
    /// rasteriser as much per triangle as big ones near, and show as a few pixels.
    /// </summary>
    public void SetLayerDistance(int layers, float distance)
    {
        for (var bit = 0; bit < 32; bit++)
        {
            if ((layers & (1 << bit)) == 0)
            {
                continue;
            }

            var limited = distance > 0f && float.IsFinite(distance);
            _layerDistances[bit] = limited ? distance : 0f;
            _limitedLayers = limited ? _limitedLayers | (1 << bit) : _limitedLayers & ~(1 << bit);
        }
    }

    /// <summary>
    /// How far something on <paramref name="layers"/> is drawn: the furthest of its layers' limits, and no limit
    /// (positive infinity) when one of its layers has none.
    /// </summary>
    public float LayerDistance(int layers)
    {
        if ((layers & ~_limitedLayers) != 0 || layers == 0)
        {
            return float.PositiveInfinity;
        }

        var furthest = 0f;
        for (var bits = layers; bits != 0; bits &= bits - 1)
        {
            furthest = MathF.Max(furthest, _layerDistances[System.Numerics.BitOperations.TrailingZeroCount(bits)]);
        }

        return furthest;
    }

    protected override void OnEnable() => EnabledSet<Camera>.Of(Runtime).Add(this);

    protected override void OnDisable() => EnabledSet<Camera>.Of(Runtime).Remove(this);
}
