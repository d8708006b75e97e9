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

    protected override void OnEnable() => EnabledSet<Camera>.Of(Runtime).Add(this);

    protected override void OnDisable() => EnabledSet<Camera>.Of(Runtime).Remove(this);
}
