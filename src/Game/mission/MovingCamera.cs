using System.Collections;
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Scheduling;

namespace CityPatrol.Game.Mission;

/// <summary>
/// Ends a cut-scene shot after a delay and then circles a camera round a target. Every frame schedules one
/// delayed step of its own, without looking at the ones still pending: after <see cref="wait"/> seconds of game
/// time the step switches <see cref="cutSceneCam"/> off and turns <see cref="cam"/> about the vertical axis
/// through <see cref="target"/> by <see cref="angle"/> times that frame's game time. So the steps follow the frame
/// rhythm of <see cref="wait"/> seconds before, and the steps scheduled while time stood still all run in the
/// one frame <see cref="wait"/> seconds after it runs again. Deactivating the object drops the pending steps.
/// </summary>
public sealed class MovingCamera : Component
{
    /// <summary>The camera object that circles the target.</summary>
    public GameObject? cam;

    /// <summary>The centre of the circle.</summary>
    public Transform? target;

    /// <summary>Degrees per second; the sign chooses the way round the world's up axis.</summary>
    public float angle;

    /// <summary>The cut-scene camera, switched off once the delay has passed.</summary>
    public GameObject? cutSceneCam;

    /// <summary>Seconds of game time before a step runs.</summary>
    public float wait;

    /// <summary>One orbit step at once, by <see cref="angle"/> times this frame's game time.</summary>
    public void CineCam()
    {
        if (cam is null || target is null)
        {
            return;
        }

        cam.Transform.RotateAround(target.Position, Vector3.UnitY, angle * Time.DeltaTime);
    }

    protected override void Update() => StartRoutine(DelayedStep());

    private IEnumerator DelayedStep()
    {
        yield return Wait.Seconds(wait);
        cutSceneCam?.SetActive(false);
        CineCam();
    }
}
