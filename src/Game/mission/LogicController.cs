using System.Collections;
using System.Globalization;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Scheduling;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Ads;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Mission;

/// <summary>
/// The gameplay scene's mission controller: sets up the level's mission, runs the countdown, decides success
/// and failure, keeps the violation tally, and handles pause, restart, next level and the way back to the menu.
/// </summary>
public sealed class LogicController : Component
{
    private const string TimePrefix = "Time : ";
    private const string TimeOver = "Time : --/--";

    // The countdown's texts, made once, so a ticking clock allocates nothing.
    private static readonly string[] TimeTexts = [.. Enumerable.Range(0, 1000).Select(n => TimePrefix + n.ToString(CultureInfo.InvariantCulture))];

    // Declared so that the table above is built with the first LogicController, while the scene loads: without a static
    // constructor the runtime may wait for the table's first use, in the middle of a ride.
    static LogicController()
    {
    }

    public LevelManager? levelManager;
    public MissionManager? missionManager;
    public BikeManager? bikeManager;
    public Transform[] spawnPoints = [];
    public Text? missionText;
    public Text? timeText;
    private int mission_number;
    private int mission_type_number;
    private int time;
    public GameObject? missionPanel;
    public GameObject? missionComplete;
    public GameObject? missionFailed;
    public GameObject? pausePanel;
    public GameObject? loading;
    public PoliceLights? bikeSiren;
    public Image? bustedFill;
    private bool missionOver;
    public GameObject? challanButton;
    public GameObject? challanPanel;
    public GameObject? closeChallanPanelButton;
    public Text? noParking;
    public Text? hitAndRun;
    public Text? overspeeding;
    public Text? crossedRedLine;
    public Text? trafficJam;
    public Text? onewayLane;
    public GameObject? miniMapCircle;
    public int selectedBike;
    private string[] noParkingString = [];
    private string[] hitAndRunString = [];
    private string[] overspeedingString = [];
    private string[] crossedRedLineString = [];
    private string[] trafficJamString = [];
    private string[] onewayLaneString = [];
    private int hit_run_win_count;
    private int no_parking_win_count;
    private int crossed_redline_win_count;
    private int overspeeding_win_count;
    private int traffic_jam_win_count;
    private int oneway_lane_win_count;
    private int hit_run_loss_count;
    private int no_parking_loss_count;
    private int crossed_redline_loss_count;
    private int overspeeding_loss_count;
    private int traffic_jam_loss_count;
    private int oneway_lane_loss_count;

    /// <summary>Shown instead of a briefing when the selected level has no row (Next after the last level).</summary>
    public GameObject? levelMissingPanel;

    /// <summary>The success popup's Next button; hidden on the last level of the table.</summary>
    public GameObject? nextButton;

    /// <summary>Set-up state for tests and tools: the level being played, its mission type, the seconds left.</summary>
    public int MissionNumber => mission_number;

    public int MissionTypeNumber => mission_type_number;

    public int TimeLeft => time;

    public bool MissionOver => missionOver;

    // The mission ended in an arrest (not on the clock).
    [NonSerialized]
    private bool _caught;

    // What the time display and the word arrays were last made from, so a frame that changes nothing
    // allocates nothing.
    [NonSerialized]
    private int _shownTime = int.MinValue;

    [NonSerialized]
    private readonly string?[] _splitFrom = new string?[6];

    // A pause or result ad has asked for its banner since play last went on.
    [NonSerialized]
    private bool _adAsked;

    [NonSerialized]
    private bool briefingConfirmed;

    // Game time of Go!, from which the time left is measured to the tenth.
    [NonSerialized]
    private double _goTime;

    /// <summary>What the last win earned (its stars, the level's best), or none before a win in this scene.</summary>
    public WinRecord? LastWin { get; private set; }

    /// <summary>Whether the chase is on: Go! pressed and no result yet.</summary>
    public bool IsRiding => briefingConfirmed && !missionOver;

    /// <summary>The time left on the clock now, in tenths of a second, measured from Go! on game time.</summary>
    public int TimeLeftTenths
    {
        get
        {
            var seconds = levelManager is { } table && (uint)mission_number < (uint)table._LevelsData._Levels.Count ? table._LevelsData._Levels[mission_number].time : time;
            var left = briefingConfirmed ? seconds - (Time.TotalTime - _goTime) : seconds;
            return (int)Math.Clamp(Math.Round(left * 10.0), 0, Math.Max(0, seconds) * 10.0);
        }
    }

    private IPreferences Prefs => Runtime.GetService<IPreferences>();

    private Missions CurrentMission => missionManager!.missions[mission_type_number];

    private Bike EquippedBike => bikeManager!.Bikes[selectedBike];

    protected override void Awake()
    {
        selectedBike = StoredValues.VehicleSelected(Runtime);
        if (selectedBike >= bikeManager!.Bikes.Length)
        {
            selectedBike = 0;
        }

        bikeSiren = bikeManager!.Bikes[selectedBike].bikeSiren;
    }

    protected override void OnEnable()
    {
        Runtime.FocusChanged += OnFocusChanged;
        GameFreeze.Of(Runtime).HoldChanged += OnHoldChanged;
    }

    protected override void OnDisable()
    {
        Runtime.FocusChanged -= OnFocusChanged;
        GameFreeze.Of(Runtime).HoldChanged -= OnHoldChanged;
    }

    // Leaving the scene any other way than its buttons also leaves its pause or result: no banner of theirs stays
    // or comes up over what follows.
    protected override void OnDestroy()
    {
        if (_adAsked)
        {
            SweepBanners();
        }
    }

    // Play goes on: no banner of this pause or result, up or still on its way, is left over it.
    private void SweepBanners()
    {
        _adAsked = false;
        BannerSweep.Start(Runtime);
    }

    protected override void Start()
    {
        EquippedBike.arrow!.SetActive(false);
        Missions();
    }

    private void Missions()
    {
        mission_number = GameConstants.levelSelected;
        var rows = levelManager!._LevelsData._Levels;
        if (mission_number < 0 || mission_number >= rows.Count)
        {
            // No such level: say so and offer the way back, instead of a scene that never starts.
            Log.Warning($"Level {mission_number} is not in the level table ({rows.Count} levels).");
            levelMissingPanel?.SetActive(true);
            return;
        }

        mission_type_number = rows[GameConstants.levelSelected].missionNumber;
        var start = spawnPoints[rows[mission_number].spawnPoint];
        var bike = EquippedBike.BikeGO!.Transform;
        bike.Position = start.Position;
        bike.Rotation = start.Rotation;
        missionPanel!.GetComponent<PanelAnimation>()!.AnimatePanel();
        BriefingText.Show(missionText!, rows[mission_number].missionBreif);
        time = rows[mission_number].time;
        bikeSiren!.activeLight = true;
        missionOver = false;
        _caught = false;
        briefingConfirmed = false;
    }

    protected override void Update()
    {
        if (missionOver)
        {
            // After an arrest the clock keeps the time it was caught with; only a mission lost shows the dashes.
            if (!_caught)
            {
                timeText!.Value = TimeOver;
            }

            EquippedBike.arrow!.SetActive(false);
        }
        else
        {
            if (time != _shownTime || !timeText!.Value.StartsWith(TimePrefix, StringComparison.Ordinal))
            {
                _shownTime = time;
                timeText!.Value = (uint)time < (uint)TimeTexts.Length ? TimeTexts[time] : TimePrefix + time.ToString(CultureInfo.InvariantCulture);
            }
        }

        if (CurrentMission.bustedObject!.isBusted)
        {
            LevelComplete();
        }

        if (!missionOver)
        {
            EquippedBike.arrow!.SetActive(true);
        }

        EquippedBike.arrow!.Transform.LookAt(CurrentMission.agent!);
        SplitStrings();
    }

    public void BreifOKBtn()
    {
        // The button stays up while its popup closes: a second press must not reopen the briefing over the
        // chase nor start a second countdown.
        if (briefingConfirmed)
        {
            return;
        }

        briefingConfirmed = true;
        _goTime = Time.TotalTime;
        missionPanel!.GetComponent<PanelAnimation>()!.AnimatePanel();
        var m = CurrentMission;
        m.MissionObject!.SetActive(true);
        m.agent!.GameObject.SetActive(true);
        m.agent.LocalPosition = System.Numerics.Vector3.Zero;
        m.agent.LocalRotation = System.Numerics.Quaternion.Identity;
        m.bustedObject!.GameObject.SetActive(true);
        m.bustedObject.bustedFill = bustedFill;
        miniMapCircle!.SetActive(true);
        InvokeRepeating(nameof(TimeCountDown), 1f, 1f);
    }

    private void TimeCountDown()
    {
        time--;
        if (time > 0)
        {
            return;
        }

        CancelInvoke(nameof(TimeCountDown));
        timeText!.Value = "";
        LevelFailed();
    }

    public void LevelComplete()
    {
        // Once the player has left for another scene, nothing under the loading bar ends the mission.
        if (missionOver || IsLeaving)
        {
            return;
        }

        missionOver = true;
        _caught = true;
        miniMapCircle!.SetActive(false);
        CancelInvoke(nameof(TimeCountDown));
        SetTextToSplitedStrings("win");
        bikeSiren!.activeLight = false;

        var prefs = Prefs;
        prefs.Batch(() =>
        {
            SaveWin(prefs);
            RecordResult(prefs, won: true, coins: 1000);
        });
        GameFreeze.Of(Runtime).Hold(FreezeReasons.Result);
        EndPauseForResult();
        if (nextButton is not null && levelManager is not null)
        {
            // The last level of the table has nowhere to go next.
            nextButton.SetActive(mission_number + 1 < levelManager._LevelsData._Levels.Count);
        }

        missionComplete!.GetComponent<PanelAnimation>()!.AnimatePanel();
        Events()?.LevelProgress("Completed");
        StartRoutine("completeAd");
    }

    // Everything a win stores of progress and coins; its batch also holds the level's best and the career.
    private void SaveWin(IPreferences prefs)
    {
        var lastLevel = levelManager is null ? int.MaxValue - 1 : levelManager._LevelsData._Levels.Count - 1;
        var unlocked = StoredValues.LevelsUnlocked(prefs, Log, lastLevel);
        if (unlocked >= 1)
        {
            GameConstants.isSelectionScene = true;
        }

        // Read soundly: a damaged value below 0 is raised from 0; one beyond the table is never lowered.
        if (unlocked == GameConstants.levelSelected && prefs.GetInt(GameConstants.LevelsUnlocked, 0) < unlocked + 1)
        {
            prefs.SetInt(GameConstants.LevelsUnlocked, unlocked + 1);
        }

        CoinWallet.Add(prefs, 1000, Log);
    }

    public void LevelFailed()
    {
        if (IsLeaving)
        {
            return;
        }

        GameFreeze.Of(Runtime).Hold(FreezeReasons.Result);
        EndPauseForResult();
        missionOver = true;
        miniMapCircle!.SetActive(false);
        CancelInvoke(nameof(TimeCountDown));
        SetTextToSplitedStrings("loss");
        bikeSiren!.activeLight = false;
        var prefs = Prefs;
        prefs.Batch(() => RecordResult(prefs, won: false, coins: 0));
        missionFailed!.GetComponent<PanelAnimation>()!.AnimatePanel();
        Events()?.LevelProgress("Failed");
        StartRoutine("failAd");
    }

    // The level's best and the career, written in the result's batch.
    private void RecordResult(IPreferences prefs, bool won, int coins)
    {
        var seconds = levelManager!._LevelsData._Levels[mission_number].time;
        var left = TimeLeftTenths;
        if (won)
        {
            LastWin = LevelRecords.RecordWin(prefs, mission_number, left, seconds);
        }

        var ridden = won ? ((seconds * 10) - left + 5) / 10 : seconds;
        var metres = GetComponent<RideOdometer>()?.Metres ?? 0f;
        CareerRecord.RecordResult(prefs, mission_number, won, (int)MathF.Round(metres), ridden, coins);
    }

    // The violation tally.
    private void SplitStrings()
    {
        hitAndRunString = Split(0, hitAndRun!, hitAndRunString);
        noParkingString = Split(1, noParking!, noParkingString);
        crossedRedLineString = Split(2, crossedRedLine!, crossedRedLineString);
        overspeedingString = Split(3, overspeeding!, overspeedingString);
        trafficJamString = Split(4, trafficJam!, trafficJamString);
        onewayLaneString = Split(5, onewayLane!, onewayLaneString);
    }

    // The words of a row at every space, empty words kept; split again only when the text changed.
    private string[] Split(int slot, Text row, string[] words)
    {
        var text = row.Value;
        if (ReferenceEquals(text, _splitFrom[slot]))
        {
            return words;
        }

        _splitFrom[slot] = text;
        return text.Split(' ');
    }

    private void SetTextToSplitedStrings(string win_or_loss)
    {
        var win = win_or_loss == "win";
        if (!win && win_or_loss != "loss")
        {
            return;
        }

        switch (mission_number)
        {
            case 0:
                Record(win, hitAndRunString, ref hit_run_win_count, ref hit_run_loss_count, hitAndRun!);
                break;
            case 1:
                Record(win, noParkingString, ref no_parking_win_count, ref no_parking_loss_count, noParking!);
                break;
            case 2:
                Record(win, crossedRedLineString, ref crossed_redline_win_count, ref crossed_redline_loss_count, crossedRedLine!);
                break;
            case 3:
                Record(win, overspeedingString, ref overspeeding_win_count, ref overspeeding_loss_count, overspeeding!);
                break;
            case 4:
                Record(win, onewayLaneString, ref oneway_lane_win_count, ref oneway_lane_loss_count, onewayLane!);
                break;
            case 5:
                Record(win, trafficJamString, ref traffic_jam_win_count, ref traffic_jam_loss_count, trafficJam!);
                break;
        }
    }

    // A row is "wins word losses"; a row in any other shape is left alone (with a warning) so the mission end
    // still saves progress and coins.
    private void Record(bool win, string[] words, ref int winCount, ref int lossCount, Text row)
    {
        // The whole row is checked, not only the count being raised: rebuilding "0 / x" or "0 / 0 9" would
        // silently drop part of what the row showed.
        if (words.Length != 3
            || !int.TryParse(words[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var wins)
            || !int.TryParse(words[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var losses)
            || (win ? wins : losses) == int.MaxValue)
        {
            Log.Warning($"Violation row '{row.Value}' is not 'count word count'; it is left as it is.");
            return;
        }

        if (win)
        {
            winCount = wins + 1;
        }
        else
        {
            lossCount = losses + 1;
        }

        row.Value = winCount.ToString(CultureInfo.InvariantCulture) + " " + words[1] + " " + lossCount.ToString(CultureInfo.InvariantCulture);
    }

    // The challans panel is only shown and hidden: the ride and its countdown go on under it.
    public void ChallanButton()
    {
        if (IsLeaving)
        {
            return;
        }

        challanPanel!.SetActive(true);
    }

    public void CloseChallanPanelButton() => challanPanel!.SetActive(false);

    private void DestroyMissions()
    {
        Runtime.Destroy(Runtime.Find(GameConstants.ItemButtonCloneName));
        if (mission_number is >= 0 and <= 5)
        {
            Runtime.Destroy(Runtime.FindWithTag(GameConstants.MissionTag(mission_number)));
        }
    }

    // Pause, navigation and advertisements. Pausing is a state of its own: pause acts only on a mission
    // that runs unpaused, resume only on a paused one, and a press while the pause popup is still moving is
    // ignored, so quick presses can never leave the popup and the frozen state apart.
    public void Pause()
    {
        if (PausePopup.IsAnimating)
        {
            return;
        }

        EnterPause(withAd: true);
    }

    public void Resume()
    {
        if (!IsPaused || PausePopup.IsAnimating)
        {
            return;
        }

        GameFreeze.Of(Runtime).Release(FreezeReasons.Pause);
        miniMapCircle!.SetActive(true);

        // A quick pause and resume must not bring an interstitial over running play.
        StopRoutine("pauseAd");
        if (AdsMaster.Instance is { } ads)
        {
            ads.HideAllBanner();
            Log.Error("banner hide");
        }

        SweepBanners();
    }

    /// <summary>The pause key: pauses a running mission, resumes a paused one.</summary>
    public void TogglePause()
    {
        if (IsPaused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    public void Restart()
    {
        if (!BeginLeaving())
        {
            return;
        }

        Load(GameConstants.GamePlayScene);
        Events()?.LevelProgress("Restart");
        AdsMaster.Instance?.HideAllBanner();
        SweepBanners();
    }

    public void Menu()
    {
        if (!BeginLeaving())
        {
            return;
        }

        Load(GameConstants.MainMenuScene);
        AdsMaster.Instance?.HideAllBanner();
        SweepBanners();
    }

    public void Next()
    {
        if (!BeginLeaving())
        {
            return;
        }

        GameConstants.levelSelected++;
        Load(GameConstants.isSelectionScene ? GameConstants.BikeSelectionScene : GameConstants.GamePlayScene);
        Events()?.LevelProgress("Next");
        AdsMaster.Instance?.HideAllBanner();
        SweepBanners();
    }

    /// <summary>Whether the game is held for a pause; the pause popup is open (or opening) exactly then.</summary>
    public bool IsPaused => GameFreeze.Of(Runtime).IsHeld(FreezeReasons.Pause);

    /// <summary>Whether the loading bar is up on the way out of the scene.</summary>
    public bool IsLeaving => loading is { ActiveSelf: true };

    private PanelAnimation PausePopup => pausePanel!.GetComponent<PanelAnimation>()!;

    private void EnterPause(bool withAd)
    {
        if (IsPaused || missionOver || IsLeaving || GameFreeze.Of(Runtime).IsHeld(FreezeReasons.QuitPrompt))
        {
            return;
        }

        GameFreeze.Of(Runtime).Hold(FreezeReasons.Pause);
        miniMapCircle!.SetActive(false);
        if (withAd)
        {
            StartRoutine("pauseAd");
        }
    }

    // Leaving the window pauses a running mission, also while a popup animates: nobody is there to press.
    // No pause ad is asked for: nobody would see it, and the app-open ad greets the player's return.
    private void OnFocusChanged(bool focused)
    {
        if (!focused && GameSettings.PauseOnFocusLoss(Prefs))
        {
            EnterPause(withAd: false);
        }
    }

    // The pause popup follows the pause hold, whoever takes or drops it.
    private void OnHoldChanged(string reason, bool held)
    {
        if (reason != FreezeReasons.Pause || pausePanel is null)
        {
            return;
        }

        if (held)
        {
            PausePopup.Open();
        }
        else
        {
            PausePopup.Close();
        }
    }

    // A result ends a pause that was still on (the popup goes, the result's own hold keeps time frozen).
    private void EndPauseForResult()
    {
        if (!IsPaused)
        {
            return;
        }

        GameFreeze.Of(Runtime).Release(FreezeReasons.Pause);
        StopRoutine("pauseAd");
    }

    // Leaving the mission lets time run again for the loading bar (a lasting hold, an ad or the quit prompt,
    // stays). A second press while the bar is already up is ignored, so the bar never runs twice. An ad still
    // waiting for its second is dropped: the player has moved on, and it would stall the bar under it.
    private bool BeginLeaving()
    {
        if (IsLeaving)
        {
            return false;
        }

        StopRoutine("completeAd");
        StopRoutine("failAd");
        StopRoutine("pauseAd");

        // Time runs again for the bar; the countdown must not run out under it.
        CancelInvoke(nameof(TimeCountDown));
        var freeze = GameFreeze.Of(Runtime);
        freeze.Release(FreezeReasons.Pause);
        freeze.Release(FreezeReasons.Result);
        challanPanel?.SetActive(false);
        return true;
    }

    private void Load(string scene)
    {
        var screen = loading ?? throw new InvalidOperationException("The controller has no loading screen.");
        screen.SetActive(true);
        (screen.GetComponent<StartLoading>() ?? throw new InvalidOperationException("The loading screen has no loading bar.")).LoadLevel(scene);
    }

    private IEnumerator completeAd() => ShowAdAfterASecond("LevelCompleteAd");

    private IEnumerator failAd() => ShowAdAfterASecond("LevelFailedAd");

    private IEnumerator pauseAd() => ShowAdAfterASecond("PauseAd");

    // Game time is frozen by then, so the wait is on real time.
    private IEnumerator ShowAdAfterASecond(string line)
    {
        yield return Wait.RealSeconds(1f);
        if (AdsMaster.Instance is { } ads)
        {
            _adAsked = true;
            ads.ShowInterstitia();
            ads.ShowBigBanner();
            Log.Info(line);
        }
    }

    // Routines nothing in the game starts, kept for scenes that want an endless patrol.
    private IEnumerator NewMission()
    {
        missionOver = true;
        CancelInvoke(nameof(TimeCountDown));
        SetTextToSplitedStrings("win");
        yield return Wait.Seconds(2f);
        bustedFill!.FillAmount = 0f;
        bikeSiren!.activeLight = false;
        missionComplete!.SetActive(true);
        yield return Wait.Seconds(1f);
        Log.Info("NewMission");
        yield return Wait.Seconds(2f);
        missionComplete.SetActive(false);
        yield return Wait.Seconds(8f);
        Missions();
    }

    private IEnumerator WaitForNextMission()
    {
        missionOver = true;
        CancelInvoke(nameof(TimeCountDown));
        SetTextToSplitedStrings("loss");
        yield return Wait.Seconds(2f);
        bikeSiren!.activeLight = false;
        missionFailed!.SetActive(true);
        yield return Wait.Seconds(1f);
        yield return Wait.Seconds(2f);
        missionFailed.SetActive(false);
        yield return Wait.Seconds(8f);
        Missions();
    }

    private IEnumerator offMissionPanel()
    {
        yield return Wait.Seconds(3f);
        CurrentMission.MissionObject!.SetActive(true);
        CurrentMission.bustedObject!.bustedFill = bustedFill;
        missionPanel!.SetActive(false);
        InvokeRepeating(nameof(TimeCountDown), 1f, 1f);
    }

    private Analytics? Events() => Runtime.TryGetService<Analytics>();
}
