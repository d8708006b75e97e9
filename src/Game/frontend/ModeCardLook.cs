using CityPatrol.Engine.Core;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// A mode card's changing parts: the stars won of the stars its levels offer, read each time the card is shown,
/// and the lock cover over the picture. The card's first child is the mode's lock (the progress rule hides it when
/// the mode opens); the cover that darkens the picture and names what opens the mode is drawn after the picture,
/// so it follows that first child here.
/// </summary>
public sealed class ModeCardLook : Component
{
    /// <summary>The card's first child, shown while the mode is locked.</summary>
    public GameObject? lockState;

    public GameObject? cover;

    public Text? starsText;

    public int firstLevel;

    public int levelCount;

    protected override void OnEnable() => ShowStars();

    protected override void LateUpdate()
    {
        var locked = lockState is { ActiveSelf: true };
        if (cover is not null && cover.ActiveSelf != locked)
        {
            cover.SetActive(locked);
        }
    }

    public void ShowStars()
    {
        if (starsText is null || Runtime.TryGetService<IPreferences>() is not { } prefs)
        {
            return;
        }

        var won = LevelRecords.StarsWon(prefs, firstLevel, firstLevel + levelCount);
        starsText.Value = StarsText(won, levelCount * LevelRecords.MaxStars);
    }

    /// <summary>"12 / 45".</summary>
    public static string StarsText(int won, int possible) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{won} / {possible}");
}
