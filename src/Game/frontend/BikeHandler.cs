using System.Globalization;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// The garage: shows the bikes one at a time with their feature panels and prices, buys the bike on show with
/// coins, and rides the chosen level on it.
/// </summary>
public sealed class BikeHandler : Component
{
    /// <summary>The bike models, one per index.</summary>
    public GameObject[] bikesTotal = [];

    /// <summary>Price in coins of each bike, by index.</summary>
    public int[] pricesBike = [];

    /// <summary>The bike on show.</summary>
    public int temp;

    /// <summary>Shown only while the bike on show is not owned.</summary>
    public GameObject? buyButton;

    public Text? bikePrice;

    /// <summary>The ride button: pressable only while the bike on show is owned.</summary>
    public GameObject? nextbutton;

    /// <summary>One feature panel per bike, shown with its model.</summary>
    public GameObject[] featureImages = [];

    /// <summary>Shown with the buy button while the bike on show is not owned (the price tag).</summary>
    public GameObject? bikeBoughtButton;

    /// <summary>Carries the <see cref="StartLoading"/> bar.</summary>
    public GameObject? loadingScreenObj;

    public Text[] coinText = [];

    /// <summary>Opened when the wallet is short of the price.</summary>
    public GameObject? sorryPopUp;

    /// <summary>Opened after a purchase.</summary>
    public GameObject? congratsPopUp;

    public const int TutorialCoins = 3500;

    public const int LastBike = 7;

    private IPreferences Prefs => Runtime.GetService<IPreferences>();

    protected override void Start()
    {
        Prefs.SetInt(GameConstants.BikeKey(0), 1);
        if (Prefs.GetInt(GameConstants.DontOpenBike, 0) == 0)
        {
            SetShown(0, false);
        }

        enhanceBike(temp);
        UpdateCoins();
    }

    public void rightClick()
    {
        HideAll();
        if (temp <= LastBike - 1)
        {
            temp++;
        }

        enhanceBike(temp);
    }

    public void leftClick()
    {
        HideAll();
        if (temp >= 1)
        {
            temp--;
        }

        enhanceBike(temp);
    }

    public void buyBike()
    {
        var price = pricesBike[temp];
        if (CoinWallet.Balance(Prefs, Log) < price)
        {
            Animate(sorryPopUp);
            return;
        }

        // The price, the bike and the first-purchase mark are stored together: a kill never takes the coins
        // without giving the bike.
        var prefs = Prefs;
        var bike = temp;
        prefs.Batch(() =>
        {
            CoinWallet.Add(prefs, -price, Log);
            prefs.SetInt(GameConstants.BikeKey(bike), 1);
            prefs.SetInt(GameConstants.DontOpenBike, 1);
        });
        enhanceBike(temp);
        UpdateCoins();
        Animate(congratsPopUp);
    }

    public void BikeEquiped()
    {
        Prefs.SetInt(GameConstants.VehicleSelected, temp);
        var loading = loadingScreenObj ?? throw new InvalidOperationException("The garage has no loading screen.");
        loading.SetActive(true);
        (loading.GetComponent<StartLoading>() ?? throw new InvalidOperationException("The loading screen has no bar."))
            .LoadLevel(GameConstants.GamePlayScene);

        var analytics = Runtime.TryGetService<Analytics>();
        analytics?.LogCustomEvent("StartedLevelNo:" + GameConstants.levelSelected.ToString(CultureInfo.InvariantCulture));
        analytics?.LevelProgress("Started");
    }

    /// <summary>With more than 3500 coins, moves the garage to bike 1; the display waits for the next refresh.</summary>
    public void BuyBikeTutorial()
    {
        if (CoinWallet.Balance(Prefs, Log) > TutorialCoins)
        {
            temp = 1;
        }
    }

    public void GiveCoins(int coins)
    {
        CoinWallet.Add(Prefs, coins, Log);
        UpdateCoins();
    }

    public void UpdateCoins()
    {
        foreach (var text in coinText)
        {
            text.Value = CoinWallet.Balance(Prefs, Log).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Refreshes the buttons and price for the bike on show, then shows bike <paramref name="index"/>.</summary>
    public void enhanceBike(int index)
    {
        checkIsBought();
        for (var i = 0; i < bikesTotal.Length; i++)
        {
            if (i == index)
            {
                SetShown(i, true);
            }
        }
    }

    public void checkIsBought()
    {
        if (Prefs.GetInt(GameConstants.BikeKey(temp), 0) == 1)
        {
            SetOwnedLook(owned: true);
        }
        else
        {
            SetOwnedLook(owned: false);
            PriceUpdate();
        }

        if (temp == 0)
        {
            SetOwnedLook(owned: true);
        }
    }

    public void PriceUpdate()
    {
        for (var i = 0; i < bikesTotal.Length; i++)
        {
            if (i == temp && bikePrice is not null)
            {
                bikePrice.Value = pricesBike[i].ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private void SetOwnedLook(bool owned)
    {
        buyButton?.SetActive(!owned);
        if (nextbutton?.GetComponent<Button>() is { } ride)
        {
            ride.Interactable = owned;
        }

        bikeBoughtButton?.SetActive(!owned);
    }

    private void HideAll()
    {
        for (var i = 0; i < bikesTotal.Length; i++)
        {
            SetShown(i, false);
        }
    }

    private void SetShown(int index, bool shown)
    {
        if (index < bikesTotal.Length)
        {
            bikesTotal[index].SetActive(shown);
        }

        if (index < featureImages.Length)
        {
            featureImages[index].SetActive(shown);
        }
    }

    private static void Animate(GameObject? popup) =>
        (popup?.GetComponent<PanelAnimation>() ?? throw new InvalidOperationException("The popup has no animation.")).AnimatePanel();
}
