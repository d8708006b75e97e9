using System.Collections;
using System.Globalization;
using CityPatrol.Engine.Animation;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Scheduling;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.Tweens;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// The main menu's attention animation: whenever the menu is enabled it pops the daily reward button in with a
/// scale tween on real time, shows the coin balance, and two seconds of game time later switches on the
/// button's animator (whose "shake" flag the daily reward drives). Disabling the menu switches the animator off.
/// </summary>
public sealed class MainMenuController : Component
{
    /// <summary>The daily reward button; it carries an <see cref="Animator"/>.</summary>
    public GameObject? DailyRewards;

    public Text? coins;

    /// <summary>Uniform scale the entrance tween starts from.</summary>
    public float initval;

    /// <summary>Uniform scale the entrance tween ends at.</summary>
    public float endval;

    public Ease anim;

    /// <summary>Seconds the entrance tween takes.</summary>
    public float duration;

    [NonSerialized]
    private Routine? _shake;

    /// <summary>Plays the entrance tween on <paramref name="go"/> after <paramref name="waittime"/> seconds of real time.</summary>
    public void AnimationTween(GameObject? go, float waittime)
    {
        if (go is null || Runtime.TryGetService<TweenSystem>() is not { } tweens)
        {
            return;
        }

        // The start scale goes on at once, so the button stands at it through the interval.
        var scale = tweens.Scale(go.Transform, endval, duration).SetEase(anim).From(new System.Numerics.Vector3(initval));
        tweens.CreateSequence()
            .AppendInterval(waittime)
            .Append(scale)
            .SetUpdate(true);
    }

    protected override void OnEnable()
    {
        AnimationTween(DailyRewards, 0.5f);
        _shake = StartRoutine(animateShake());
        if (coins is not null)
        {
            coins.Value = CoinWallet.Balance(Runtime.GetService<IPreferences>(), Log).ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnDisable()
    {
        // A routine outlives a disabled component; stopped here so a quick re-enable waits its full two seconds.
        StopRoutine(_shake);
        _shake = null;
        if (DailyRewards?.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = false;
        }
    }

    private IEnumerator animateShake()
    {
        yield return Wait.Seconds(2f);
        if (DailyRewards?.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = true;
        }
    }
}
