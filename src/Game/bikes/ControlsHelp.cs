using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Bikes;

/// <summary>
/// A small panel listing the riding keys, shown the first time the player rides. It goes away with its button,
/// with Enter, or by itself after <see cref="ShowSeconds"/> of real time, and then "Settings.ControlsHelpSeen"
/// is set so it stays away. A pause menu can bring it back with <see cref="Show"/>.
/// </summary>
public sealed class ControlsHelp : Component
{
    public const float ShowSeconds = 8f;

    public const string DismissButtonName = "ControlsHelpOK";

    private static readonly (string Keys, string Action)[] Rows =
    [
        ("W / Up", "Throttle"),
        ("S / Down", "Brake, then reverse"),
        ("A D / Left Right", "Steer"),
        ("Space", "Handbrake slide"),
        ("Esc", "Pause"),
        ("Pad RT / LT", "Throttle / brake"),
        ("Pad stick / A", "Steer / handbrake"),
    ];

    [NonSerialized]
    private float _shownFor;

    public GameObject? Panel { get; private set; }

    public bool IsShowing => Panel is { ActiveSelf: true };

    /// <summary>Builds the panel on its own canvas; it decides at start whether to show.</summary>
    public static ControlsHelp Create(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiBuilder.CreateCanvas(runtime, "ControlsHelp", sortOrder: 30);
        var help = canvas.GameObject.AddComponent<ControlsHelp>();
        help.Panel = BuildPanel(canvas.GameObject, help);
        return help;
    }

    /// <summary>Shows the panel again (from a menu); it does not clear the seen flag.</summary>
    public void Show()
    {
        _shownFor = 0f;
        Panel?.SetActive(true);
    }

    /// <summary>Hides the panel and remembers that it has been seen.</summary>
    public void Dismiss()
    {
        Panel?.SetActive(false);
        Runtime.TryGetService<IPreferences>()?.SetInt(BikeSettings.ControlsHelpSeenKey, 1);
    }

    protected override void Start()
    {
        var seen = Runtime.TryGetService<IPreferences>()?.GetInt(BikeSettings.ControlsHelpSeenKey, 0) == 1;
        if (seen)
        {
            Panel?.SetActive(false);
        }
        else
        {
            Show();
        }
    }

    protected override void Update()
    {
        if (!IsShowing)
        {
            return;
        }

        _shownFor += Time.UnscaledDeltaTime;
        if (_shownFor >= ShowSeconds || Input.GetKeyDown(Key.Enter))
        {
            Dismiss();
        }
    }

    private static GameObject BuildPanel(GameObject canvas, ControlsHelp help)
    {
        var bold = new UiFont(Assets.BoldFont);
        const float width = 430f;
        const float rowHeight = 28f;
        var height = 70f + (Rows.Length * rowHeight) + 62f;

        // On the right, clear of the bike in the middle of the view and the mini-map at the bottom left.
        var panel = UiBuilder.CreatePanel(canvas, "ControlsHelpPanel", UiAnchor.Right, new Vector2(width, height), new UiColor(0.05f, 0.07f, 0.12f, 0.86f), new Vector2(-24f, 30f));
        UiBuilder.CreatePanel(panel.GameObject, "Stripe", UiAnchor.Top, new Vector2(width, 6f), new UiColor(0.11f, 0.3f, 0.85f)).RaycastTarget = false;
        UiBuilder.CreateText(panel.GameObject, "Title", "CONTROLS", UiAnchor.Top, new Vector2(width, 36f), 24f, UiColor.White, TextHorizontalAlignment.Center, new Vector2(0f, -14f), bold);

        var keyColor = new UiColor(1f, 0.84f, 0.2f);
        for (var i = 0; i < Rows.Length; i++)
        {
            var y = -58f - (i * rowHeight);
            UiBuilder.CreateText(panel.GameObject, "Keys" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Rows[i].Keys, UiAnchor.TopLeft, new Vector2(176f, rowHeight), 17f, keyColor, TextHorizontalAlignment.Right, new Vector2(10f, y), bold);
            UiBuilder.CreateText(panel.GameObject, "Action" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Rows[i].Action, UiAnchor.TopLeft, new Vector2(230f, rowHeight), 17f, new UiColor(0.9f, 0.92f, 0.96f), TextHorizontalAlignment.Left, new Vector2(198f, y));
        }

        UiBuilder.CreateButton(panel.GameObject, DismissButtonName, "Got it", UiAnchor.Bottom, new Vector2(140f, 38f), new Vector2(0f, 14f), help.Dismiss, fontSize: 19f, font: bold);
        return panel.GameObject;
    }
}
