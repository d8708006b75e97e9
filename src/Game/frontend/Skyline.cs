using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Frontend;

/// <summary>A night skyline along the bottom of a screen: dark towers with a few lit windows. Takes no pointer.</summary>
public static class Skyline
{
    private static readonly Color Tower = Color.FromHex("#0F1B2E");
    private static readonly Color TowerFar = Color.FromHex("#122238");
    private static readonly Color Window = new(0.96f, 0.78f, 0.3f, 0.55f);

    public static void Build(GameObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = UiBuilder.CreateRect(canvas, "Skyline", UiAnchor.Stretch, Vector2.Zero).GameObject;

        // Fixed numbers, so the skyline is the same on every start.
        var rng = new Random(7);
        Row(root, rng, TowerFar, 110f, 260f, 90f, 150f, windows: false);
        Row(root, rng, Tower, 60f, 190f, 70f, 130f, windows: true);
    }

    private static void Row(GameObject root, Random rng, Color color, float minHeight, float maxHeight, float minWidth, float maxWidth, bool windows)
    {
        // Wide enough for any window shape: the towers run past both edges of a 16:9 canvas and beyond.
        var x = -1200f;
        while (x < 1200f)
        {
            var w = minWidth + ((float)rng.NextDouble() * (maxWidth - minWidth));
            var h = minHeight + ((float)rng.NextDouble() * (maxHeight - minHeight));
            var tower = UiBuilder.CreatePanel(root, "Tower", UiAnchor.Bottom, new Vector2(w - 6f, h), color, new Vector2(x + (w * 0.5f), 0f));
            tower.RaycastTarget = false;
            if (windows)
            {
                for (var wy = 18f; wy < h - 16f; wy += 26f)
                {
                    for (var wx = 12f; wx < w - 22f; wx += 20f)
                    {
                        if (rng.NextDouble() < 0.22)
                        {
                            var lit = UiBuilder.CreatePanel(tower.GameObject, "Window", UiAnchor.BottomLeft, new Vector2(8f, 12f), Window, new Vector2(wx, wy));
                            lit.RaycastTarget = false;
                        }
                    }
                }
            }

            x += w;
        }
    }
}
