using System.Collections;
using System.Globalization;
using System.Numerics;
using CityPatrol.Engine.Animation;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Scheduling;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.Tweens;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Rewards;

/// <summary>
/// The menu's daily gift on a seven-day track. Each time it is enabled it decides from the stored start of the
/// waiting period whether a gift is due: if so the track moves on and a day is offered with the claim button (and
/// the panel opens by itself, so a due gift is never lost unseen); if not the countdown runs. A claim stores the
/// day, credits the coins at once and plays the coin flight and the count-up, which only show the credit.
/// Every date comes from the runtime's <see cref="IClock"/>.
/// </summary>
public sealed class DailyRewared : Component
{
    /// <summary>The key of the day last claimed, 1 to 7.</summary>
    public const string LastCollectedGiftKey = "DailyGiftLastCollected";

    /// <summary>The boolean on the menu's gift button animator: true while a gift waits.</summary>
    public const string ShakeParameter = "shake";

    public const int CoinFlightSteps = 20;

    public ButtonsChecker? mmc;

    /// <summary>The day panels in day order; child 0 of each is its claimed mark, children 2 and 4 two further marks.</summary>
    public List<Transform> _dailyPanels = [];

    public List<Sprite?> rewardBigImages = [];

    /// <summary>Each day's gift in coins, day 1 first.</summary>
    public List<int> Coins = [];

    public Image? rewardBigImage;

    public GameObject? Claimbtn;

    public GameObject? nextRewardTime;

    public Text? remainingTimetxt;

    public Text? remaingTimeTextInPopup;

    public GameObject? _rewarededPanel;

    public int _iDayDurationInSeconds = 86400;

    /// <summary>The day on offer, 1 to 7; 0 until a day has been offered.</summary>
    public int rewaredNo;

    public DailyRewaredPattern _DailyRewardPAttern = DailyRewaredPattern.System_3;

    // The coin flight: copies of `coins` start under `dailyRewardParent` at `coinsInitialPos` and fly, under the
    // parent of `coinsFinalPos`, to it; `txt_rewaredquantity` counts the balance up meanwhile.
    public GameObject? dailyRewardParent;

    public GameObject? coins;

    public RectTransform? coinsInitialPos;

    public RectTransform? coinsFinalPos;

    public Text? txt_rewaredquantity;

    private readonly string _str_PreviousAvailedTime = GameConstants.MTime;

    private readonly string DaysPref = GameConstants.MDay;

    private readonly string _m_pref_LastCollectedGift = LastCollectedGiftKey;

    [NonSerialized]
    private Routine? _showtimeCoroutin;

    private TimeSpan travelTime;

    // True between an offering and its claim: one offering pays once, however often the claim is asked for.
    [NonSerialized]
    private bool _onOffer;

    [NonSerialized]
    private bool _countingUp;

    [NonSerialized]
    private GameObject? _coinInFlight;

    /// <summary>The time elapsed since the stored start of the waiting period, as last computed.</summary>
    public TimeSpan TravelTime => travelTime;

    /// <summary>True while the countdown routine runs.</summary>
    public bool IsCountingDown => _showtimeCoroutin is { IsRunning: true };

    private IPreferences Prefs => Runtime.GetService<IPreferences>();

    private DateTime Now => (Runtime.TryGetService<IClock>() ?? new SystemClock()).Now;

    private int LastCollected => StoredValues.Clamped(Prefs, Log, _m_pref_LastCollectedGift, 1, 1, 7);

    protected override void OnEnable() => DailyGiftAvail();

    protected override void OnDisable()
    {
        _showtimeCoroutin = null;
        if (_coinInFlight is { IsDestroyed: false })
        {
            Runtime.Destroy(_coinInFlight);
        }

        _coinInFlight = null;

        // The coins are already in the wallet; a count-up cut short must not leave the counters behind.
        if (_countingUp)
        {
            _countingUp = false;
            if (mmc is { IsDestroyed: false })
            {
                mmc.UpdateCoins();
            }
        }
    }

    /// <summary>The gift step: moves the day track on by <paramref name="days"/> whole days, restarts the waiting period and offers a day.</summary>
    public void GetYourGift(int days)
    {
        // The day track and the waiting period move on together.
        var prefs = Prefs;
        prefs.Batch(() => MoveTrackOn(prefs, days));
    }

    private void MoveTrackOn(IPreferences prefs, int days)
    {
        if (!prefs.HasKey(_str_PreviousAvailedTime))
        {
            // Nothing claimed yet: day 1 stays on offer, and nothing is timed until the first claim.
            Rewared(1);
            prefs.SetInt(DaysPref, 1);
            if (prefs.GetInt(GameConstants.ClaimedOnce, 0) == 1)
            {
                DailyGiftTime.Write(prefs, Now);
            }

            Log.Info("ifBlockGetYourGift");
            return;
        }

        // A damaged counter is read as the nearest day of the track, so the offered day stays in the week.
        var day = StoredValues.Clamped(prefs, Log, DaysPref, 1, 0, 7);
        switch (_DailyRewardPAttern)
        {
            case DailyRewaredPattern.System_1:
                day++;
                prefs.SetInt(DaysPref, day >= 8 ? 1 : day);
                DailyGiftTime.Write(prefs, Now);
                break;
            case DailyRewaredPattern.System_2:
                var sum = day + Math.Max(days, 0);
                prefs.SetInt(DaysPref, sum >= 8 ? sum % 7 : sum);
                DailyGiftTime.Write(prefs, Now);
                break;
            default:
                var s = day + days;
                if (s > 7)
                {
                    Rewared(7);
                    prefs.SetInt(DaysPref, 1);
                    DailyGiftTime.Write(prefs, Now);
                    Log.Info("System3ifBlock");
                }
                else
                {
                    prefs.SetInt(DaysPref, s >= 7 ? 0 : s);
                    Rewared(s);
                    DailyGiftTime.Write(prefs, Now);
                    Log.Info("System3elseBlock");
                }

                break;
        }
    }

    /// <summary>Puts day <paramref name="n"/> (1 to 7) on offer.</summary>
    public void Rewared(int n)
    {
        rewaredNo = n;
        for (var i = 0; i < _dailyPanels.Count; i++)
        {
            SetDayInteractable(i, false);
            SetClaimedMark(i, false);
        }

        if (n < 1 || n > _dailyPanels.Count)
        {
            return;
        }

        SetDayInteractable(n - 1, true);
        if (rewardBigImage is not null && n <= rewardBigImages.Count)
        {
            rewardBigImage.Sprite = rewardBigImages[n - 1];
        }

        Claimbtn?.SetActive(true);
        _onOffer = true;
        if (_showtimeCoroutin is not null)
        {
            StopRoutine(_showtimeCoroutin);
            _showtimeCoroutin = null;
        }

        Log.Info("Rewared No : " + n.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Claims the day on offer: stores it, credits its coins and starts the countdown and the animations.</summary>
    public void ClaimRewared()
    {
        if (!_onOffer || rewaredNo < 1 || rewaredNo > _dailyPanels.Count || rewaredNo > Coins.Count)
        {
            return;
        }

        _onOffer = false;
        var prefs = Prefs;
        var day = rewaredNo;
        var amount = Coins[day - 1];

        // The gift reaches the wallet here, once and durably, in one batch with the day it pays for: a kill
        // never marks a day collected without paying it. The count-up that follows only shows it.
        prefs.Batch(() =>
        {
            if (prefs.GetInt(GameConstants.ClaimedOnce, 0) == 0)
            {
                prefs.SetInt(GameConstants.ClaimedOnce, 1);
                DailyGiftTime.Write(prefs, Now);
            }

            prefs.SetInt(_m_pref_LastCollectedGift, day);
            CoinWallet.Add(prefs, amount, Log);
            CareerRecord.RecordGift(prefs, amount);
        });
        StartCountdown();
        SetDayInteractable(rewaredNo - 1, false);
        SetClaimedMark(rewaredNo - 1, true);
        Claimbtn?.SetActive(false);
        StartRoutine("CoinsAnimation", amount);
        StartRoutine("CoinFlyingAnimation");
        SetShake(false);
    }

    /// <summary>Hides marks 2 and 4 of every day, then shows mark 2 of day 1 while nothing has been claimed.</summary>
    public void ButtonsSetting()
    {
        foreach (var panel in _dailyPanels)
        {
            SetChildActive(panel, 2, false);
            SetChildActive(panel, 4, false);
        }

        if (_dailyPanels.Count > 0)
        {
            SetChildActive(_dailyPanels[0], 2, !Prefs.HasKey(_str_PreviousAvailedTime));
        }
    }

    /// <summary>Lets time run again at once and hides the reward popup 0.45 s of real time later.</summary>
    public void CloseRewaredPopup()
    {
        // Time runs again, except under the quit prompt or a full-screen ad, which release their own holds.
        var freeze = GameFreeze.Of(Runtime);
        foreach (var reason in freeze.Holds.ToArray())
        {
            if (reason != FreezeReasons.QuitPrompt && reason != FreezeReasons.FullScreenAd)
            {
                freeze.Release(reason);
            }
        }

        StartRoutine(WaitForSecondsAndExecute(0.45f, () => _rewarededPanel?.SetActive(false)));
    }

    /// <summary>Closes the reward popup after half a second of real time; grants nothing.</summary>
    public void Claim2XrewaredSucces() => StartRoutine(WaitForSecondsAndExecute(0.5f, CloseRewaredPopup));

    private void DailyGiftAvail()
    {
        ComputeTravelTime();
        var days = WholeDays(travelTime);
        if (days < 1)
        {
            _onOffer = false;
            StartCountdown();
            var last = LastCollected;
            for (var i = 0; i < _dailyPanels.Count; i++)
            {
                SetDayInteractable(i, false);
                SetClaimedMark(i, i < last);
            }

            rewardBigImage?.GameObject.SetActive(false);
            Claimbtn?.SetActive(false);
            StartRoutine("EnableDailyRewardRemainingTimeText");
            Log.Info("laST COLLECTED rEWARED IS : " + last.ToString(CultureInfo.InvariantCulture));
            SetShake(false);
            return;
        }

        GetYourGift(days);
        SetShake(true);
        var lastClaimed = LastCollected;
        for (var i = 0; i < _dailyPanels.Count; i++)
        {
            SetDayInteractable(i, false);
            if (lastClaimed != 7)
            {
                SetClaimedMark(i, i < lastClaimed);
            }
        }

        // A gift offered and not claimed before the next enabling is gone, so show it now rather than risk it unseen.
        if (_onOffer && mmc is not null)
        {
            mmc.DailyRewardPButton();
        }
    }

    private void StartCountdown()
    {
        if (_showtimeCoroutin is not null)
        {
            StopRoutine(_showtimeCoroutin);
        }

        _showtimeCoroutin = StartRoutine("ShowRemainingTime");
    }

    private void ComputeTravelTime()
    {
        var prefs = Prefs;
        var now = Now;
        var read = DailyGiftTime.Read(prefs, out var start);
        var why = read switch
        {
            StoredTime.Unreadable => "it cannot be read",
            StoredTime.Ambiguous => "without \"" + DailyGiftTime.RoundTripKey + "\" it reads as different days day-first and month-first",
            _ => start > now ? "later than now: the clock moved back, or the value is damaged" : null,
        };
        if (why is not null)
        {
            // No gift for a time that cannot be trusted: a new waiting period starts now, so the countdown never shows
            // more than one period.
            var key = read == StoredTime.Read && prefs.HasKey(DailyGiftTime.RoundTripKey) ? DailyGiftTime.RoundTripKey : _str_PreviousAvailedTime;
            StoredValues.Warn(prefs, Log, key, StoredValues.Quoted(prefs.GetString(key, string.Empty)), why,
                "a new waiting period from now, " + now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), "Daily gift");
            DailyGiftTime.Write(prefs, now);
            start = now;
        }

        travelTime = now - start;
    }

    // Whole days, cut toward zero: a stored time in the future gives 0 or fewer.
    private static int WholeDays(TimeSpan span) => (int)Math.Clamp(Math.Truncate(span.TotalDays), int.MinValue, int.MaxValue);

    private IEnumerator ShowRemainingTime()
    {
        while (true)
        {
            yield return Wait.RealSeconds(1f);
            ComputeTravelTime();
            var left = _iDayDurationInSeconds - travelTime.TotalSeconds;
            if (left <= 0)
            {
                GetYourGift(WholeDays(travelTime));
            }

            // Past zero the gift is offered; the block shows zero rather than a negative time.
            var remaining = TimeSpan.FromMilliseconds(Math.Round(Math.Max(left, 0) * 1000d));
            var text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", remaining.Hours, remaining.Minutes, remaining.Seconds);
            if (remainingTimetxt is not null)
            {
                remainingTimetxt.Value = text;
            }

            if (remaingTimeTextInPopup is not null)
            {
                remaingTimeTextInPopup.Value = text;
            }
        }
    }

    private IEnumerator EnableDailyRewardRemainingTimeText()
    {
        yield return Wait.Seconds(0f);
        nextRewardTime?.SetActive(true);
    }

    private IEnumerator CoinsAnimation(int amount)
    {
        // The claim has credited the amount already: the count-up starts from the balance before it.
        _countingUp = true;
        // It climbs in 20 even steps and its last step is the new balance: it never shows more than was paid.
        var balance = CoinWallet.Balance(Prefs, Log);
        var from = (long)balance - amount;
        for (var i = 1; i <= 20; i++)
        {
            SetQuantity((int)(from + ((long)amount * i / 20)));
            yield return Wait.Seconds(0.1f);
        }

        _countingUp = false;
        SetQuantity(CoinWallet.Balance(Prefs, Log));
        mmc?.UpdateCoins();
    }

    private IEnumerator CoinFlyingAnimation()
    {
        var tweens = Runtime.TryGetService<TweenSystem>();
        for (var i = 0; i < CoinFlightSteps; i++)
        {
            if (coins is not null && dailyRewardParent is not null && coinsInitialPos is not null && coinsFinalPos is not null)
            {
                var coin = Runtime.Instantiate(coins, dailyRewardParent.Transform);
                coin.SetActive(true);
                var rect = RectTransform.Of(coin);
                rect.AnchoredPosition = coinsInitialPos.AnchoredPosition;
                rect.SetParent(coinsFinalPos.GameObject.Parent, keepScreenPlace: true);
                if (tweens is not null)
                {
                    tweens.Runner.To(() => rect.AnchoredPosition, v =>
                    {
                        if (!rect.IsDestroyed)
                        {
                            rect.AnchoredPosition = v;
                        }
                    }, coinsFinalPos.AnchoredPosition, 0.1f);
                    tweens.Scale(rect.Transform, new Vector3(0.5f), 0.1f);
                }

                _coinInFlight = coin;
            }

            yield return Wait.Seconds(0.1f);
            if (_coinInFlight is not null)
            {
                Runtime.Destroy(_coinInFlight);
                _coinInFlight = null;
            }
        }

        rewardBigImage?.GameObject.SetActive(false);
        StartRoutine("EnableDailyRewardRemainingTimeText");
    }

    private static IEnumerator WaitForSecondsAndExecute(float wait, Action action)
    {
        yield return Wait.RealSeconds(wait);
        action();
    }

    private void SetQuantity(int value)
    {
        if (txt_rewaredquantity is not null)
        {
            txt_rewaredquantity.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void SetShake(bool value)
    {
        if (mmc?.dailyRewardButton?.GetComponent<Animator>() is { } animator)
        {
            animator.SetBool(ShakeParameter, value);
        }
    }

    private void SetDayInteractable(int index, bool value)
    {
        if (_dailyPanels[index].GetComponent<Button>() is { } button)
        {
            button.Interactable = value;
        }
    }

    private void SetClaimedMark(int index, bool value) => SetChildActive(_dailyPanels[index], 0, value);

    private static void SetChildActive(Transform panel, int child, bool value)
    {
        if (child < panel.ChildCount)
        {
            panel.GetChild(child).GameObject.SetActive(value);
        }
    }
}
