/*
 * Feeds one HashCode in a fixed order (size and static version, settings, sun, cameras, single
 * renderers, interface items) and returns its int. The helpers take the hash by ref because
 * HashCode is a mutable struct: on a copy, what they add would be lost. RaylibRenderer.ShouldDraw
 * compares the result with that of the last picture drawn. HashCode is seeded per process, so a
 * signature means something only within one run.
 */
using System.Runtime.CompilerServices;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using EngineCamera = CityPatrol.Engine.Rendering.Camera;
using EngineColor = CityPatrol.Engine.Rendering.Color;
using UiImage = CityPatrol.Engine.UI.Image;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>
/// A hash of what a frame would show: every camera's place and settings, every single renderer's place,
/// mesh and material, the merged world's version, the light, and every interface item's rectangle, colour
/// and content. Two frames with the same signature draw the same picture, so the second need not be drawn.
/// Objects count by identity, so a text given a new string of the same letters counts as a change (a frame
/// drawn for nothing, never one missed).
/// </summary>
internal static class FrameSignature
{
    public static int Of(List<EngineCamera> cameras, List<MeshRenderer> singles, IReadOnlyList<UiDrawItem>? ui, DirectionalLight? sun,
        RenderSettings settings, int width, int height, int staticVersion)
    {
        var hash = new HashCode();
        hash.Add(width);
        hash.Add(height);
        // Merged geometry enters only through this number; its chunks are not walked.
        hash.Add(staticVersion);
        AddSettings(ref hash, settings);
        if (sun is not null)
        {
            hash.Add(sun.Transform.Forward);
            AddColor(ref hash, sun.Color);
            hash.Add(sun.Intensity);
        }

        foreach (var camera in cameras)
        {
            hash.Add(RuntimeHelpers.GetHashCode(camera));
            hash.Add(camera.Transform.LocalToWorld);
            hash.Add(camera.FieldOfView);
            hash.Add(camera.NearPlane);
            hash.Add(camera.FarPlane);
            hash.Add(camera.Orthographic);
            hash.Add(camera.OrthographicSize);
            AddColor(ref hash, camera.Background);
            hash.Add(camera.Target is null ? 0 : RuntimeHelpers.GetHashCode(camera.Target));
            hash.Add(camera.CullingMask);
            hash.Add(camera.Fog);
            hash.Add(camera.DrawStatic);
            hash.Add(camera.DrawMoving);
        }

        foreach (var r in singles)
        {
            // A renderer that is off or lacks a mesh or material adds nothing, so moving it causes
            // no redraw, while switching it on or off changes the hash.
            if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh || r.Material is not { } material)
            {
                continue;
            }

            hash.Add(RuntimeHelpers.GetHashCode(r));
            hash.Add(r.Transform.LocalToWorld);
            // Identity is enough here: GpuMeshCache also hands back the same upload for the same
            // mesh object.
            hash.Add(RuntimeHelpers.GetHashCode(mesh));
            hash.Add(r.Layers);
            AddMaterial(ref hash, material);
        }

        if (ui is not null)
        {
            // Indexed because foreach through IReadOnlyList would allocate an enumerator on each
            // call. Order counts too: the same items in another order hash differently.
            for (var i = 0; i < ui.Count; i++)
            {
                AddItem(ref hash, ui[i]);
            }
        }

        return hash.ToHashCode();
    }

    /// <summary>
    /// Settings count by value, so another object with equal values leaves the signature as it was.
    /// </summary>
    private static void AddSettings(ref HashCode hash, RenderSettings settings)
    {
        AddColor(ref hash, settings.Ambient);
        AddColor(ref hash, settings.FogColor);
        hash.Add(settings.FogEnabled);
        hash.Add(settings.FogStart);
        hash.Add(settings.FogEnd);
    }

    private static void AddMaterial(ref HashCode hash, Material material)
    {
        // Identity alone would miss a colour or texture changed on the same material, so its
        // values follow.
        hash.Add(RuntimeHelpers.GetHashCode(material));
        AddColor(ref hash, material.Color);
        AddColor(ref hash, material.Emission);
        hash.Add(material.Texture is null ? 0 : RuntimeHelpers.GetHashCode(material.Texture));
        hash.Add(material.Picture is null ? 0 : RuntimeHelpers.GetHashCode(material.Picture));
        hash.Add(material.Unlit);
        hash.Add(material.Transparent);
    }

    private static void AddItem(ref HashCode hash, in UiDrawItem item)
    {
        hash.Add(RuntimeHelpers.GetHashCode(item.Graphic));
        hash.Add(item.ScreenRect);
        AddColor(ref hash, item.Color);
        hash.Add(item.GroupAlpha);
        // Other kinds of graphic add only the shared values above; one with content of its own
        // needs a case here, or its changes go unseen.
        switch (item.Graphic)
        {
            case Text text:
                hash.Add(text.Value is null ? 0 : RuntimeHelpers.GetHashCode(text.Value));
                hash.Add(text.FontSize);
                hash.Add(text.Font is null ? 0 : RuntimeHelpers.GetHashCode(text.Font));
                break;
            case UiImage image:
                if (image.Sprite is { } sprite)
                {
                    hash.Add(RuntimeHelpers.GetHashCode(sprite));
                    // New pixels can arrive in the same sprite, which GpuTextureCache uploads
                    // again when Version differs: going from 3 to 4 forces a draw though the
                    // identity is equal.
                    hash.Add(sprite.Version);
                }

                hash.Add(image.FillAmount);
                hash.Add(image.FillMethod);
                hash.Add(image.FillOrigin);
                hash.Add(image.Circular);
                hash.Add(image.CornerRadius);
                break;
        }

        // A moving shine changes Location, so each step of it is drawn.
        if (item.Shine is { } shine)
        {
            hash.Add(shine.Location);
            hash.Add(shine.Width);
            hash.Add(shine.Angle);
            AddColor(ref hash, shine.Color);
        }
    }

    /// <summary>
    /// Channels go in as stored, before ToBytes, so even a change too small to alter a drawn byte
    /// counts.
    /// </summary>
    private static void AddColor(ref HashCode hash, EngineColor c)
    {
        hash.Add(c.R);
        hash.Add(c.G);
        hash.Add(c.B);
        hash.Add(c.A);
    }
}
