/*
 * Holds the sun's colour and strength, and joins the runtime's set of enabled lights on enable and
 * leaves it on disable, keeping disabled lights out.
 */
using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.Rendering;

/// <summary>The sun: light along its transform's Forward.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    protected override void OnEnable() => EnabledSet<DirectionalLight>.Of(Runtime).Add(this);

    protected override void OnDisable() => EnabledSet<DirectionalLight>.Of(Runtime).Remove(this);
}
