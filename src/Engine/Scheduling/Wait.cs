namespace CityPatrol.Engine.Scheduling;

/// <summary>
/// What a routine yields. <c>yield return null</c> (or <see cref="NextFrame"/>) resumes next frame;
/// <see cref="Seconds"/> waits in game time (it stops while the time scale is 0); <see cref="RealSeconds"/>
/// waits in real time; <see cref="EndOfFrame"/> resumes after drawing in the same frame. A routine may also
/// yield another <see cref="System.Collections.IEnumerator"/> (run to its end first), a <see cref="Routine"/>
/// (wait until it ends) or any <see cref="IWaitCondition"/>. Wait objects hold no state and can be reused.
/// </summary>
public abstract class Wait
{
    private protected Wait()
    {
    }

    public static readonly Wait NextFrame = new NextFrameWait();

    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    public static Wait Seconds(float seconds) => new SecondsWait(seconds, realTime: false);

    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, realTime: true);

    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, expected: true);

    public static Wait While(Func<bool> condition) => new ConditionWait(condition, expected: false);
}

internal sealed class NextFrameWait : Wait
{
}

internal sealed class EndOfFrameWait : Wait
{
}

internal sealed class SecondsWait(float seconds, bool realTime) : Wait
{
    public float Duration { get; } = seconds;

    public bool RealTime { get; } = realTime;
}

internal sealed class ConditionWait(Func<bool> condition, bool expected) : Wait, IWaitCondition
{
    public bool KeepWaiting => condition() != expected;
}
