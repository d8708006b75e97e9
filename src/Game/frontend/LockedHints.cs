using System.Globalization;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// Answers a click on a locked mode card or level button with what opens it ("Win level 14 to open Medium"),
/// in a line under the panel that fades after a few seconds. Locked items take no presses, so the click is found
/// through the interface's own hit test: a card covered by something else is not answered.
/// </summary>
public sealed class LockedHints : Component
{
    public const float ShowSeconds = 3.5f;

    [NonSerialized]
    private readonly Dictionary<GameObject, (Button Button, string Message, Text Line)> _locks = [];

    [NonSerialized]
    private Text? _shown;

    [NonSerialized]
    private double _hideAt;

    /// <summary>The last answer given, for tests; empty before the first.</summary>
    public string LastMessage { get; private set; } = "";

    public void Add(Button button, string message, Text line)
    {
        ArgumentNullException.ThrowIfNull(button);
        _locks[button.GameObject] = (button, message, line);
    }

    /// <summary>What opens mode <paramref name="name"/>: winning the level that raises the progress to <paramref name="threshold"/>.</summary>
    public static string ModeMessage(string name, int threshold) =>
        string.Create(CultureInfo.InvariantCulture, $"Win level {threshold} to open {name}");

    /// <summary>What opens level index <paramref name="level"/>: winning the one before it (numbers as the buttons show them).</summary>
    public static string LevelMessage(int level) =>
        string.Create(CultureInfo.InvariantCulture, $"Win level {level} to open level {level + 1}");

    protected override void OnDisable() => Hide();

    protected override void Update()
    {
        if (_shown is not null && Time.UnscaledTotalTime >= _hideAt)
        {
            Hide();
        }

        if (!Input.GetPointerButtonDown(PointerButton.Left) || Runtime.TryGetService<UiSystem>() is not { } ui)
        {
            return;
        }

        for (var t = ui.HitTest(Input.PointerPosition)?.Transform; t is not null; t = t.Parent)
        {
            if (_locks.TryGetValue(t.GameObject, out var entry))
            {
                if (!entry.Button.Interactable)
                {
                    Show(entry.Line, entry.Message);
                }

                return;
            }
        }
    }

    private void Show(Text line, string message)
    {
        if (_shown is not null && !ReferenceEquals(_shown, line))
        {
            Hide();
        }

        LastMessage = message;
        line.Value = message;
        line.Enabled = true;
        _shown = line;
        _hideAt = Time.UnscaledTotalTime + ShowSeconds;
    }

    private void Hide()
    {
        if (_shown is not null)
        {
            _shown.Enabled = false;
            _shown = null;
        }
    }
}
