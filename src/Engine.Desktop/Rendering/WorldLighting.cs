using System.Numerics;
using CityPatrol.Engine.Desktop.Native;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Rendering;
using Raylib_cs;
using EngineColor = CityPatrol.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>
/// The light the world is drawn in: the lit shader's sun, sky and fog for the frame and each pass, and the
/// material a draw goes through, lit or unlit, with its colour, texture and glow. Uniforms that did not
/// change since the last draw are not sent again.
/// </summary>
internal sealed class WorldLighting : IDisposable
{
    private readonly LitShader _lit;
    private readonly RlMaterial _unlit;

    // What the lit shader was last given.
    private uint _litTexture = uint.MaxValue;
    private Vector3 _litEmission = new(float.NaN);

    public WorldLighting(Log log)
    {
        _lit = LitShader.Load();
        if (!_lit.IsValid)
        {
            log.Error("The lit shader did not compile; the world is drawn with raylib's default shader.");
        }

        _unlit = Raylib.LoadMaterialDefault();
    }

    /// <summary>A frame starts: the sun (none: a dark one from straight above) and the ambient light of the settings.</summary>
    public void BeginFrame(DirectionalLight? sun, RenderSettings settings, IFrameRecorder? recorder)
    {
        _litTexture = uint.MaxValue;
        _litEmission = new Vector3(float.NaN);
        var ambient = new Vector3(settings.Ambient.R, settings.Ambient.G, settings.Ambient.B);
        if (sun is not null)
        {
            var c = sun.Color * sun.Intensity;
            _lit.SetSun(sun.Transform.Forward, new Vector3(c.R, c.G, c.B));
            recorder?.BeginFrame(sun.Transform.Forward, new Vector3(c.R, c.G, c.B), ambient);
        }
        else
        {
            _lit.SetSun(-Vector3.UnitY, Vector3.Zero);
            recorder?.BeginFrame(-Vector3.UnitY, Vector3.Zero, ambient);
        }

        _lit.SetAmbient(ambient);
    }

    /// <summary>A camera pass starts: its eye, and fog from <paramref name="start"/> to <paramref name="end"/> or none.</summary>
    public void BeginPass(Vector3 eye, Vector3 fogColor, bool fogOn, float start, float end)
    {
        if (fogOn)
        {
            _lit.SetFog(fogColor, start, end);
        }
        else
        {
            _lit.SetFogOff(fogColor);
        }

        _lit.SetCameraPosition(eye);
    }

    /// <summary>The material for merged static chunks: white, untextured, with the group's glow.</summary>
    public RlMaterial ForStatic(bool unlit, EngineColor emission)
    {
        if (unlit)
        {
            SetUnlit(RlColor.White, null);
            return _unlit;
        }

        _lit.SetDrawColor(RlColor.White);
        SetLitTexture(null);
        SetLitEmission(emission);
        return _lit.Material;
    }

    /// <summary>The material for a single renderer's draw.</summary>
    public RlMaterial ForObject(bool unlit, RlColor color, Texture2D? texture, EngineColor emission)
    {
        if (unlit)
        {
            SetUnlit(color, texture);
            return _unlit;
        }

        _lit.SetDrawColor(color);
        SetLitTexture(texture);
        SetLitEmission(emission);
        return _lit.Material;
    }

    public void Dispose()
    {
        _lit.Dispose();
        Raylib.UnloadMaterial(_unlit);
    }

    private unsafe void SetUnlit(RlColor color, Texture2D? texture)
    {
        ref var map = ref _unlit.Maps[(int)MaterialMapIndex.Albedo];
        map.Color = color;
        map.Texture = texture ?? LitShader.DefaultTexture;
    }

    private void SetLitTexture(Texture2D? texture)
    {
        var id = texture?.Id ?? 0u;
        if (id != _litTexture)
        {
            _lit.SetTexture(texture);
            _litTexture = id;
        }
    }

    private void SetLitEmission(EngineColor emission)
    {
        var e = new Vector3(emission.R, emission.G, emission.B);
        if (e != _litEmission)
        {
            _lit.SetEmissive(e);
            _litEmission = e;
        }
    }
}
