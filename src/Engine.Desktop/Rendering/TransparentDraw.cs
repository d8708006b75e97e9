using System.Numerics;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>A see-through renderer waiting to be drawn, with what its place in the back-to-front order needs.</summary>
public readonly record struct TransparentDraw(MeshRenderer Renderer, Matrix4x4 World, float DistanceSquared, int Queue)
{
    /// <summary>
    /// Lower queues first; within a queue the furthest first, so nearer glass blends over further. A delegate
    /// made once: sorting with an IComparer would make a new one on every sort.
    /// </summary>
    public static readonly Comparison<TransparentDraw> BackToFront = Compare;

    private static int Compare(TransparentDraw x, TransparentDraw y)
    {
        var byQueue = x.Queue.CompareTo(y.Queue);
        return byQueue != 0 ? byQueue : y.DistanceSquared.CompareTo(x.DistanceSquared);
    }
}
