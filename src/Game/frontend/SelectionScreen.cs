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
    public const int LevelsPerMode = 15;

    public const int ModeCount = 3;

    private static readonly string[] ModeNames = ["Easy", "Medium", "Hard"];

    private static readonly Color[] ModeColors = [Theme.Success, Color.FromHex("#C77A12"), Theme.Danger];

    /// <summary>
    /// The screen under <paramref name="canvas"/>, inactive. Activating it shows the mode panel; its Back button
    /// calls <paramref name="onBack"/>; a chosen level shows <paramref name="loadingPanel"/> and loads the garage.
    /// </summary>
    public static GameObject Create(GameObject canvas, GameObject loadingPanel, Action onBack) =>
        Create(canvas, loadingPanel, onBack, TableLevelCount(canvas.Runtime));

    /// <summary>The screen with buttons for the first <paramref name="levelCount"/> levels (at most 45); the rest stay hidden.</summary>
    public static GameObject Create(GameObject canvas, GameObject loadingPanel, Action onBack, int levelCount)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(loadingPanel);
        ArgumentNullException.ThrowIfNull(onBack);

        var root = UiBuilder.CreateRect(canvas, "SelectionScreen", UiAnchor.Stretch, Vector2.Zero).GameObject;
        UiBuilder.CreateBlocker(root, "Shade", Theme.Overlay);
        var modes = root.AddComponent<ModeSelection>();

        var modePanel = BuildModePanel(root, modes, onBack);
        var levelPanel = BuildLevelPanel(root, modes, loadingPanel, levelCount);
        modes.mainModePanel = modePanel;
        modes.levelSelectionpanel = levelPanel;
        levelPanel.SetActive(false);

        root.AddComponent<SelectionScreenOpening>().modes = modes;
        root.SetActive(false);
        return root;
    }

    private static GameObject BuildModePanel(GameObject root, ModeSelection modes, Action onBack)
    {
        var window = Theme.Panel(root, "ModePanel", UiAnchor.Center, new Vector2(1000, 520)).GameObject;
        Theme.Title(window, "Title", "SELECT MODE", UiAnchor.Top, new Vector2(900, 60), new Vector2(0, -26));

        var actions = new Action[] { modes.OpenEasy, modes.OpenMedium, modes.OpenHard };
        var cards = new GameObject[ModeCount];
        for (var m = 0; m < ModeCount; m++)
        {
            cards[m] = BuildModeCard(window, m, actions[m]);
        }

        modes.firstMode = cards[0];
        modes.secondMode = cards[1];
        modes.thirdMode = cards[2];

        Theme.Button(window, "Back", "Back", UiAnchor.Bottom, new Vector2(200, 56), new Vector2(0, 26), onBack, ButtonStyle.Secondary);
        UiScreen.Mark(window, onBack, cards[0].GetComponent<Button>());
        return window;
    }

    private static GameObject BuildModeCard(GameObject window, int mode, Action open)
    {
        var image = UiBuilder.CreatePanel(window, ModeNames[mode], UiAnchor.Center, new Vector2(290, 300), ModeColors[mode], new Vector2((mode - 1) * 315, -5));
        var card = image.GameObject;
        var button = card.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(open);
        Theme.Restyle(button);

        // The first child is the lock, shown while the mode is closed: it darkens the card under the mode's name.
        var cover = Theme.Inset(card, "Lock", UiAnchor.Stretch, Vector2.Zero, color: new Color(0.04f, 0.06f, 0.1f, 0.5f));
        cover.RaycastTarget = false;
        var lockCover = cover.GameObject;
        Theme.Padlock(lockCover, "Padlock", UiAnchor.Center, 60f, new Vector2(0, -8));
        var firstLevel = (mode * LevelsPerMode) + 1;
        Theme.Body(lockCover, "Hint", "Reach level " + (firstLevel - 1).ToString(CultureInfo.InvariantCulture), UiAnchor.Center, new Vector2(270, 36), new Vector2(0, -58));
        lockCover.SetActive(mode > 0);

        var first = firstLevel.ToString(CultureInfo.InvariantCulture);
        var last = (firstLevel + LevelsPerMode - 1).ToString(CultureInfo.InvariantCulture);
        var name = Theme.Title(card, "Name", ModeNames[mode].ToUpperInvariant(), UiAnchor.Top, new Vector2(270, 60), new Vector2(0, -40));
        name.Color = Theme.TextPrimary;
        Theme.Body(card, "Levels", "Levels " + first + " - " + last, UiAnchor.Bottom, new Vector2(270, 36), new Vector2(0, 14));

        // Difficulty: one, two or three lit pips under the name.
        for (var p = 0; p < ModeCount; p++)
        {
            var lit = p <= mode;
            var pip = Theme.Inset(card, "Pip", UiAnchor.Center, new Vector2(44, 12), new Vector2((p - 1) * 56, 34), lit ? Theme.TextPrimary : new Color(0f, 0f, 0f, 0.25f), 6f);
            pip.RaycastTarget = false;
        }

        if (mode > 0)
        {
            button.Interactable = false;
            card.AddComponent<UiShine>().Width = 70f;
            card.AddComponent<SliderShineAnim>().Enabled = false;
        }

        return card;
    }

    private static GameObject BuildLevelPanel(GameObject root, ModeSelection modes, GameObject loadingPanel, int levelCount)
    {
        var window = Theme.Panel(root, "LevelPanel", UiAnchor.Center, new Vector2(1000, 600)).GameObject;
        var manager = window.AddComponent<LevelSelectionManager>();
        manager.LoadingPanel = loadingPanel;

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
        UiScreen.Mark(window, modes.BackButton);
        return window;
    }

    /// <summary>
    /// Rows in the level table the mission plays. A table that cannot be read offers every button: the mission
    /// scene then reports the table's fault itself.
    /// </summary>
    private static int TableLevelCount(Engine.GameRuntime runtime)
    {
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

    private static Button BuildLevelButton(GameObject group, int level, int slot, LevelSelectionManager manager)
    {
        var column = slot % 5;
        var row = slot / 5;
        var number = (level + 1).ToString(CultureInfo.InvariantCulture);
        var image = UiBuilder.CreatePanel(group, "Level" + number, UiAnchor.Center, new Vector2(150, 104), Theme.Primary, new Vector2((column - 2) * 175, 122 - (row * 124)));
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Interactable = false;
        button.OnClick.AddListener(() => manager.LevelSelected(level));
        Theme.Restyle(button);

        var open = Theme.Display(image.GameObject, "Number", number, UiAnchor.Stretch, Vector2.Zero);
        open.FontSize = 44f;
        open.Color = Theme.TextPrimary;
        var locked = UiBuilder.CreateRect(image.GameObject, "Lock", UiAnchor.Stretch, Vector2.Zero).GameObject;
        Theme.Padlock(locked, "Padlock", UiAnchor.Center, 52f);
        var look = image.GameObject.AddComponent<LevelButtonLook>();
        look.button = button;
        look.openContent = open.GameObject;
        look.lockedContent = locked;
        return button;
    }
}
