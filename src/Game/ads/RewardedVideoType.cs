namespace CityPatrol.Game.Ads;

/// <summary>What a rewarded video can be watched for. Set on <see cref="AdsMaster"/>; nothing reads it yet.</summary>
public enum RewardedVideoType
{
    None = 0,
    OneEnergy = 1,
    Coin2xReward = 2,
    Plus2Gems = 3,
    Plus100Coins = 4,
    Plus5Coins = 5,
    Coins500 = 6,
    RewardedVideo = 7,
    TryOnce = 8,
}
