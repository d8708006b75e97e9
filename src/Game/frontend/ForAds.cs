using CityPatrol.Engine.Core;

namespace CityPatrol.Game.Frontend;

/// <summary>Opens the store pages of four other games (cross-promotion); the addresses are in the link settings.</summary>
public sealed class ForAds : Component
{
    public void first() => OpenGame(0);

    public void second() => OpenGame(1);

    public void third() => OpenGame(2);

    public void fourth() => OpenGame(3);

    private void OpenGame(int index) => LinkOpener.Open(Runtime, Links.Of(Runtime).OtherGame(index), $"other game {index + 1}");
}
