using System.Numerics;
using Raylib_cs;

namespace CityPatrol.Engine.Desktop.Native;

/// <summary>
/// The city's one lighting model (GLSL 330): a directional sun and a sky/ground ambient worked out per vertex
/// (the city's faces are flat), an emissive term and linear distance fog per pixel (start and end distances, as
/// the scene's render settings give them).
/// Albedo is vertex colour times the material colour (times an optional texture), so merged static
/// meshes carry their colours per vertex and single meshes get a per-draw colour.
/// Owns the shader and a material bound to it; draw with <c>Raylib.DrawMesh(mesh, lit.Material, transform)</c>.
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>Vertex stage for <c>DrawMesh</c>; raylib fills mvp, matModel and matNormal.</summary>
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        out vec3 fragPosition;
        out vec3 fragLight;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            // Sun and sky per vertex: the city's faces are flat, so every pixel of a face would get the same.
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float sun = max(dot(n, -sunDirection), 0.0);
            // Faces turned to the sky get a little more ambient than walls and undersides.
            float sky = 0.75 + 0.25 * n.y;
            fragLight = ambientColor * sky + sunColor * sun;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Vertex stage for <c>DrawMeshInstanced</c>: raylib 5.5 streams each instance's transform into the
    /// attribute whose location sits in locs[MatrixModel], and passes view * projection as mvp.
    /// </summary>
    public const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        out vec3 fragPosition;
        out vec3 fragLight;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            vec3 n = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            float sun = max(dot(n, -sunDirection), 0.0);
            float sky = 0.75 + 0.25 * n.y;
            fragLight = ambientColor * sky + sunColor * sun;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Fragment stage shared by both vertex stages: the vertex's light on the albedo, then the fog.</summary>
    public const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragLight;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform int useTexture;
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = fragColor * colDiffuse;
            // Most of the city is untextured: skip the fetch there (a uniform branch costs nothing).
            if (useTexture != 0)
                albedo *= texture(texture0, fragTexCoord);
            vec3 lit = albedo.rgb * fragLight + emissive;
            float fog = clamp((distance(viewPos, fragPosition) - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), albedo.a);
        }
        """;

    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _ambientColor;
    private readonly int _emissive;
    private readonly int _fogColor;
    private readonly int _fogStart;
    private readonly int _fogEnd;
    private readonly int _useTexture;
    private readonly int _viewPos;
    private Material _material;
    private bool _disposed;

    private unsafe LitShader(Shader shader, bool instanced)
    {
        Shader = shader;
        Instanced = instanced;
        _sunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        _ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        _emissive = Raylib.GetShaderLocation(shader, "emissive");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogStart = Raylib.GetShaderLocation(shader, "fogStart");
        _fogEnd = Raylib.GetShaderLocation(shader, "fogEnd");
        _useTexture = Raylib.GetShaderLocation(shader, "useTexture");
        _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        // A failed compile hands back the default shader, whose shared location table must stay untouched.
        if (IsValid)
        {
            shader.Locs[(int)ShaderLocationIndex.VectorView] = _viewPos;
            if (instanced)
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }

        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;

        SetSun(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)), new Vector3(0.9f, 0.88f, 0.8f));
        SetAmbient(new Vector3(0.35f, 0.38f, 0.45f));
        SetEmissive(Vector3.Zero);
        SetFogOff(new Vector3(0.6f, 0.7f, 0.8f));
        SetTexture(null);
        SetCameraPosition(Vector3.Zero);
    }

    /// <summary>The compiled program; raylib falls back to its default shader if compilation failed.</summary>
    public Shader Shader { get; }

    /// <summary>True for the <c>DrawMeshInstanced</c> variant.</summary>
    public bool Instanced { get; }

    /// <summary>A material using this shader; its albedo colour is the per-draw colour.</summary>
    public Material Material => _material;

    /// <summary>False when the GLSL did not compile and raylib substituted its default shader.</summary>
    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Compiles the shader; needs an open window. Check <see cref="IsValid"/> afterwards.</summary>
    public static LitShader Load(bool instanced = false) =>
        new(Raylib.LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, FragmentSource), instanced);

    /// <param name="direction">Direction the light travels (from the sun towards the ground); normalised here.</param>
    /// <param name="color">Linear RGB, 0..1 (may exceed 1 for a harsh sun).</param>
    public void SetSun(Vector3 direction, Vector3 color)
    {
        var d = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _sunDirection, d, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, color, ShaderUniformDataType.Vec3);
    }

    public void SetAmbient(Vector3 color) =>
        Raylib.SetShaderValue(Shader, _ambientColor, color, ShaderUniformDataType.Vec3);

    /// <summary>Light the surface gives off regardless of the sun (lamps, windows at night). Set before each draw that needs it.</summary>
    public void SetEmissive(Vector3 color) =>
        Raylib.SetShaderValue(Shader, _emissive, color, ShaderUniformDataType.Vec3);

    /// <param name="color">Usually also the clear colour, so the horizon melts into the sky.</param>
    /// <param name="start">Distance from the camera where fog begins.</param>
    /// <param name="end">Distance where the fog colour is complete.</param>
    public void SetFog(Vector3 color, float start, float end)
    {
        Raylib.SetShaderValue(Shader, _fogColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogStart, start, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _fogEnd, Math.Max(end, start), ShaderUniformDataType.Float);
    }

    /// <summary>No fog: it starts beyond any far plane.</summary>
    public void SetFogOff(Vector3 color) => SetFog(color, 1e30f, 1e30f);

    /// <summary>
    /// Texture for the following draws (multiplied into the albedo), or null for none. The map keeps
    /// raylib's default white texture when there is none, so the sampler always has something bound.
    /// </summary>
    public unsafe void SetTexture(Texture2D? texture)
    {
        ref var map = ref _material.Maps[(int)MaterialMapIndex.Albedo];
        map.Texture = texture ?? DefaultTexture;
        Raylib.SetShaderValue(Shader, _useTexture, texture is null ? 0 : 1, ShaderUniformDataType.Int);
    }

    /// <summary>raylib's 1x1 white texture.</summary>
    public static Texture2D DefaultTexture => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>Camera position in world space, for fog distance. Set once per frame.</summary>
    public void SetCameraPosition(Vector3 position) =>
        Raylib.SetShaderValue(Shader, _viewPos, position, ShaderUniformDataType.Vec3);

    /// <summary>Per-draw tint, multiplied with the vertex colours (white keeps them as they are).</summary>
    public unsafe void SetDrawColor(Color color) =>
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    /// <summary>Frees the shader and the material's map table (the default texture is left alone).</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Raylib.UnloadMaterial(_material);
    }
}
