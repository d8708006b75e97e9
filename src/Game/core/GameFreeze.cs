using CityPatrol.Engine;
using CityPatrol.Engine.Scenes;

namespace CityPatrol.Game.Core;

/// <summary>
/// The one owner of the frozen state. Whatever wants game time stopped takes a hold under its reason and
/// releases it when done; the time scale is 0 while any hold exists and 1 when none does, so two things that
/// freeze at once cannot unfreeze each other. Hold and release are idempotent.
/// </summary>
/// <remarks>
/// A scene load drops the holds of the outgoing scene's popups (pause, result): those popups are destroyed
/// with the scene, so nothing would be left to release them. The quit prompt and the full-screen ad overlay
/// live across loads, so their holds survive a load and are released only by them.
/// </remarks>
public sealed class GameFreeze
{
    private static readonly string[] SurvivingLoads = [FreezeReasons.QuitPrompt, FreezeReasons.FullScreenAd];

    private readonly GameRuntime _runtime;
    private readonly List<string> _holds = [];

    private GameFreeze(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.Scenes.Unloading += OnSceneUnloading;
    }

    /// <summary>The runtime's freeze owner, created on first use.</summary>
    public static GameFreeze Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var freeze = runtime.TryGetService<GameFreeze>();
        if (freeze is null)
        {
            freeze = new GameFreeze(runtime);
            runtime.SetService(freeze);
        }

        return freeze;
    }

    /// <summary>Whether any hold exists.</summary>
    public bool IsFrozen => _holds.Count > 0;

    /// <summary>The current holds, in the order they were taken.</summary>
    public IReadOnlyList<string> Holds => _holds;

    /// <summary>Raised when the game goes from running to frozen (true) or back (false).</summary>
    public event Action<bool>? FrozenChanged;

    /// <summary>Raised when a hold is taken (true) or goes (false), whoever ends it; the reason's popup follows it.</summary>
    public event Action<string, bool>? HoldChanged;

    public bool IsHeld(string reason) => _holds.Contains(reason);

    /// <summary>Takes a hold under <paramref name="reason"/>; a second hold under the same reason changes nothing.</summary>
    public void Hold(string reason)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        if (_holds.Contains(reason))
        {
            Apply();
            return;
        }

        _holds.Add(reason);
        Apply();
        HoldChanged?.Invoke(reason, true);
        if (_holds.Count == 1)
        {
            FrozenChanged?.Invoke(true);
        }
    }

    /// <summary>Releases the hold under <paramref name="reason"/>; releasing one that is not held changes nothing.</summary>
    public void Release(string reason)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        if (!_holds.Remove(reason))
        {
            Apply();
            return;
        }

        Apply();
        HoldChanged?.Invoke(reason, false);
        if (_holds.Count == 0)
        {
            FrozenChanged?.Invoke(false);
        }
    }

    /// <summary>Drops every hold and lets time run.</summary>
    public void ReleaseAll()
    {
        var dropped = _holds.ToArray();
        _holds.Clear();
        Apply();
        foreach (var reason in dropped)
        {
            HoldChanged?.Invoke(reason, false);
        }

        if (dropped.Length > 0)
        {
            FrozenChanged?.Invoke(false);
        }
    }

    /// <summary>The time scale the holds call for; it differs from the clock's only if someone wrote it directly.</summary>
    public float ExpectedTimeScale => _holds.Count > 0 ? 0f : 1f;

    private void Apply() => _runtime.Time.TimeScale = ExpectedTimeScale;

    private void OnSceneUnloading(Scene? outgoing)
    {
        var wasFrozen = _holds.Count > 0;
        var dropped = _holds.FindAll(reason => Array.IndexOf(SurvivingLoads, reason) < 0);
        _holds.RemoveAll(dropped.Contains);
        Apply();
        foreach (var reason in dropped)
        {
            HoldChanged?.Invoke(reason, false);
        }

        if (wasFrozen && _holds.Count == 0)
        {
            FrozenChanged?.Invoke(false);
        }
    }
}
