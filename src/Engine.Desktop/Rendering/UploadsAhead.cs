using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using EngineCamera = CityPatrol.Engine.Rendering.Camera;
using EngineMesh = CityPatrol.Engine.Rendering.Mesh;
using EngineTexture = CityPatrol.Engine.Rendering.Texture;
using UiImage = CityPatrol.Engine.UI.Image;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>
/// What the loaded scene may draw later (hidden objects and panels, cars not yet in view, a map camera kept off
/// until the ride starts), uploaded a few at a time once the scene is on screen, so a first sight of them
/// neither waits nor allocates mid-ride. The same look over the scene tells the GPU caches what to keep.
/// </summary>
internal sealed class UploadsAhead
{
    private const int PerFrame = 8;

    private readonly Queue<object> _uploads = new();
    private readonly HashSet<object> _queued = new(ReferenceEqualityComparer.Instance);

    // Cameras of the loaded scene that draw into a texture; one that is off then draws its picture once ahead,
    // so its render texture and the driver's first use of it are behind the player before it is first shown.
    private readonly Queue<EngineCamera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<UiImage> _images = [];
    private readonly List<EngineCamera> _allCameras = [];

    /// <summary>
    /// Looks over every object of the loaded world, off ones too: what it refers to goes into
    /// <paramref name="keep"/>, and what is not yet on the GPU (the merged static geometry aside) is queued.
    /// </summary>
    public void Plan(GameRuntime runtime, HashSet<object> keep)
    {
        _renderers.Clear();
        runtime.FindObjectsOfType(_renderers, includeInactive: true);
        _uploads.Clear();
        _queued.Clear();
        foreach (var r in _renderers)
        {
            if (r.Mesh is { } mesh)
            {
                keep.Add(mesh);
                if (!r.IsStatic && mesh.VertexCount > 0)
                {
                    Queue(mesh);
                }
            }

            if (r.Material?.Texture is { } texture)
            {
                keep.Add(texture);
                Queue(texture);
            }
        }

        _images.Clear();
        runtime.FindObjectsOfType(_images, includeInactive: true);
        foreach (var image in _images)
        {
            if (image.Sprite is { } sprite)
            {
                keep.Add(sprite);
                if (sprite.RenderTarget is { } shown)
                {
                    keep.Add(shown);
                }
                else
                {
                    Queue(sprite);
                }
            }
        }

        _cameras.Clear();
        runtime.FindObjectsOfType(_allCameras, includeInactive: true);

        // Lowest depth first, as cameras draw: a picture that another camera shows is there before that camera draws.
        _allCameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var camera in _allCameras)
        {
            if (camera.Target is { } target)
            {
                keep.Add(target);
                _cameras.Enqueue(camera);
            }
        }

        _queued.Clear();
        _renderers.Clear();
        _images.Clear();
        _allCameras.Clear();
    }

    /// <summary>Uploads the next few queued meshes, textures and sprites.</summary>
    public void Step(GpuMeshCache meshes, GpuTextureCache textures)
    {
        for (var n = 0; n < PerFrame && _uploads.TryDequeue(out var next); n++)
        {
            switch (next)
            {
                case EngineMesh mesh:
                    meshes.Get(mesh);
                    break;
                case EngineTexture texture:
                    textures.Get(texture);
                    break;
                case Sprite sprite:
                    textures.Get(sprite);
                    break;
            }
        }
    }

    /// <summary>The next queued camera that is off and still has a texture to draw into, or null.</summary>
    public EngineCamera? NextCameraOff()
    {
        while (_cameras.TryDequeue(out var camera))
        {
            // One that is on draws anyway; one gone, or without a texture now, has nothing to draw ahead.
            if (!camera.IsDestroyed && !camera.IsActiveAndEnabled && camera.Target is not null)
            {
                return camera;
            }
        }

        return null;
    }

    // Many renderers share a mesh or a texture (every wheel, every limb of a rider): each goes in the queue once.
    private void Queue(object resource)
    {
        if (_queued.Add(resource))
        {
            _uploads.Enqueue(resource);
        }
    }
}
