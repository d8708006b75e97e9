/*
 * Builds a hidden page of career figures and fills it from the preferences store. Create lays out
 * the controls, keeps the changing texts in the component's fields and switches the root off. Open
 * switches it on, which raises OnEnable and so Show, and Show copies the stored counters into the
 * texts. The figures therefore stay as they were at opening unless Show is called again. Close
 * hides the page and then runs the callback given to Create.
 */
using System.Globalization;
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// The career record, a page of its own opened from the menu: arrests and escapes per kind of offence on the left,
/// the totals (missions, distance and time ridden, coins, the longest run of wins, stars) on the right. Read from
/// the store each time it opens.
/// </summary>
public sealed class CareerPage : Component
{
    public const string PageName = "CareerPage";

    /// <summary>
    /// Indexed by offence kind, in the order of CareerRecord.Kinds. Show bounds its loop by this
    /// array and the kinds only, so escapes must be at least as long.
    /// </summary>
    public Text[] arrests = [];

    public Text[] escapes = [];

    public Text? missions;

    public Text? distance;

    public Text? ridden;

    public Text? missionCoins;

    public Text? giftCoins;

    public Text? longestRun;

    public Text? stars;

    /// <summary>
    /// Copied once in Create; it sets both the range of levels whose stars are counted and the
    /// total shown beside them.
    /// </summary>
    public int levelCount;

    public Action? onClose;

    protected override void OnEnable() => Show();

    public void Open() => GameObject.SetActive(true);

    /// <summary>
    /// The page is hidden before the callback runs, so onClose finds it already inactive.
    /// </summary>
    public void Close()
    {
        GameObject.SetActive(false);
        onClose?.Invoke();
    }

    public void Show()
    {
        // Without a store the texts keep what they last held, which is the zeros from Create on a
        // page never filled.
        if (Runtime.TryGetService<IPreferences>() is not { } prefs)
        {
            return;
        }

        for (var kind = 0; kind < arrests.Length && kind < CareerRecord.Kinds.Count; kind++)
        {
            arrests[kind].Value = Number(CareerRecord.Read(prefs, CareerRecord.ArrestsKey(kind)));
            escapes[kind].Value = Number(CareerRecord.Read(prefs, CareerRecord.EscapesKey(kind)));
        }

        Set(missions, Number(CareerRecord.Read(prefs, CareerRecord.Missions)));
        Set(distance, CareerRecord.DistanceText(CareerRecord.Read(prefs, CareerRecord.Metres)));
        Set(ridden, CareerRecord.DurationText(CareerRecord.Read(prefs, CareerRecord.Seconds)));
        Set(missionCoins, Number(CareerRecord.Read(prefs, CareerRecord.MissionCoins)));
        Set(giftCoins, Number(CareerRecord.Read(prefs, CareerRecord.GiftCoins)));
        Set(longestRun, Number(CareerRecord.Read(prefs, CareerRecord.LongestWinRun)));
        // The total is every level at full stars, so it grows with levelCount while the first
        // figure comes from the stored records.
        Set(stars, ModeCardLook.StarsText(LevelRecords.StarsWon(prefs, 0, levelCount), levelCount * LevelRecords.MaxStars));
    }

    /// <summary>
    /// Skips a text that has not been assigned, so Show can run on a page only partly built.
    /// </summary>
    private static void Set(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }

    /// <summary>
    /// Groups thousands the same way whatever the system's language: 12500 reads "12,500".
    /// </summary>
    private static string Number(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>The page under <paramref name="canvas"/>, hidden; Back (or Escape) closes it and runs <paramref name="onClose"/>.</summary>
    public static CareerPage Create(GameObject canvas, int levelCount, Action onClose)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = UiBuilder.CreateRect(canvas, PageName, UiAnchor.Stretch, Vector2.Zero).GameObject;
        UiBuilder.CreateBlocker(root, "Shade", Theme.Overlay);
        var window = Theme.Panel(root, "Window", UiAnchor.Center, new Vector2(1060, 624)).GameObject;
        Theme.Title(window, "Title", "CAREER", UiAnchor.Top, new Vector2(900, 56), new Vector2(0, -22));
        Theme.Inset(window, "Stripe", UiAnchor.Top, new Vector2(72, 5), new Vector2(0, -80), Theme.Primary, 2.5f);
        // If adding the component enables it at once, Show runs here with empty arrays and null
        // texts; its loop and Set then write nothing.
        var page = root.AddComponent<CareerPage>();
        page.levelCount = levelCount;
        page.onClose = onClose;

        // Left: the offences, caught and escaped.
        var table = Theme.Inset(window, "Offences", UiAnchor.TopLeft, new Vector2(520, 410), new Vector2(32, -100)).GameObject;
        Theme.Small(table, "Heading", "OFFENCE", UiAnchor.TopLeft, new Vector2(260, 28), new Vector2(20, -14), TextHorizontalAlignment.Left);
        Theme.Small(table, "CaughtHeading", "CAUGHT", UiAnchor.TopRight, new Vector2(110, 28), new Vector2(-130, -14));
        Theme.Small(table, "EscapedHeading", "ESCAPED", UiAnchor.TopRight, new Vector2(110, 28), new Vector2(-16, -14));
        var kinds = CareerRecord.Kinds;
        page.arrests = new Text[kinds.Count];
        page.escapes = new Text[kinds.Count];
        for (var k = 0; k < kinds.Count; k++)
        {
            // Rows are 46 high on a pitch of 50, leaving a gap of 4: row 0 starts at -48 and row 6
            // at -348, ending at -394. The table is 410 high, so an eighth kind would run past its
            // lower edge.
            var y = -48 - (k * 50);
            var row = Theme.Inset(table, "Row" + kinds[k].Key, UiAnchor.TopLeft, new Vector2(496, 46), new Vector2(12, y), k % 2 == 0 ? Theme.Surface : Theme.SurfaceSunken, 8f).GameObject;
            UiBuilder.CreateText(row, "Label", kinds[k].Label, UiAnchor.Left, new Vector2(300, 40), Theme.BodySize, Theme.TextPrimary, TextHorizontalAlignment.Left, new Vector2(12, 0));
            page.arrests[k] = UiBuilder.CreateText(row, "Caught", "0", UiAnchor.Right, new Vector2(100, 40), Theme.HeadingSize, Theme.Success, TextHorizontalAlignment.Center, new Vector2(-122, 0), Theme.BoldFont);
            page.escapes[k] = UiBuilder.CreateText(row, "Escaped", "0", UiAnchor.Right, new Vector2(100, 40), Theme.HeadingSize, Theme.Danger, TextHorizontalAlignment.Center, new Vector2(-8, 0), Theme.BoldFont);
        }

        // Right: the totals, two tiles a row.
        var tiles = new (string Name, string Label)[]
        {
            ("Missions", "Missions played"),
            ("LongestRun", "Longest run of wins"),
            ("Distance", "Distance ridden"),
            ("Ridden", "Time ridden"),
            ("MissionCoins", "Coins from missions"),
            ("GiftCoins", "Coins from gifts"),
        };
        var values = new Text[tiles.Length];
        for (var i = 0; i < tiles.Length; i++)
        {
            // Even tiles go left and odd ones right: i = 0 gives -270 and i = 1 gives -32. The 238
            // is the tile width of 226 plus a gap of 12.
            var x = -32 - ((1 - (i % 2)) * 238);
            // Integer division puts two tiles on a row: i = 2 and i = 3 both give -212. Tiles are
            // 100 high, so the pitch of 112 also leaves 12.
            var y = -100 - ((i / 2) * 112);
            var tile = Theme.Inset(window, tiles[i].Name, UiAnchor.TopRight, new Vector2(226, 100), new Vector2(x, y), Theme.SurfaceRaised).GameObject;
            Theme.Small(tile, "Label", tiles[i].Label, UiAnchor.Top, new Vector2(210, 28), new Vector2(0, -12));
            values[i] = Theme.Heading(tile, "Value", "0", UiAnchor.Bottom, new Vector2(210, 44), new Vector2(0, 14));
            // The name's ending picks the accent colour, here MissionCoins and GiftCoins; renaming
            // a tile can change its look.
            if (tiles[i].Name.EndsWith("Coins", StringComparison.Ordinal))
            {
                values[i].Color = Theme.Accent;
            }
        }

        // These indices follow the order of the tiles list above. Reordering the list without
        // changing them would put figures under the wrong labels.
        page.missions = values[0];
        page.longestRun = values[1];
        page.distance = values[2];
        page.ridden = values[3];
        page.missionCoins = values[4];
        page.giftCoins = values[5];

        // Spans both columns (226 + 12 + 226 = 464) and starts 12 below the third row, which ends
        // at -424. A fourth row of tiles would overlap it.
        var starsTile = Theme.Inset(window, "Stars", UiAnchor.TopRight, new Vector2(464, 74), new Vector2(-32, -436), Theme.SurfaceRaised).GameObject;
        var icon = UiBuilder.CreatePanel(starsTile, "StarIcon", UiAnchor.Left, new Vector2(44, 44), Engine.Rendering.Color.White, new Vector2(20, 0), StarRow.StarSprite);
        // The icon is decoration, so it is kept from catching the pointer.
        icon.RaycastTarget = false;
        Theme.Small(starsTile, "Label", "Stars won", UiAnchor.Left, new Vector2(200, 30), new Vector2(76, 0), TextHorizontalAlignment.Left);
        page.stars = Theme.Heading(starsTile, "Value", "0 / 0", UiAnchor.Right, new Vector2(200, 44), new Vector2(-20, 0), TextHorizontalAlignment.Right);
        page.stars.Color = Theme.Accent;

        var back = Theme.Button(window, "Back", "Back", UiAnchor.Bottom, new Vector2(200, 52), new Vector2(0, 22), page.Close, ButtonStyle.Secondary);
        // Gets the same Close as the Back button, so onClose runs whichever way the player leaves.
        UiScreen.Mark(root, page.Close, back);
        // Switched off last, so that the first Open is a real change of state and raises OnEnable;
        // on a root still active, Open would not refresh the figures.
        root.SetActive(false);
        return page;
    }
}
