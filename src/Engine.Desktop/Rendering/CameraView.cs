using System.Numerics;
using CityPatrol.Engine.Core;
using Raylib_cs;
using EngineCamera = CityPatrol.Engine.Rendering.Camera;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>
/// One camera's view for a frame: the raylib camera to begin 3D mode with, its clip distances, and the same
/// view-projection in System.Numerics terms for culling, so what is culled is exactly what raylib would draw.
/// </summary>
public readonly struct CameraView
{
    private CameraView(Vector3 position, float near, float far, Camera3D camera3D, Matrix4x4 viewProjection)
    {
        Position = position;
        Near = near;
        Far = far;
        Camera3D = camera3D;
        ViewProjection = viewProjection;
        Frustum = Frustum.FromViewProjection(viewProjection);
    }

    public Vector3 Position { get; }

    public float Near { get; }

    public float Far { get; }

    public Camera3D Camera3D { get; }

    public Matrix4x4 ViewProjection { get; }

    public Frustum Frustum { get; }

    /// <param name="camera">The engine camera, looking along its transform's Forward with its Up.</param>
    /// <param name="aspect">Width over height of the surface it draws on.</param>
    public static CameraView Of(EngineCamera camera, float aspect)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var t = camera.Transform;
        return Of(t.Position, t.Rotation, camera.FieldOfView, camera.Orthographic, camera.OrthographicSize,
            camera.NearPlane, camera.FarPlane, aspect);
    }

    public static CameraView Of(Vector3 position, Quaternion rotation, float fieldOfView, bool orthographic,
        float orthographicSize, float nearPlane, float farPlane, float aspect)
    {
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var near = nearPlane > 1e-4f ? nearPlane : 1e-4f;
        var far = farPlane > near + 1e-3f ? farPlane : near + 1e-3f;
        aspect = aspect > 1e-6f && float.IsFinite(aspect) ? aspect : 1f;

        var view = Matrix4x4.CreateLookAt(position, position + forward, up);
        Matrix4x4 projection;
        Camera3D camera3D;
        if (orthographic)
        {
            // raylib's orthographic fovy is the visible height.
            var height = MathF.Max(orthographicSize, 1e-3f) * 2f;
            projection = Matrix4x4.CreateOrthographic(height * aspect, height, near, far);
            camera3D = new Camera3D(position, position + forward, up, height, CameraProjection.Orthographic);
        }
        else
        {
            var fov = Math.Clamp(fieldOfView, 1f, 179f);
            projection = Matrix4x4.CreatePerspectiveFieldOfView(MathUtil.ToRadians(fov), aspect, near, far);
            camera3D = new Camera3D(position, position + forward, up, fov, CameraProjection.Perspective);
        }

        return new CameraView(position, near, far, camera3D, view * projection);
    }
}
