using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;

namespace CityPatrol.Game.City;

/// <summary>State shared by the parts of one city build: the scene, the options, the seeded random source and the baked geometry.</summary>
internal sealed class CityBuild
{
    public CityBuild(SceneContext ctx, CityOptions options, GameObject root)
    {
        Ctx = ctx;
        Options = options;
        Root = root;
        Random = new Random(options.Seed);
        Geometry = new CityGeometry(ctx, new CityMaterials());
    }

    private LoosePropMeshes? _looseMeshes;

    public SceneContext Ctx { get; }

    public CityOptions Options { get; }

    public GameObject Root { get; }

    /// <summary>The one random source of the build, drawn from in a fixed order so a seed always gives the same city.</summary>
    public Random Random { get; }

    public CityGeometry Geometry { get; }

    public List<BuildingInfo> Buildings { get; } = [];

    /// <summary>A 1 m cylinder of radius 1 along Y, scaled into poles and trunks.</summary>
    public Mesh UnitCylinder { get; } = MeshFactory.Cylinder(1f, 1f, 8, "City Cylinder");

    /// <summary>A sphere of radius 1, scaled into tree crowns.</summary>
    public Mesh UnitSphere { get; } = MeshFactory.Sphere(1f, 4, 7, "City Sphere");

    /// <summary>Shared meshes of the bins, benches and hydrants, made on first use.</summary>
    public LoosePropMeshes LooseMeshes => _looseMeshes ??= new LoosePropMeshes();

    public float HalfRoad => Options.RoadWidth * 0.5f;

    /// <summary>Distance from a road's centre line to the back of its sidewalk.</summary>
    public float Edge => HalfRoad + Options.SidewalkWidth;

    public float Range(float min, float max) => min + ((max - min) * (float)Random.NextDouble());

    public bool Chance(float p) => Random.NextDouble() < p;

    public T Pick<T>(T[] items) => items[Random.Next(items.Length)];

    public GameObject Group(string name, GameObject? parent = null)
    {
        var go = Ctx.Create(name, parent ?? Root);
        go.IsStatic = true;
        return go;
    }
}
