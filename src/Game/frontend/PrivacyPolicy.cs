using CityPatrol.Engine.Core;
using CityPatrol.Engine.Platform;

namespace CityPatrol.Game.Frontend;

/// <summary>Opens the game's privacy policy in the browser; the address is in the link settings.</summary>
public sealed class PrivacyPolicy : Component
{
    public void PP__PrivacyPolicy() => LinkOpener.Open(Runtime, Links.Of(Runtime).PrivacyPolicy, "privacy policy");
}
