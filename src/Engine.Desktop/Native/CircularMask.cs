using System.Numerics;
using Raylib_cs;

namespace CityPatrol.Engine.Desktop.Native;

/// <summary>
/// Draws a texture (typically the mini-map's render texture) cut to a disc with a one-pixel soft
/// edge. The cut is done in a fragment shader on the texture coordinates, so it works inside
/// raylib's ordinary 2D batch between BeginDrawing and EndDrawing. Texture coordinates must run
/// 0..1 across the drawn rectangle (either way up); <see cref="Begin"/> takes the rectangle's size
/// so a wide one is cut to its inscribed disc rather than an ellipse.
/// </summary>
public sealed class CircularMask : IDisposable
{
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 maskSize;
        out vec4 finalColor;
        void main()
        {
            // 0 at the centre, 1 on the rim of the inscribed disc; fwidth keeps the rim one screen pixel
            // soft at any size. An unset size (0, 0) means a square.
            vec2 size = maskSize.x > 0.0 && maskSize.y > 0.0 ? maskSize : vec2(1.0);
            float r = length((fragTexCoord - vec2(0.5)) * size) * 2.0 / min(size.x, size.y);
            float edge = max(fwidth(r), 1e-4);
            float inside = 1.0 - smoothstep(1.0 - edge, 1.0, r);
            vec4 texel = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            finalColor = vec4(texel.rgb, texel.a * inside);
        }
        """;

    private readonly int _sizeLocation;
    private readonly int _colorLocation;
    private bool _disposed;

    private CircularMask(Shader shader)
    {
        Shader = shader;
        _sizeLocation = Raylib.GetShaderLocation(shader, "maskSize");
        _colorLocation = Raylib.GetShaderLocation(shader, "colDiffuse");
    }

    public Shader Shader { get; }

    /// <summary>False when the GLSL did not compile and raylib substituted its default shader.</summary>
    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Compiles the mask shader; needs an open window.</summary>
    public static CircularMask Load() => new(Raylib.LoadShaderFromMemory(VertexSource, FragmentSource));

    /// <summary>
    /// Draws the whole of <paramref name="target"/> as a disc. Render textures are stored bottom-up,
    /// so the source rectangle is flipped here.
    /// </summary>
    public void Draw(RenderTexture2D target, Vector2 centre, float radius, Color tint)
    {
        var texture = target.Texture;
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        var dest = new Rectangle(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f);
        Begin(Vector2.One);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
        End();
    }

    /// <summary>
    /// Starts drawing through the mask: what is drawn until <see cref="End"/> is cut to the disc inscribed in a
    /// rectangle of <paramref name="size"/> pixels that its texture coordinates span. One rectangle per
    /// Begin/End: the size is a uniform, read when raylib flushes the batch at End.
    /// </summary>
    public void Begin(Vector2 size)
    {
        Raylib.BeginShaderMode(Shader);
        if (_sizeLocation >= 0)
        {
            Raylib.SetShaderValue(Shader, _sizeLocation, size, ShaderUniformDataType.Vec2);
        }

        // The batch does not reset the tint a mesh draw may have left in colDiffuse.
        if (_colorLocation >= 0)
        {
            Raylib.SetShaderValue(Shader, _colorLocation, Vector4.One, ShaderUniformDataType.Vec4);
        }
    }

    public static void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Raylib.UnloadShader(Shader);
    }
}
