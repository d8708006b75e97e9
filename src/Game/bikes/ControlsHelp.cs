using System.Globalization;
using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Bikes;

/// <summary>
/// A small card listing the keys the game reads, shown the first time the player rides (in a mission: once the
/// briefing is confirmed, see <see cref="Offer"/>). It goes away on any key or button, with its own button, or by
/// itself after <see cref="ShowSeconds"/> of real time, and then it stays away (not while the riding bot rides: the
/// player has still not seen it). It never stays over a popup: when the game freezes (pause, a result, an ad, the
/// quit prompt) it goes.
/// "Settings.ControlsHelpSeen" is not written the moment the card goes, which is in the middle of a ride: a store
/// write there costs a frame a fraction of a millisecond. The card remembers it and writes it at the next still
/// moment: when the game freezes (a pause, the window losing focus, the result, the quit prompt), when the scene
/// unloads, or when the game closes (<see cref="SaveSeen"/>).
/// The key names come from the current bindings, so a rebound key shows as bound.
/// </summary>
public sealed class ControlsHelp : Component
{
    public const float ShowSeconds = 8f;

    public const string DismissButtonName = "ControlsHelpOK";

    public const string PanelName = "ControlsHelpPanel";

    private const float Width = 300f;
    private const float RowHeight = 23f;

    // The action rows, then the fixed keys and the gamepad; the texts are filled from the bindings when shown.
    private static readonly int RowCount = GameActions.All.Count + 3;

    [NonSerialized]
    private float _shownFor;

    [NonSerialized]
    private bool _showAtStart;

    // Seen and not yet written to the store.
    [NonSerialized]
    private bool _seenUnsaved;

    [NonSerialized]
    private GameFreeze? _freeze;

    [NonSerialized]
    private Text[] _keys = [];

    [NonSerialized]
    private Text[] _actions = [];

    public GameObject? Panel { get; private set; }

    public bool IsShowing => Panel is { ActiveSelf: true };

    /// <summary>Whether the player has seen the card (on this ride or before), written to the store or not yet.</summary>
    public bool Seen => _seenUnsaved || Runtime.TryGetService<IPreferences>()?.GetInt(BikeSettings.ControlsHelpSeenKey, 0) == 1;

    /// <summary>Builds the card on its own canvas. With <paramref name="showAtStart"/> it shows (unless seen) at once; otherwise it waits for <see cref="Offer"/>.</summary>
    public static ControlsHelp Create(GameRuntime runtime, bool showAtStart = true)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiBuilder.CreateCanvas(runtime, "ControlsHelp", CanvasLayers.Popups);
        var help = canvas.GameObject.AddComponent<ControlsHelp>();
        help._showAtStart = showAtStart;
        help.Panel = help.BuildPanel(canvas.GameObject);
        help.Panel.SetActive(false);

        // Filled once now, behind the loading screen, so the first call of this code is not in the frame the
        // ride starts; showing fills the rows again from the bindings of that moment.
        help.FillRows();
        return help;
    }

    /// <summary>Shows the card if the player has not seen it yet (a mission calls this when the ride begins).</summary>
    public void Offer()
    {
        if (!Seen)
        {
            Show();
        }
    }

    /// <summary>Shows the card again (from a menu); it does not clear the seen flag.</summary>
    public void Show()
    {
        _shownFor = 0f;
        FillRows();
        Panel?.SetActive(true);
    }

    /// <summary>Hides the card and remembers that it has been seen.</summary>
    public void Dismiss()
    {
        Panel?.SetActive(false);
        MarkSeen();
    }

    /// <summary>Writes a seen card to the store now, if it is not written yet (the game calls this as it closes).</summary>
    public void SaveSeen()
    {
        if (!_seenUnsaved)
        {
            return;
        }

        _seenUnsaved = false;
        Runtime.TryGetService<IPreferences>()?.SetInt(BikeSettings.ControlsHelpSeenKey, 1);
    }

    private void MarkSeen()
    {
        // A card sent away by the riding bot (the demo) was not seen by the player: the flag is theirs.
        if (!Seen && Runtime.TryGetService<DemoDriver>()?.IsDriving != true)
        {
            _seenUnsaved = true;
            if (_freeze?.IsFrozen == true)
            {
                SaveSeen();
            }
        }
    }

    private void OnFrozenChanged(bool frozen)
    {
        if (frozen)
        {
            SaveSeen();
        }
    }

    /// <summary>The rows as shown: (keys, what they do).</summary>
    public IReadOnlyList<(string Keys, string Action)> Rows()
    {
        var bindings = Input.Bindings;
        var rows = new List<(string, string)>(RowCount);
        foreach (var (action, label) in GameActions.All)
        {
            var keys = GameActions.Describe(bindings, action);
            if (action == GameActions.Pause)
            {
                keys += " / II button";
            }

            rows.Add((keys, label));
        }

        rows.Add(("Esc", "Back / quit prompt"));
        rows.Add(("Pad RT / LT", "Throttle / brake"));
        rows.Add(("Pad stick / " + GameActions.DescribeButtons(bindings, GameActions.Handbrake), "Steer / handbrake"));
        return rows;
    }

    protected override void OnEnable()
    {
        _freeze = GameFreeze.Of(Runtime);
        _freeze.FrozenChanged += OnFrozenChanged;
    }

    protected override void OnDisable()
    {
        if (_freeze is not null)
        {
            _freeze.FrozenChanged -= OnFrozenChanged;
        }

        // The scene unloading (or the card's object going): a still moment behind the loading screen.
        SaveSeen();
    }

    protected override void Start()
    {
        if (_showAtStart)
        {
            Offer();
        }
    }

    protected override void Update()
    {
        if (!IsShowing)
        {
            return;
        }

        _shownFor += Time.UnscaledDeltaTime;
        // Not in the frame it came up: the Enter that confirmed the briefing is not a key pressed at the card.
        var anyKey = _shownFor > Time.UnscaledDeltaTime && (Input.FirstKeyDown() != Key.None || Input.FirstGamepadButtonDown() is not null);
        if (_shownFor >= ShowSeconds || anyKey || _freeze?.IsFrozen == true)
        {
            Dismiss();
        }
    }

    private void FillRows()
    {
        var rows = Rows();
        for (var i = 0; i < _keys.Length && i < rows.Count; i++)
        {
            _keys[i].Value = rows[i].Keys;
            _actions[i].Value = rows[i].Action;
        }
    }

    private GameObject BuildPanel(GameObject canvas)
    {
        var bold = Theme.BoldFont;
        var height = 50f + (RowCount * RowHeight) + 52f;

        // Narrow, in the top right corner under the pause and challan buttons: over the buildings beside the
        // street, clear of the road ahead and the bike in the middle of the view, the mini-map at the bottom left,
        // the clock and gauge at the top and the speed at the bottom right. The offender's marker keeps off it.
        var panel = Theme.Panel(canvas, PanelName, UiAnchor.TopRight, new Vector2(Width, height), new Vector2(-20f, -100f), Theme.Surface.WithAlpha(0.86f));
        UiBuilder.CreateText(panel.GameObject, "Title", "CONTROLS", UiAnchor.Top, new Vector2(Width, 30f), 20f, Theme.Accent, TextHorizontalAlignment.Center, new Vector2(0f, -10f), bold);

        _keys = new Text[RowCount];
        _actions = new Text[RowCount];
        for (var i = 0; i < RowCount; i++)
        {
            var y = -44f - (i * RowHeight);
            var n = i.ToString(CultureInfo.InvariantCulture);
            _keys[i] = UiBuilder.CreateText(panel.GameObject, "Keys" + n, "", UiAnchor.TopLeft, new Vector2(122f, RowHeight), 15f, Theme.Accent, TextHorizontalAlignment.Right, new Vector2(6f, y), bold);
            _actions[i] = UiBuilder.CreateText(panel.GameObject, "Action" + n, "", UiAnchor.TopLeft, new Vector2(160f, RowHeight), 15f, Theme.TextPrimary, TextHorizontalAlignment.Left, new Vector2(138f, y));
        }

        Theme.Button(panel.GameObject, DismissButtonName, "Got it", UiAnchor.Bottom, new Vector2(120f, 34f), new Vector2(0f, 10f), Dismiss, fontSize: 17f);
        return panel.GameObject;
    }
}
