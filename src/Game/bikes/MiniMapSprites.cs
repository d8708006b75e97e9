using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Bikes;

/// <summary>The mini-map's small images, drawn into pixel buffers once (no texture files needed).</summary>
internal static class MiniMapSprites
{
    /// <summary>The rim: a dark band with a light inner line, where the compass letters sit.</summary>
    public static Sprite Rim(float bandShare, int size = 200) => Draw(size, "MiniMapRim", (_, _, r) =>
    {
        var inner = 1f - bandShare;
        if (r > 1f || r < inner - 0.02f)
        {
            return default;
        }

        var alpha = MathF.Min(Edge(r, 1f, size), 1f - Edge(r, inner - 0.02f, size));
        if (r < inner + 0.015f)
        {
            return new Px(0.85f, 0.9f, 1f, alpha);
        }

        return new Px(0.07f, 0.09f, 0.13f, alpha * 0.92f);
    });

    /// <summary>The player's marker: a bright arrowhead pointing up the image, outlined dark.</summary>
    public static Sprite PlayerArrow(int size = 64) => Draw(size, "MiniMapPlayer", (x, y, _) =>
    {
        // Image y runs up here: tip at the top, notch at the bottom.
        var inside = InArrow(x, y, 0f);
        var outline = InArrow(x, y, 0.1f);
        if (inside)
        {
            return new Px(1f, 0.85f, 0.15f, 1f);
        }

        return outline ? new Px(0.05f, 0.05f, 0.08f, 1f) : default;
    });

    /// <summary>The offender's marker: a red dot with a white ring.</summary>
    public static Sprite OffenderDot(int size = 32) => Draw(size, "MiniMapOffender", (_, _, r) =>
    {
        if (r > 1f)
        {
            return default;
        }

        var alpha = Edge(r, 1f, size);
        return r < 0.68f ? new Px(0.95f, 0.12f, 0.1f, 1f) : new Px(1f, 1f, 1f, alpha);
    });

    /// <summary>Whether a point (-1..1 both ways, y up) lies in the arrowhead, grown by <paramref name="grow"/>.</summary>
    private static bool InArrow(float x, float y, float grow)
    {
        // Tip (0, 0.85), wings (±0.65, -0.75), notch (0, -0.35).
        var tipY = 0.85f + grow;
        var baseY = -0.75f - grow;
        var half = 0.65f + grow;
        if (y > tipY || y < baseY)
        {
            return false;
        }

        var widthAt = half * (tipY - y) / (tipY - baseY);
        if (MathF.Abs(x) > widthAt)
        {
            return false;
        }

        // Cut the notch out of the back.
        var notchY = -0.35f - grow;
        var notchTop = notchY + ((baseY - notchY) * (MathF.Abs(x) / half));
        return y >= notchTop;
    }

    /// <summary>1 inside the radius, fading to 0 over about one pixel past it.</summary>
    private static float Edge(float r, float radius, int size)
    {
        var pixel = 2f / size;
        return Math.Clamp((radius - r) / pixel + 0.5f, 0f, 1f);
    }

    private static Sprite Draw(int size, string name, Func<float, float, float, Px> shade)
    {
        var pixels = new byte[size * size * 4];
        for (var row = 0; row < size; row++)
        {
            for (var col = 0; col < size; col++)
            {
                // Pixel centres in -1..1, y up (rows run from the top).
                var x = (((col + 0.5f) / size) * 2f) - 1f;
                var y = 1f - (((row + 0.5f) / size) * 2f);
                var r = MathF.Sqrt((x * x) + (y * y));
                var px = shade(x, y, r);
                var i = ((row * size) + col) * 4;
                pixels[i] = ToByte(px.R);
                pixels[i + 1] = ToByte(px.G);
                pixels[i + 2] = ToByte(px.B);
                pixels[i + 3] = ToByte(px.A);
            }
        }

        return Sprite.FromPixels(size, size, pixels, name);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private readonly record struct Px(float R, float G, float B, float A);
}
