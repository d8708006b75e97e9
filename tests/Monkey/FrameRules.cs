using CityPatrol.Engine;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Mission;
using CityPatrol.Game.Rewards;

namespace CityPatrol.Monkey;

/// <summary>
/// The rules checked after every frame: no component failed and no error line was written except those the
/// game writes on purpose, the wallet moved only by amounts the game pays or charges, the level progress never
/// went down, the frozen-state rule of the gameplay scene holds, and there is no dead end (<see cref="DeadEnds"/>).
/// </summary>
internal sealed class FrameRules : ILogSink
{
    /// <summary>Error lines the game writes by design (Resume writes "banner hide" at error level).</summary>
    private static readonly string[] ExpectedErrors = ["banner hide"];

    private readonly List<string> _errors = [];
    private readonly List<int> _amounts = [];
    private readonly List<BikeHandler> _garages = [];
    private readonly List<DailyRewared> _gifts = [];
    private readonly DeadEnds _deadEnds = new();
    private int _coins;
    private int _unlocked;

    public FrameRules(IPreferences prefs)
    {
        _coins = prefs.GetInt(GameConstants.Coins, 0);
        _unlocked = prefs.GetInt(GameConstants.LevelsUnlocked, 0);
    }

    /// <summary>How often the wallet moved, and the highest level progress seen: evidence that the run got somewhere.</summary>
    public int CoinChanges { get; private set; }

    public int HighestUnlocked => _unlocked;

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Error && !IsExpected(entry.Message))
        {
            _errors.Add(entry.Message);
        }
    }

    public void Flush()
    {
    }

    /// <summary>Null when every rule held in the frame just run; otherwise what broke.</summary>
    public string? Check(GameRuntime runtime, IPreferences prefs)
    {
        if (_errors.Count > 0)
        {
            var first = _errors[0];
            _errors.Clear();
            return "error line: " + first;
        }

        var coins = prefs.GetInt(GameConstants.Coins, 0);
        if (coins != _coins)
        {
            var change = (long)coins - _coins;
            _coins = coins;
            CoinChanges++;
            if (!IsPaidAmount(runtime, change))
            {
                return $"the wallet changed by {change}, which nothing in the game pays or charges (now {coins}).";
            }
        }

        var unlocked = prefs.GetInt(GameConstants.LevelsUnlocked, 0);
        if (unlocked < _unlocked)
        {
            return $"\"LevelsUnlocked\" fell from {_unlocked} to {unlocked}.";
        }

        _unlocked = unlocked;

        // Both every frame: the dead-end rule keeps time of how long nothing could be pressed.
        var frozenState = GamePlayInvariants.Check(runtime);
        var deadEnd = _deadEnds.Check(runtime);
        return frozenState ?? deadEnd;
    }

    private static bool IsExpected(string message)
    {
        foreach (var expected in ExpectedErrors)
        {
            if (message == expected
                || (message.StartsWith(Log.RepeatPrefix, StringComparison.Ordinal) && message.EndsWith(": " + expected, StringComparison.Ordinal)))
            {
                return true;
            }
        }

        return false;
    }

    // A mission win, a bike bought (at the catalogue's or the garage's price), a daily gift; two in one frame at most.
    private bool IsPaidAmount(GameRuntime runtime, long change)
    {
        _amounts.Clear();
        _amounts.Add(1000);
        for (var i = 0; i < BikeCatalog.Count; i++)
        {
            _amounts.Add(-BikeCatalog.Get(i).Price);
        }

        _garages.Clear();
        runtime.FindObjectsOfType(_garages, includeInactive: true);
        foreach (var garage in _garages)
        {
            foreach (var price in garage.pricesBike)
            {
                _amounts.Add(-price);
            }
        }

        _gifts.Clear();
        runtime.FindObjectsOfType(_gifts, includeInactive: true);
        foreach (var gift in _gifts)
        {
            _amounts.AddRange(gift.Coins);
        }

        foreach (var a in _amounts)
        {
            if (a == change)
            {
                return true;
            }

            foreach (var b in _amounts)
            {
                if (a + (long)b == change)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
