using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// The stars a level earned, drawn as a row of three: the won ones gold, the rest as dark outlines of a star.
/// Used on the level buttons and the success popup.
/// </summary>
public static class StarRow
{
    public static readonly Color Won = Color.White;

    public static readonly Color NotWon = new(0.16f, 0.2f, 0.3f, 0.85f);

    private static readonly Lazy<Sprite> Art = new(PaintStar);

    /// <summary>One gold star, drawn once and shared.</summary>
    public static Sprite StarSprite => Art.Value;

    /// <summary>Three star images side by side, <paramref name="size"/> each, centred on <paramref name="offset"/>; none take the pointer.</summary>
    public static Image[] Create(GameObject parent, string name, UiAnchor anchor, float size, Vector2 offset, float gap = 4f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var row = UiBuilder.CreateRect(parent, name, anchor, new Vector2((size * 3f) + (gap * 2f), size), offset).GameObject;
        var stars = new Image[3];
        for (var i = 0; i < stars.Length; i++)
        {
            // The middle star stands a little higher, as on a podium.
            var lift = i == 1 ? size * 0.12f : 0f;
            stars[i] = UiBuilder.CreatePanel(row, "Star" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UiAnchor.Center, new Vector2(size), NotWon, new Vector2((i - 1) * (size + gap), lift), StarSprite);
            stars[i].RaycastTarget = false;
        }

        return stars;
    }

    /// <summary>Lights the first <paramref name="count"/> stars.</summary>
    public static void Show(Image[] stars, int count)
    {
        ArgumentNullException.ThrowIfNull(stars);
        for (var i = 0; i < stars.Length; i++)
        {
            var color = i < count ? Won : NotWon;
            if (stars[i].Color != color)
            {
                stars[i].Color = color;
            }
        }
    }

    private static Sprite PaintStar()
    {
        var p = new IconPainter(64);
        var c = new Vector2(32f, 34f);
        p.Polygon(Icons.Star(c + new Vector2(0f, 1.5f), 31f, 13.5f), Color.FromHex("#8A5A08"));
        p.Polygon(Icons.Star(c, 29f, 12.5f), Color.FromHex("#F5C84C"));
        p.Polygon(Icons.Star(c + new Vector2(0f, -2f), 17f, 7.5f), Color.FromHex("#F9DA7A"));
        return p.ToSprite("Star");
    }
}
