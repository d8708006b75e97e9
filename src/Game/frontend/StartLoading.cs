using System.Collections;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Scheduling;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// The loading bar: fills by the game time of each frame (about a second) and then loads the named scene.
/// Callers activate its object first. The progress is not reset by a new request.
/// </summary>
public sealed class StartLoading : Component
{
    public Image? filled;

    private float start;

    public void LoadLevel(string sceneName) => StartRoutine(Loading(sceneName));

    private IEnumerator Loading(string sceneName)
    {
        while (start <= 1f)
        {
            yield return Wait.EndOfFrame;
            start += Time.DeltaTime;
            var bar = filled ?? throw new InvalidOperationException("The loading bar has no image.");
            bar.FillAmount = start;
        }

        start = 1f;
        Runtime.Scenes.Load(sceneName);
    }
}
