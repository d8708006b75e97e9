using CityPatrol.Engine.Core;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Frontend;

/// <summary>The menu's count of the stars won over every level, of the stars they offer; read each time the menu is shown.</summary>
public sealed class StarTotal : Component
{
    public Text? text;

    public int levelCount;

    protected override void OnEnable()
    {
        if (text is not null && Runtime.TryGetService<IPreferences>() is { } prefs)
        {
            text.Value = ModeCardLook.StarsText(LevelRecords.StarsWon(prefs, 0, levelCount), levelCount * LevelRecords.MaxStars);
        }
    }
}
