using System.Numerics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Scenes;

/// <summary>The main menu's own icon, drawn in code: the wrapped gift on the daily reward button.</summary>
internal static class MenuArt
{
    private static Sprite? _gift;

    public static Sprite Gift => _gift ??= PaintGift();

    private static Sprite PaintGift()
    {
        var p = new IconPainter(64);
        var box = Color.FromHex("#D63A3A");
        var lid = Color.FromHex("#E85050");
        var ribbon = Color.FromHex("#F5C84C");

        // Bow loops, then the box, the lid and the ribbon across both.
        p.Disc(new Vector2(24f, 12f), 7f, ribbon);
        p.Disc(new Vector2(40f, 12f), 7f, ribbon);
        p.RoundedBox(new Vector2(10f, 28f), new Vector2(54f, 58f), 3f, box);
        p.RoundedBox(new Vector2(6f, 18f), new Vector2(58f, 30f), 3f, lid);
        p.RoundedBox(new Vector2(28f, 18f), new Vector2(36f, 58f), 1f, ribbon);
        p.Disc(new Vector2(32f, 17f), 4.5f, Color.FromHex("#D99E22"));
        return p.ToSprite("Gift");
    }
}
