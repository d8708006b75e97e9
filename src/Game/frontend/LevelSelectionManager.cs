using CityPatrol.Engine.Core;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// The level panel: opens the level buttons up to the stored progress each time it is shown, and starts the
/// chosen level's road behind the loading bar to the garage.
/// </summary>
public sealed class LevelSelectionManager : Component
{
    /// <summary>Shown while the garage loads; carries the <see cref="StartLoading"/> bar.</summary>
    public GameObject? LoadingPanel;

    /// <summary>Entry i is the button of level i.</summary>
    public List<Button> levelButtons = [];

    /// <summary>The index of the last level of the table; stored progress beyond it reads as it.</summary>
    public int lastLevel = SelectionScreen.ModeCount * SelectionScreen.LevelsPerMode - 1;

    protected override void OnEnable() => LevelButtonsUpdate();

    /// <summary>Makes the buttons of levels 0 to "LevelsUnlocked" (inclusive) pressable, as far as the list reaches.</summary>
    public void LevelButtonsUpdate()
    {
        var unlocked = StoredValues.LevelsUnlocked(Runtime.GetService<IPreferences>(), Log, lastLevel);
        for (var i = 0; i <= unlocked && i < levelButtons.Count; i++)
        {
            levelButtons[i].Interactable = true;
        }

        // The keys start on the newest open level, the one a returning player comes back to ride. In a mode
        // that does not hold it, they start on that mode's first level as before.
        if (GetComponent<UiScreen>() is { } screen)
        {
            var newest = Math.Min(unlocked, levelButtons.Count - 1);
            while (newest > 0 && !levelButtons[newest].GameObject.ActiveSelf)
            {
                newest--;
            }

            screen.DefaultFocus = newest >= 0 ? levelButtons[newest] : null;
        }
    }

    public void LevelSelected(int level)
    {
        GameConstants.levelSelected = level;
        var panel = LoadingPanel ?? throw new InvalidOperationException("The level panel has no loading panel.");
        panel.SetActive(true);
        var loading = panel.GetComponent<StartLoading>() ?? throw new InvalidOperationException("The loading panel has no loading bar.");
        loading.LoadLevel(GameConstants.BikeSelectionScene);
        GameObject.SetActive(false);
    }
}
