namespace CityPatrol.Engine.Timing;

/// <summary>
/// The frame clock, advanced once per frame by the runtime. Game (scaled) time follows <see cref="TimeScale"/>
/// and stops at 0; real (unscaled) time always runs.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Multiplier of game time; 0 freezes the countdown, physics, game-time waits and tweens on game time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds of this frame (the fixed step while physics steps run).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double TotalTime { get; private set; }

    /// <summary>Real seconds since the runtime started.</summary>
    public double UnscaledTotalTime { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>A frame never advances game time by more than this (a hitch does not teleport the world).</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Most physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaximumFixedSteps { get; set; } = 4;

    public bool InFixedStep { get; internal set; }

    private float _deltaTime;
    private double _fixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
        {
            realDelta = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTotalTime += realDelta;
        _deltaTime = MathF.Min(realDelta, MaximumDeltaTime) * _timeScale;
        TotalTime += _deltaTime;
        _fixedAccumulator += _deltaTime;
    }

    /// <summary>Takes one fixed step from the accumulator if a whole one is due.</summary>
    internal bool TryTakeFixedStep(int stepsTaken)
    {
        if (_timeScale <= 0f || FixedDeltaTime <= 0f)
        {
            return false;
        }

        var step = FixedDeltaTime;
        if (_fixedAccumulator + 1e-7 < step)
        {
            return false;
        }

        if (stepsTaken >= MaximumFixedSteps)
        {
            _fixedAccumulator = 0;
            return false;
        }

        _fixedAccumulator -= step;
        return true;
    }
}
