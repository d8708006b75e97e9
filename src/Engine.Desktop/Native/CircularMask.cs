using System.Numerics;
using Raylib_cs;

namespace CityPatrol.Engine.Desktop.Native;

/// <summary>
/// Draws a texture (typically the mini-map's render texture) cut to a disc with a one-pixel soft
/// edge. The cut is done in a fragment shader on the texture coordinates, so it works inside
/// raylib's ordinary 2D batch between BeginDrawing and EndDrawing.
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
        out vec4 finalColor;
        void main()
        {
            // 0 at the centre, 1 on the rim; fwidth keeps the rim one screen pixel soft at any size.
            float r = length(fragTexCoord - vec2(0.5)) * 2.0;
            float edge = max(fwidth(r), 1e-4);
            float inside = 1.0 - smoothstep(1.0 - edge, 1.0, r);
            vec4 texel = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            finalColor = vec4(texel.rgb, texel.a * inside);
        }
        """;

    private bool _disposed;

    private CircularMask(Shader shader) => Shader = shader;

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
        Raylib.BeginShaderMode(Shader);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Raylib.UnloadShader(Shader);
    }
}
