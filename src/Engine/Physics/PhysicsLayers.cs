namespace CityPatrol.Engine.Physics;

/// <summary>
/// Layer masks for physics queries. A collider's layer is its object's <see cref="Core.GameObject.Layer"/>
/// (0 to 31, 0 unless set), and a mask holds one bit per layer.
/// </summary>
public static class PhysicsLayers
{
    public const int All = -1;

    public static int Mask(int layer) => 1 << (layer & 31);

    public static int Mask(int layer, int other) => Mask(layer) | Mask(other);
}
