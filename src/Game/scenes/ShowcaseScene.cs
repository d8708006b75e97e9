using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// A small lit street block with a turning camera: the first thing the window shows until the menus exist,
/// and the scene the window tests draw.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static void Build(SceneContext ctx)
    {
        var runtime = ctx.Runtime;
        var sun = ctx.Create("Sun").AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.4f, -1f, -0.3f), Vector3.UnitY);

        var ground = ctx.Create("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = MeshFactory.Plane(200, 200);
        ground.Material = new Material(Color.FromHex("#3A3F44"));
        ground.IsStatic = true;

        var box = MeshFactory.Box(1, 1, 1);
        var random = new Random(7);
        for (var x = -4; x <= 4; x++)
        {
            for (var z = -4; z <= 4; z++)
            {
                if (x == 0 || z == 0)
                {
                    continue; // the crossing streets
                }

                var height = 4f + (float)(random.NextDouble() * 18);
                var building = ctx.Create($"Building {x},{z}").AddComponent<MeshRenderer>();
                building.Mesh = box;
                building.Material = new Material(Color.Lerp(Color.FromHex("#8C8A85"), Color.FromHex("#C9B79C"), (float)random.NextDouble()));
                building.IsStatic = true;
                building.Transform.LocalPosition = new Vector3(x * 12, height / 2, z * 12);
                building.Transform.LocalScale = new Vector3(9, height, 9);
            }
        }

        var cameraObject = ctx.Create("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60;
        cameraObject.AddComponent<OrbitCamera>();
    }

    /// <summary>Circles the crossing slowly, on real time.</summary>
    private sealed class OrbitCamera : Component
    {
        protected override void LateUpdate()
        {
            var angle = (float)Time.UnscaledTotalTime * 0.15f;
            Transform.Position = new Vector3(MathF.Cos(angle) * 60, 28, MathF.Sin(angle) * 60);
            Transform.LookAt(new Vector3(0, 4, 0));
        }
    }
}
