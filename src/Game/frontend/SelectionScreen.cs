/*
 * Builds the selection screen as one tree under the canvas and wires it to the components that run
 * it afterwards. Create makes a root holding ModeSelection and LockedHints, then a mode panel with
 * a card per mode and a level panel with a button per level, and returns the root inactive. The
 * builders fill in the references of ModeSelection, which later opens cards and buttons from
 * stored progress and switches between the panels. A level is known throughout by its zero-based
 * index, mode * 15 + slot, and by that index plus one wherever the player reads it. Child order
 * and list order matter, because ModeSelection finds the locks and level buttons by position.
 */
using System.Globalization;
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// Builds the mode and level selection screen: a mode panel with three modes and a level panel with one group
/// of fifteen level buttons per mode. Locked modes and levels show a padlock and cannot be pressed.
/// </summary>
public static class SelectionScreen
{
    /// <summary>
    /// ModeSelection states the first levels of the later modes, 15 and 30, as constants of its
    /// own, so a change here must be made there too. The button grid is laid out for five columns
    /// and three rows.
    /// </summary>
    public const int LevelsPerMode = 15;

    /// <summary>
    /// The name, colour and threshold arrays need an entry for each mode, and the cards and pips
    /// are centred on the assumption of three.
    /// </summary>
    public const int ModeCount = 3;

    private static readonly string[] ModeNames = ["Easy", "Medium", "Hard"];

    // The difficulty's colour, on the card's band and pips.
    private static readonly Color[] ModeColors = [Theme.Success, Theme.Accent, Theme.Danger];

    /// <summary>
    /// Indexed by mode and used for the messages only; the unlocking itself compares progress with
    /// the ModeSelection constants.
    /// </summary>
    private static readonly int[] ModeThresholds = [0, ModeSelection.SecondModeThreshold, ModeSelection.ThirdModeThreshold];

    /// <summary>
    /// The screen under <paramref name="canvas"/>, inactive. Activating it shows the mode panel; its Back button
    /// calls <paramref name="onBack"/>; a chosen level shows <paramref name="loadingPanel"/> and loads the garage.
    /// </summary>
    public static GameObject Create(GameObject canvas, GameObject loadingPanel, Action onBack) =>
        Create(canvas, loadingPanel, onBack, TableLevelCount(canvas.Runtime));

    /// <summary>Rows in the level table the mission plays (every button's worth when it cannot be read).</summary>
    public static int LevelCount(Engine.GameRuntime runtime) => TableLevelCount(runtime);

    /// <summary>The screen with buttons for the first <paramref name="levelCount"/> levels (at most 45); the rest stay hidden.</summary>
    public static GameObject Create(GameObject canvas, GameObject loadingPanel, Action onBack, int levelCount)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(loadingPanel);
        ArgumentNullException.ThrowIfNull(onBack);

        var root = UiBuilder.CreateRect(canvas, "SelectionScreen", UiAnchor.Stretch, Vector2.Zero).GameObject;
        UiBuilder.CreateBlocker(root, "Shade", Theme.Overlay);
        // Added before the panels are built, since their buttons take its methods as handlers and
        // the builders store their results in its fields.
        var modes = root.AddComponent<ModeSelection>();
        var hints = root.AddComponent<LockedHints>();

        var modePanel = BuildModePanel(root, modes, onBack, hints, levelCount);
        var levelPanel = BuildLevelPanel(root, modes, loadingPanel, levelCount, hints);
        modes.mainModePanel = modePanel;
        modes.levelSelectionpanel = levelPanel;
        // Only the mode panel shows at first; ModeSelection.OpenMode swaps the two and BackButton
        // swaps them back.
        levelPanel.SetActive(false);

        root.AddComponent<SelectionScreenOpening>().modes = modes;
        root.SetActive(false);
        return root;
    }

    private static GameObject BuildModePanel(GameObject root, ModeSelection modes, Action onBack, LockedHints hints, int levelCount)
    {
        var window = Theme.Panel(root, "ModePanel", UiAnchor.Center, new Vector2(1000, 560)).GameObject;
        Theme.Title(window, "Title", "SELECT MODE", UiAnchor.Top, new Vector2(900, 60), new Vector2(0, -22));
        var line = HintLine(window, new Vector2(0, 92));

        // In mode order, matching ModeNames, so that card m opens level group m.
        var actions = new Action[] { modes.OpenEasy, modes.OpenMedium, modes.OpenHard };
        var cards = new GameObject[ModeCount];
        for (var m = 0; m < ModeCount; m++)
        {
            cards[m] = BuildModeCard(window, m, actions[m], levelCount);
            // The first mode starts open and needs no answer to a click. For m = 1 the message is
            // "Win level 14 to open Medium".
            if (m > 0)
            {
                hints.Add(cards[m].GetComponent<Button>()!, LockedHints.ModeMessage(ModeNames[m], ModeThresholds[m]), line);
            }
        }

        modes.firstMode = cards[0];
        modes.secondMode = cards[1];
        modes.thirdMode = cards[2];

        Theme.Button(window, "Back", "Back", UiAnchor.Bottom, new Vector2(200, 56), new Vector2(0, 24), onBack, ButtonStyle.Secondary);
        // The first card is only the starting choice: ModeSelection.AllLevels sets the screen's
        // DefaultFocus to the card of the mode that holds the newest open level.
        UiScreen.Mark(window, onBack, cards[0].GetComponent<Button>());
        return window;
    }

    // The line under a panel that says what opens a locked card or level; hidden until a click asks.
    private static Text HintLine(GameObject window, Vector2 offset)
    {
        var line = UiBuilder.CreateText(window, "LockedMessage", "", UiAnchor.Bottom, new Vector2(900, 30), Theme.BodySize, Theme.Accent, offset: offset, font: Theme.BoldFont);
        // LockedHints fills in the text and enables the line on a click, then disables it when its
        // time is up.
        line.Enabled = false;
        return line;
    }

    private static GameObject BuildModeCard(GameObject window, int mode, Action open, int levelCount)
    {
        // Cards are 290 wide at a pitch of 315, so their centres fall at -315, 0 and 315 with gaps
        // of 25.
        var image = UiBuilder.CreatePanel(window, ModeNames[mode], UiAnchor.Center, new Vector2(290, 330), Theme.SurfaceRaised, new Vector2((mode - 1) * 315, 8));
        var card = image.GameObject;
        var button = card.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(open);
        Theme.Restyle(button);

        // The first child is the mode's lock, shown while the mode is closed; its cover is drawn over the picture
        // below (ModeCardLook keeps them together).
        var lockState = UiBuilder.CreateRect(card, "Lock", UiAnchor.Stretch, Vector2.Zero).GameObject;
        // ModeSelection.UnlockMode hides the card's child 0 whatever it is, so a child created
        // before this one would be hidden in its place and the cover would stay on.
        lockState.SetActive(mode > 0);

        var picture = UiBuilder.CreatePanel(card, "Picture", UiAnchor.Top, new Vector2(StreetPictures.Width, StreetPictures.Height), Color.White, new Vector2(0, -7), StreetPictures.Of(mode));
        picture.CornerRadius = Theme.ButtonRadius;
        // Decoration takes no part in hit testing, so a press on it reaches the card's button.
        picture.RaycastTarget = false;
        // The vertical offset adds up the picture's top margin of 7, its height and a gap of 4.
        var band = Theme.Inset(card, "Band", UiAnchor.Top, new Vector2(StreetPictures.Width, 5), new Vector2(0, -7 - StreetPictures.Height - 4), ModeColors[mode], 2.5f);
        band.RaycastTarget = false;

        // Numbers as the player sees them: mode 1 gives 16 to 30. The range is the mode's full
        // fifteen, even when the table has fewer levels.
        var first = (mode * LevelsPerMode) + 1;
        var last = first + LevelsPerMode - 1;
        var name = Theme.Title(card, "Name", ModeNames[mode].ToUpperInvariant(), UiAnchor.Top, new Vector2(270, 44), new Vector2(0, -172));
        name.Color = Theme.TextPrimary;

        // Difficulty: one, two or three lit pips under the name.
        for (var p = 0; p < ModeCount; p++)
        {
            // Mode 1 lights pips 0 and 1 and leaves pip 2 dark.
            var lit = p <= mode;
            var pip = Theme.Inset(card, "Pip", UiAnchor.Top, new Vector2(36, 8), new Vector2((p - 1) * 44, -222), lit ? ModeColors[mode] : new Color(0f, 0f, 0f, 0.3f), 4f);
            pip.RaycastTarget = false;
        }

        Theme.Small(card, "Levels", "Levels " + first.ToString(CultureInfo.InvariantCulture) + " - " + last.ToString(CultureInfo.InvariantCulture), UiAnchor.Bottom, new Vector2(270, 28), new Vector2(0, 52));
        var starIcon = UiBuilder.CreatePanel(card, "StarIcon", UiAnchor.Bottom, new Vector2(30, 30), Color.White, new Vector2(-48, 16), StarRow.StarSprite);
        starIcon.RaycastTarget = false;
        // The text holds until ModeCardLook.ShowStars replaces it when the card is enabled;
        // without a preferences service it stays.
        var stars = Theme.Heading(card, "Stars", "0 / 45", UiAnchor.Bottom, new Vector2(130, 34), new Vector2(36, 14), TextHorizontalAlignment.Left);
        stars.FontSize = Theme.BodySize;

        // Over everything else: the cover that darkens the card, the padlock and what opens the mode.
        var cover = Theme.Inset(card, "LockCover", UiAnchor.Stretch, Vector2.Zero, color: new Color(0.03f, 0.05f, 0.09f, 0.62f), radius: Theme.ButtonRadius);
        cover.RaycastTarget = false;
        Theme.Padlock(cover.GameObject, "Padlock", UiAnchor.Top, 64f, new Vector2(0, -50));
        var plate = Theme.Inset(cover.GameObject, "Plate", UiAnchor.Top, new Vector2(266, 40), new Vector2(0, -124), Theme.Backdrop.WithAlpha(0.9f), 10f);
        plate.RaycastTarget = false;
        var hint = UiBuilder.CreateText(cover.GameObject, "Hint", LockedHints.ModeMessage(ModeNames[mode], ModeThresholds[mode]), UiAnchor.Top, new Vector2(266, 40), Theme.SmallSize, Theme.Accent, TextHorizontalAlignment.Center, new Vector2(0, -124), Theme.BoldFont);
        // Starts in step with the lock child; from then on ModeCardLook copies the lock's state to
        // it in LateUpdate.
        cover.GameObject.SetActive(mode > 0);

        var look = card.AddComponent<ModeCardLook>();
        look.lockState = lockState;
        look.cover = cover.GameObject;
        look.starsText = stars;
        // A zero-based index here, unlike the displayed number in first.
        look.firstLevel = mode * LevelsPerMode;
        // Counts only levels the table has, so the possible stars are right for a short table.
        // With 20 levels the modes get 15, 5 and 0; the last would be -10 without the clamp.
        look.levelCount = Math.Clamp(levelCount - look.firstLevel, 0, LevelsPerMode);

        if (mode > 0)
        {
            // UnlockMode makes the card pressable again and, when asked for the shine, enables the
            // animation that is added disabled below.
            button.Interactable = false;
            // A soft sweep of light, so the painted street stays readable under it.
            var shine = card.AddComponent<UiShine>();
            shine.Width = 46f;
            shine.Color = Color.White.WithAlpha(0.16f);
            card.AddComponent<SliderShineAnim>().Enabled = false;
        }

        return card;
    }

    private static GameObject BuildLevelPanel(GameObject root, ModeSelection modes, GameObject loadingPanel, int levelCount, LockedHints hints)
    {
        var window = Theme.Panel(root, "LevelPanel", UiAnchor.Center, new Vector2(1000, 600)).GameObject;
        var manager = window.AddComponent<LevelSelectionManager>();
        // The highest usable index: 20 levels give 19, and 60 give 44 because there are only 45
        // buttons. ModeSelection gets the same value, so stored progress is capped at a level that
        // has a visible button.
        manager.lastLevel = Math.Min(levelCount, ModeCount * LevelsPerMode) - 1;
        modes.lastLevel = manager.lastLevel;
        manager.LoadingPanel = loadingPanel;
        var line = HintLine(window, new Vector2(0, 86));

        // Filled mode by mode, so a button's position equals its level index; ModeSelection relies
        // on this when it opens allLevels[15] and allLevels[30].
        var all = new List<GameObject>();
        var groups = new GameObject[ModeCount];
        var perMode = new GameObject[ModeCount][];
        for (var m = 0; m < ModeCount; m++)
        {
            var group = UiBuilder.CreateRect(window, ModeNames[m] + "Levels", UiAnchor.Stretch, Vector2.Zero).GameObject;
            var first = ((m * LevelsPerMode) + 1).ToString(CultureInfo.InvariantCulture);
            var last = ((m + 1) * LevelsPerMode).ToString(CultureInfo.InvariantCulture);
            Theme.Title(group, "Title", ModeNames[m].ToUpperInvariant() + "  ·  LEVELS " + first + " - " + last, UiAnchor.Top, new Vector2(900, 60), new Vector2(0, -24));
            perMode[m] = new GameObject[LevelsPerMode];
            for (var k = 0; k < LevelsPerMode; k++)
            {
                var level = (m * LevelsPerMode) + k;
                var button = BuildLevelButton(group, level, k, manager);
                // Level 0 has no level before it to win. Index 1 gives "Win level 1 to open level
                // 2".
                if (level > 0)
                {
                    hints.Add(button, LockedHints.LevelMessage(level), line);
                }

                // Buttons beyond the table are hidden but still listed, which keeps every later
                // position equal to its level index.
                button.GameObject.SetActive(level < levelCount);
                perMode[m][k] = button.GameObject;
                all.Add(button.GameObject);
                manager.levelButtons.Add(button);
            }

            groups[m] = group;
            group.SetActive(m == 0);
        }

        modes.easyMode = groups[0];
        modes.mediumMode = groups[1];
        modes.hardMode = groups[2];
        modes.easy = perMode[0];
        modes.medium = perMode[1];
        modes.hard = perMode[2];
        modes.allLevels = [.. all];

        Theme.Button(window, "Back", "Back", UiAnchor.Bottom, new Vector2(200, 56), new Vector2(0, 26), modes.BackButton, ButtonStyle.Secondary);
        // The screen's back action and the Back button share one handler, which returns to the
        // mode panel; on the mode panel both call onBack and leave the screen.
        UiScreen.Mark(window, modes.BackButton);
        return window;
    }

    /// <summary>
    /// Rows in the level table the mission plays. A table that cannot be read offers every button: the mission
    /// scene then reports the table's fault itself.
    /// </summary>
    private static int TableLevelCount(Engine.GameRuntime runtime)
    {
        // Only LevelTableException is handled, with a warning on each failing call; other
        // exceptions reach the caller.
        try
        {
            return LevelTable.Count;
        }
        catch (LevelTableException ex)
        {
            runtime.Log.Warning("Level selection: " + ex.Message);
            return ModeCount * LevelsPerMode;
        }
    }

    /// <summary>
    /// The level index spans all modes and drives the number and the click; slot is the place
    /// within the mode's group and drives only the position.
    /// </summary>
    private static Button BuildLevelButton(GameObject group, int level, int slot, LevelSelectionManager manager)
    {
        var column = slot % 5;
        var row = slot / 5;
        var number = (level + 1).ToString(CultureInfo.InvariantCulture);
        // Slots fill rows from the top left. Slot 7 is column 2, row 1, at (0, -2); slot 14 is
        // column 4, row 2, at (350, -126).
        var place = new Vector2((column - 2) * 175, 122 - (row * 124));

        // The ring round the next level to play lies behind its button.
        var ring = UiBuilder.CreatePanel(group, "NextRing" + number, UiAnchor.Center, new Vector2(162, 116), Theme.Accent, place);
        // The ring is 6 units larger than the button on each side, and the wider radius keeps its
        // rim even round the corners.
        ring.CornerRadius = Theme.ButtonRadius + 5f;
        ring.RaycastTarget = false;
        ring.Enabled = false;

        var image = UiBuilder.CreatePanel(group, "Level" + number, UiAnchor.Center, new Vector2(150, 104), Theme.Primary, place);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // Closed until ModeSelection.Open sets this to true; LockedHints answers a click only
        // while it is false.
        button.Interactable = false;
        // The lambda captures this call's own parameter, so each button keeps its own level.
        button.OnClick.AddListener(() => manager.LevelSelected(level));
        Theme.Restyle(button);

        var open = Theme.Display(image.GameObject, "Number", number, UiAnchor.Center, new Vector2(150, 60), new Vector2(0, 12));
        open.FontSize = 44f;
        open.Color = Theme.TextPrimary;
        var stars = StarRow.Create(image.GameObject, "Stars", UiAnchor.Bottom, 24f, new Vector2(0, 8), 2f);
        // The row object is reached through its first star, so that the whole row can be switched
        // at once.
        var starsRow = stars[0].Transform.Parent!.GameObject;
        var nextTag = UiBuilder.CreateText(image.GameObject, "NextTag", "PLAY NEXT", UiAnchor.Bottom, new Vector2(140, 24), 15f, Theme.Accent, TextHorizontalAlignment.Center, new Vector2(0, 10), Theme.BoldFont);
        // The tag lies over the same bottom strip as the stars, so it starts disabled.
        nextTag.Enabled = false;

        // Locked: the number, dimmed, under the padlock.
        var locked = UiBuilder.CreateRect(image.GameObject, "Lock", UiAnchor.Stretch, Vector2.Zero).GameObject;
        var dim = Theme.Display(locked, "LockedNumber", number, UiAnchor.Center, new Vector2(150, 50), new Vector2(0, -14));
        dim.FontSize = 36f;
        dim.Color = Theme.TextMuted.WithAlpha(0.5f);
        Theme.Padlock(locked, "Padlock", UiAnchor.Center, 30f, new Vector2(0, 24));
        // Takes the parts that change with the level's state. The ring has to be passed along
        // because it is a sibling of the button, not a child.
        var look = image.GameObject.AddComponent<LevelButtonLook>();
        look.button = button;
        look.openContent = open.GameObject;
        look.lockedContent = locked;
        look.level = level;
        look.starsRow = starsRow;
        look.stars = stars;
        look.nextRing = ring;
        look.nextTag = nextTag;
        return button;
    }
}
