using System.Collections;
using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.Scheduling;

/// <summary>A running resumable routine; yield it from another routine to wait for its end.</summary>
public sealed class Routine : IWaitCondition
{
    internal readonly Stack<IEnumerator> Stack = new(2);

    internal Routine(Component owner, IEnumerator body, string? methodName)
    {
        Owner = owner;
        MethodName = methodName;
        Stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>The method name it was started by, when started by name.</summary>
    public string? MethodName { get; }

    public bool IsRunning { get; internal set; } = true;

    internal RoutineWaitKind WaitKind;
    internal double WakeAt;
    internal IWaitCondition? Condition;

    bool IWaitCondition.KeepWaiting => IsRunning;
}

internal enum RoutineWaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    EndOfFrame,
    Condition,
}
