namespace CityPatrol.Engine.Tests.Tweens;

/// <summary>A value a tween can drive, counting how often the tween wrote it.</summary>
internal sealed class Probe<T>(T value)
    where T : struct
{
    public T Value { get; set; } = value;

    public int Writes { get; private set; }

    public T Get() => Value;

    public void Set(T value)
    {
        Value = value;
        Writes++;
    }
}
