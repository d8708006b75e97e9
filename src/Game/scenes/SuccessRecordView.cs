using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Mission;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// The success popup's record: the stars the arrest earned, the level's best ("New best" when this arrest beat
/// it), and the Replay button, offered once there is an arrest to replay. Written once, in the frame of the win.
/// </summary>
public sealed class SuccessRecordView : Component
{
    public const string NewBestText = "New best";

    public LogicController? Controller;

    public Image[] Stars = [];

    public Text? BestText;

    public Button? ReplayButton;

    [NonSerialized]
    private bool _shown;

    protected override void Update()
    {
        if (_shown || Controller?.LastWin is not { } win)
        {
            return;
        }

        _shown = true;
        StarRow.Show(Stars, win.Stars);
        if (BestText is not null)
        {
            BestText.Value = BestLine(win);
            BestText.Color = win.NewBest ? Theme.Accent : Theme.TextMuted;
        }
    }

    protected override void LateUpdate()
    {
        // The replay is there from the frame after the arrest, when its last frame is kept.
        if (ReplayButton is not null && Controller?.GetComponent<ArrestReplay>() is { } replay)
        {
            var offer = replay.CanPlay;
            if (ReplayButton.Interactable != offer)
            {
                ReplayButton.Interactable = offer;
            }
        }
    }

    /// <summary>"New best: 120.0 s" when beaten, else "Best 120.0 s".</summary>
    public static string BestLine(WinRecord win) =>
        win.NewBest ? NewBestText + ": " + LevelRecords.SecondsText(win.Best) : "Best " + LevelRecords.SecondsText(win.Best);
}
