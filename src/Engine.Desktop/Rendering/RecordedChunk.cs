using System.Numerics;
using Raylib_cs;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>A merged static chunk as the renderer draws it: mesh, world bounds, shading and layers.</summary>
public readonly record struct RecordedChunk(Mesh Mesh, Vector3 Min, Vector3 Max, bool Unlit, Vector3 Emission, int Layers);
