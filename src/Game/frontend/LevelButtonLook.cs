using CityPatrol.Engine.Core;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// Shows a level button's padlock (over its dimmed number) while the button cannot be pressed and its number once
/// it can; a finished level shows the stars its best earned, and the next level to play is ringed. The button's
/// own disabled tint dims a locked one.
/// </summary>
public sealed class LevelButtonLook : Component
{
    public Button? button;

    public GameObject? lockedContent;

    public GameObject? openContent;

    /// <summary>The level's index, for its stars and whether it is the next to play.</summary>
    public int level = -1;

    public GameObject? starsRow;

    public Image[] stars = [];

    /// <summary>The ring round the next level to play, behind the button; its graphic is switched, not its object, so it stays behind.</summary>
    public Image? nextRing;

    /// <summary>"PLAY NEXT" under the next level's number; switched like the ring.</summary>
    public Text? nextTag;

    [NonSerialized]
    private bool _finished;

    [NonSerialized]
    private bool _next;

    /// <summary>Stars the level's best earned, 0 when never won; read each time the button is shown.</summary>
    public int Stars { get; private set; }

    public bool IsNext => _next && button is { Interactable: true };

    protected override void OnEnable() => ReadProgress();

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    public void ReadProgress()
    {
        if (level < 0 || Runtime.TryGetService<IPreferences>() is not { } prefs)
        {
            return;
        }

        var unlocked = Math.Max(0, prefs.GetInt(GameConstants.LevelsUnlocked, 0));
        Stars = LevelRecords.Stars(prefs, level);
        _finished = Stars > 0 || level < unlocked;
        _next = level == unlocked && Stars == 0;
        StarRow.Show(stars, Stars);
    }

    public void Refresh()
    {
        if (button is null)
        {
            return;
        }

        var open = button.Interactable;
        Show(lockedContent, !open);
        Show(openContent, open);
        Show(starsRow, open && _finished);
        var ringed = open && _next;
        if (nextRing is not null && nextRing.Enabled != ringed)
        {
            nextRing.Enabled = ringed;
        }

        if (nextTag is not null && nextTag.Enabled != ringed)
        {
            nextTag.Enabled = ringed;
        }
    }

    private static void Show(GameObject? go, bool shown)
    {
        if (go is not null && go.ActiveSelf != shown)
        {
            go.SetActive(shown);
        }
    }
}
