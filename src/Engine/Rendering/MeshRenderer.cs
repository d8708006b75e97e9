using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform. Static renderers (buildings, roads) never move after the scene
/// is built; the backend merges them into a few large batches when the scene loads.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>Never moves after the scene build; merged into static batches.</summary>
    public bool IsStatic { get; set; }

    /// <summary>Drawn only by cameras whose <see cref="Camera.CullingMask"/> has one of these bits.</summary>
    public int Layers { get; set; } = 1;

    protected override void OnEnable() => EnabledSet<MeshRenderer>.Of(Runtime).Add(this);

    protected override void OnDisable() => EnabledSet<MeshRenderer>.Of(Runtime).Remove(this);
}
