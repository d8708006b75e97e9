using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;

namespace CityPatrol.Game.City;

/// <summary>
/// Baked static geometry of one part of the city (a block, the roads), one mesh per material and layer.
/// <see cref="Flush"/> turns what was collected into static renderer objects; a builder that fills up is
/// flushed early so no mesh outgrows the backend's vertex limit.
/// </summary>
internal sealed class CityGeometry
{
    private const int Margin = 4000;

    private readonly SceneContext _ctx;
    private readonly CityMaterials _materials;
    private readonly CityMeshBuilder[] _builders = [new(), new(), new(), new(), new(), new()];
    private readonly string[] _names = ["Surfaces", "Props", "WarmWindows", "CoolWindows", "LampGlow", "Beacons"];
    private GameObject? _parent;
    private string _prefix = "City";
    private readonly int[] _parts = new int[6];

    public CityGeometry(SceneContext ctx, CityMaterials materials)
    {
        _ctx = ctx;
        _materials = materials;
    }

    public CityMaterials Materials => _materials;

    /// <summary>Renderers made so far.</summary>
    public int RendererCount { get; private set; }

    /// <summary>Opaque city surfaces: asphalt, sidewalks, buildings, dark windows.</summary>
    public CityMeshBuilder Surface => Get(0);

    /// <summary>Opaque street furniture (lamp posts, trees), on the props layer.</summary>
    public CityMeshBuilder Props => Get(1);

    public CityMeshBuilder WarmWindows => Get(2);

    public CityMeshBuilder CoolWindows => Get(3);

    /// <summary>Lamp heads, on the props layer.</summary>
    public CityMeshBuilder LampGlow => Get(4);

    public CityMeshBuilder Beacons => Get(5);

    /// <summary>Starts collecting for a new part, put under <paramref name="parent"/>.</summary>
    public void Begin(GameObject parent, string prefix)
    {
        _parent = parent;
        _prefix = prefix;
        Array.Clear(_parts);
    }

    public void Flush()
    {
        for (var k = 0; k < _builders.Length; k++)
        {
            FlushOne(k);
        }
    }

    private CityMeshBuilder Get(int kind)
    {
        var builder = _builders[kind];
        if (builder.VertexCount > CityMeshBuilder.VertexBudget - Margin)
        {
            FlushOne(kind);
        }

        return builder;
    }

    private void FlushOne(int kind)
    {
        var builder = _builders[kind];
        if (builder.IsEmpty)
        {
            return;
        }

        var part = _parts[kind]++;
        var name = part == 0 ? $"{_prefix} {_names[kind]}" : $"{_prefix} {_names[kind]} {part + 1}";
        var go = _ctx.Create(name, _parent);
        go.IsStatic = true;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = builder.Build(name);
        renderer.Material = kind switch
        {
            0 or 1 => _materials.Surface,
            2 => _materials.WarmWindows,
            3 => _materials.CoolWindows,
            4 => _materials.LampGlow,
            _ => _materials.Beacon,
        };
        renderer.IsStatic = true;
        renderer.Layers = kind switch
        {
            1 or 4 => CityLayers.Props,
            2 or 3 => CityLayers.Lights,
            _ => CityLayers.World,
        };
        builder.Clear();
        RendererCount++;
    }
}
