using System.Globalization;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// The main menu's hub: keeps the menu's coin counters in step with the wallet, opens and closes the daily
/// reward panel, and offers two wallet operations. The daily reward holds it as <c>mmc</c> for its button and
/// calls <see cref="UpdateCoins"/> once a gift has counted up.
/// </summary>
public sealed class ButtonsChecker : Component
{
    /// <summary>Every coin counter of the menu.</summary>
    public Text?[] coinText = [];

    /// <summary>The menu's daily reward button (with an animator whose "shake" flag the daily reward sets).</summary>
    public GameObject? dailyRewardButton;

    /// <summary>The daily reward panel.</summary>
    public GameObject? dailyRewardPanel;

    private IPreferences Prefs => Runtime.GetService<IPreferences>();

    /// <summary>Writes the wallet into every counter, in order.</summary>
    public void UpdateCoins()
    {
        foreach (var text in coinText)
        {
            if (text is null)
            {
                // A missing counter stops the refresh there, as any missing reference does.
                return;
            }

            text.Value = CoinWallet.Balance(Prefs, Log).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void GiveCoins(int coins)
    {
        CoinWallet.Add(Prefs, coins, Log);
        UpdateCoins();
    }

    /// <summary>A wallet top-up for trying things out; no control of the game calls it, and the counters stay as they are.</summary>
    public void Add100000coins() => CoinWallet.Add(Prefs, 100000, Log);

    public void DailyRewardPButton()
    {
        if (dailyRewardPanel is null)
        {
            return;
        }

        dailyRewardPanel.SetActive(true);
        dailyRewardButton?.SetActive(false);
    }

    public void DailyRewardBackButton()
    {
        if (dailyRewardPanel is null)
        {
            return;
        }

        dailyRewardPanel.SetActive(false);
        dailyRewardButton?.SetActive(true);
    }

    /// <summary>Bound to the panel's "watch a video for 500 coins" button, which offers nothing on this platform.</summary>
    public void claim500CoinsVideoBtn()
    {
    }

    protected override void Start() => UpdateCoins();
}
