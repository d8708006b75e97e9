using System.Numerics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Rewards;

/// <summary>
/// The daily gift's pictures, drawn in code: a heap of coins that grows with the day, a gift box for day 7 and the
/// claimed tick. Each is made once and shared.
/// </summary>
public static class DailyRewardArt
{
    private const int Size = 96;

    private static readonly Color Rim = Color.FromHex("#A86A0A");
    private static readonly Color Face = Color.FromHex("#F5C84C");
    private static readonly Color Inner = Color.FromHex("#FFDD73");
    private static readonly Color Shine = new(1f, 1f, 1f, 0.55f);

    private static Sprite[]? _days;
    private static Sprite? _tick;

    /// <summary>The picture of day <paramref name="day"/> (1 to 7).</summary>
    public static Sprite Day(int day)
    {
        _days ??= [.. Enumerable.Range(1, 7).Select(Paint)];
        return _days[Math.Clamp(day, 1, 7) - 1];
    }

    /// <summary>A green disc with a white tick: the claimed mark.</summary>
    public static Sprite Tick => _tick ??= PaintTick();

    private static Sprite Paint(int day) => day == 7 ? PaintBox() : PaintHeap(day);

    // Columns of lying coins, more and taller with each day.
    private static Sprite PaintHeap(int day)
    {
        var p = new Painter(Size);
        int[] heights = day switch
        {
            1 => [1],
            2 => [2],
            3 => [1, 3],
            4 => [2, 4],
            5 => [2, 4, 3],
            _ => [3, 5, 4],
        };
        var columns = heights.Length;
        const float spacing = 26f;
        var left = 48f - ((columns - 1) * spacing / 2f);

        // The heap stands centred in the square: its height is the tallest column's.
        var tallest = heights.Max();
        var bottom = 48f + (((tallest - 1) * 9f) + 17f) / 2f - 10f;
        for (var c = 0; c < columns; c++)
        {
            var x = left + (c * spacing);
            var baseY = bottom - (c == 1 && columns == 3 ? 6f : 0f);
            for (var k = 0; k < heights[c]; k++)
            {
                LyingCoin(p, new Vector2(x, baseY - (k * 9f)), 15f, 6.5f);
            }
        }

        return p.ToSprite("DailyGiftDay" + day.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void LyingCoin(Painter p, Vector2 centre, float rx, float ry)
    {
        // The edge: the face's ellipse pushed down, joined by a band.
        p.Ellipse(centre + new Vector2(0f, 4f), rx, ry, Rim);
        p.Box(centre + new Vector2(-rx, 0f), centre + new Vector2(rx, 4f), Rim);
        p.Ellipse(centre, rx, ry, Face);
        p.Ellipse(centre, rx * 0.7f, ry * 0.65f, Inner);
        p.Ellipse(centre + new Vector2(-rx * 0.35f, -ry * 0.3f), rx * 0.22f, ry * 0.22f, Shine);
    }

    private static Sprite PaintBox()
    {
        var p = new Painter(Size);
        var red = Color.FromHex("#D2383F");
        var dark = Color.FromHex("#9E2329");
        var ribbon = Color.FromHex("#F5C84C");

        // A few coins spilling at the foot, then the box, its lid and the bow.
        LyingCoin(p, new Vector2(18f, 84f), 11f, 4.5f);
        LyingCoin(p, new Vector2(80f, 86f), 11f, 4.5f);
        p.Box(new Vector2(20f, 44f), new Vector2(76f, 86f), dark);
        p.Box(new Vector2(22f, 44f), new Vector2(74f, 84f), red);
        p.Box(new Vector2(14f, 34f), new Vector2(82f, 48f), red);
        p.Box(new Vector2(14f, 46f), new Vector2(82f, 48f), dark);
        p.Box(new Vector2(43f, 34f), new Vector2(53f, 86f), ribbon);
        p.Ellipse(new Vector2(38f, 26f), 10f, 7f, ribbon);
        p.Ellipse(new Vector2(58f, 26f), 10f, 7f, ribbon);
        p.Ellipse(new Vector2(38f, 26f), 5f, 3f, red);
        p.Ellipse(new Vector2(58f, 26f), 5f, 3f, red);
        p.Ellipse(new Vector2(48f, 30f), 5.5f, 5.5f, Color.FromHex("#E0A92E"));
        p.Ellipse(new Vector2(30f, 56f), 4f, 10f, new Color(1f, 1f, 1f, 0.22f));
        return p.ToSprite("DailyGiftDay7");
    }

    private static Sprite PaintTick()
    {
        var p = new Painter(Size);
        p.Ellipse(new Vector2(48f, 48f), 44f, 44f, Color.FromHex("#1E6B2C"));
        p.Ellipse(new Vector2(48f, 48f), 40f, 40f, Color.FromHex("#2E8B3E"));
        p.Segment(new Vector2(27f, 50f), new Vector2(42f, 65f), 6f, Color.White);
        p.Segment(new Vector2(42f, 65f), new Vector2(70f, 33f), 6f, Color.White);
        return p.ToSprite("DailyGiftTick");
    }

    /// <summary>Paints shapes with soft edges over a transparent square, later shapes over earlier ones.</summary>
    private sealed class Painter(int size)
    {
        private readonly float[] _rgba = new float[size * size * 4];

        public void Ellipse(Vector2 centre, float rx, float ry, Color color) =>
            Fill(q =>
            {
                var d = (q - centre) / new Vector2(rx, ry);
                return (d.Length() - 1f) * MathF.Min(rx, ry);
            }, color);

        public void Box(Vector2 min, Vector2 max, Color color) =>
            Fill(q =>
            {
                var dx = MathF.Max(min.X - q.X, q.X - max.X);
                var dy = MathF.Max(min.Y - q.Y, q.Y - max.Y);
                return MathF.Max(dx, dy);
            }, color);

        public void Segment(Vector2 a, Vector2 b, float halfWidth, Color color) =>
            Fill(q =>
            {
                var ab = b - a;
                var t = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
                return Vector2.Distance(q, a + (ab * t)) - halfWidth;
            }, color);

        // Coverage from the signed distance at each pixel's centre, blended over what is there.
        private void Fill(Func<Vector2, float> distance, Color color)
        {
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var coverage = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                    if (coverage <= 0f)
                    {
                        continue;
                    }

                    var a = color.A * coverage;
                    var i = ((y * size) + x) * 4;
                    var under = _rgba[i + 3];
                    var outA = a + (under * (1f - a));
                    _rgba[i] = ((color.R * a) + (_rgba[i] * under * (1f - a))) / outA;
                    _rgba[i + 1] = ((color.G * a) + (_rgba[i + 1] * under * (1f - a))) / outA;
                    _rgba[i + 2] = ((color.B * a) + (_rgba[i + 2] * under * (1f - a))) / outA;
                    _rgba[i + 3] = outA;
                }
            }
        }

        public Sprite ToSprite(string name)
        {
            var bytes = new byte[_rgba.Length];
            for (var i = 0; i < bytes.Length; i++)
            {
                bytes[i] = (byte)MathF.Round(Math.Clamp(_rgba[i], 0f, 1f) * 255f);
            }

            return Sprite.FromPixels(size, size, bytes, name);
        }
    }
}
