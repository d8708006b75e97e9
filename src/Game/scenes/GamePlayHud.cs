using System.Globalization;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;
using CityPatrol.Game.Mission;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// Keeps the heads-up display in step with the mission: the equipped bike's speed, the offender on the
/// mini-map, and the pause key (P unless rebound).
/// </summary>
public sealed class GamePlayHud : Component
{
    private static readonly string[] SpeedTexts = BuildSpeedTexts();

    private int _shownSpeed = -1;

    public LogicController? Controller;
    public Text? SpeedText;
    public MiniMap? Map;
    public GameObject? PausePanelWindow;

    private static string[] BuildSpeedTexts()
    {
        var texts = new string[200];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + " km/h";
        }

        return texts;
    }

    protected override void Update()
    {
        var controller = Controller;
        if (controller?.missionManager is null || controller.bikeManager is null)
        {
            return;
        }

        var missions = controller.missionManager.missions;
        if (Map is not null && controller.MissionTypeNumber < missions.Length)
        {
            var offender = missions[controller.MissionTypeNumber].agent;
            if (!ReferenceEquals(Map.Offender, offender))
            {
                Map.SetOffender(offender);
            }
        }

        var bikes = controller.bikeManager.Bikes;
        if (SpeedText is not null && controller.selectedBike < bikes.Length
            && bikes[controller.selectedBike].BikeGO?.GetComponent<BikeController>() is { } ride)
        {
            var kmh = (int)MathF.Round(MathF.Abs(ride.Speed) * 3.6f);
            if (kmh != _shownSpeed)
            {
                _shownSpeed = kmh;
                SpeedText.Value = kmh < SpeedTexts.Length ? SpeedTexts[kmh] : kmh.ToString(CultureInfo.InvariantCulture) + " km/h";
            }
        }

        // The controller decides from its own state whether the key pauses, resumes or does nothing.
        if (Input.GetActionDown(GameActions.Pause))
        {
            controller.TogglePause();
        }
    }
}
