using CityPatrol.Engine.Core;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// The mode panel and the three level groups: switches between them, and opens the later modes and their
/// first levels as progress reaches 14 and 29.
/// </summary>
public sealed class ModeSelection : Component
{
    public GameObject? mainModePanel;

    public GameObject? easyMode;

    public GameObject? mediumMode;

    public GameObject? hardMode;

    public GameObject? levelSelectionpanel;

    public GameObject[] easy = [];

    public GameObject[] medium = [];

    public GameObject[] hard = [];

    public GameObject? firstMode;

    /// <summary>Locked until progress opens it; its first child is shown while it is locked.</summary>
    public GameObject? secondMode;

    public GameObject? thirdMode;

    /// <summary>Every level button of every mode: 0 to 14 the first mode, 15 to 29 the second, 30 on the third.</summary>
    public GameObject[] allLevels = [];

    /// <summary>The index of the last level of the table; stored progress beyond it reads as it.</summary>
    public int lastLevel = SelectionScreen.ModeCount * SelectionScreen.LevelsPerMode - 1;

    public const int SecondModeThreshold = 14;

    public const int ThirdModeThreshold = 29;

    public const int SecondModeFirstLevel = 15;

    public const int ThirdModeFirstLevel = 30;

    protected override void Start() => AllLevels();

    public void AllLevels()
    {
        var unlocked = Unlocked();

        // The keys start on the mode that holds the newest open level (Easy until level 15 is beaten); a locked
        // card is passed over, and they start on the first.
        var newest = (unlocked / SelectionScreen.LevelsPerMode) switch
        {
            <= 0 => firstMode,
            1 => secondMode,
            _ => thirdMode,
        };
        if (mainModePanel?.GetComponent<UiScreen>() is { } screen && newest?.GetComponent<Button>() is { } card)
        {
            screen.DefaultFocus = card;
        }

        // From 1 up to U - 1: position 0 is the scene's own, position U is not opened here.
        for (var b = 1; b < unlocked && b < allLevels.Length; b++)
        {
            Open(allLevels[b]);
        }

        if (unlocked >= SecondModeThreshold)
        {
            UnlockMode(secondMode, withShine: true);
            OpenAt(allLevels, SecondModeFirstLevel);
            for (var i = SecondModeFirstLevel; i <= unlocked && i < allLevels.Length; i++)
            {
                Open(allLevels[i]);
            }
        }

        if (unlocked >= ThirdModeThreshold)
        {
            UnlockMode(thirdMode, withShine: true);
            OpenAt(allLevels, ThirdModeFirstLevel);
            for (var b = ThirdModeFirstLevel; b < unlocked && b < allLevels.Length; b++)
            {
                Open(allLevels[b]);
            }
        }
    }

    public void OpenEasy() => OpenMode(easyMode);

    public void OpenMedium() => OpenMode(mediumMode);

    public void OpenHard() => OpenMode(hardMode);

    public void BackButton()
    {
        mainModePanel?.SetActive(true);
        levelSelectionpanel?.SetActive(false);
    }

    public void ModeSelect()
    {
        for (var i = 0; i < Unlocked() && i < easy.Length; i++)
        {
            Open(easy[i]);
        }
    }

    public void MediumModeSelect()
    {
        for (var i = 0; i < Unlocked() && i < medium.Length; i++)
        {
            if (Unlocked() <= SecondModeThreshold)
            {
                UnlockMode(secondMode, withShine: false);
                Open(medium[i]);
            }
        }
    }

    public void HardModeSelect()
    {
        for (var i = 0; i < Unlocked() && i < hard.Length; i++)
        {
            if (Unlocked() <= ThirdModeThreshold)
            {
                UnlockMode(thirdMode, withShine: false);
                Open(hard[i]);
            }
        }
    }

    private void OpenMode(GameObject? group)
    {
        mainModePanel?.SetActive(false);
        levelSelectionpanel?.SetActive(true);
        group?.SetActive(true);
        foreach (var g in new[] { easyMode, mediumMode, hardMode })
        {
            if (g is not null && !ReferenceEquals(g, group))
            {
                g.SetActive(false);
            }
        }
    }

    private int Unlocked() => StoredValues.LevelsUnlocked(Runtime.GetService<IPreferences>(), Log, lastLevel);

    private static void UnlockMode(GameObject? mode, bool withShine)
    {
        if (mode is null)
        {
            return;
        }

        Open(mode);
        if (mode.Transform.ChildCount > 0)
        {
            mode.Transform.GetChild(0).GameObject.SetActive(false);
        }

        if (withShine && mode.GetComponent<SliderShineAnim>() is { } shine)
        {
            shine.Enabled = true;
        }
    }

    private static void OpenAt(GameObject[] buttons, int index)
    {
        if (index < buttons.Length)
        {
            Open(buttons[index]);
        }
    }

    private static void Open(GameObject? go)
    {
        if (go?.GetComponent<Button>() is { } button)
        {
            button.Interactable = true;
        }
    }
}
