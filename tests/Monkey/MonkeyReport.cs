namespace CityPatrol.Monkey;

/// <summary>What a finished run did: events, frames, the scenes it spent frames in, a digest of its course, how often
/// the wallet moved and the highest level progress reached.</summary>
public sealed record MonkeyReport(int Seed, int Events, long Frames, IReadOnlyDictionary<string, long> FramesPerScene, ulong Digest, int CoinChanges, int HighestUnlocked);
