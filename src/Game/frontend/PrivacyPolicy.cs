using CityPatrol.Engine.Core;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// Opens the game's privacy policy in the browser; the address is in the link settings. When no browser opens
/// it (none installed, a refused address), <see cref="failureNote"/> says so for a few seconds with the address,
/// so the press is never met with nothing.
/// </summary>
public sealed class PrivacyPolicy : Component
{
    public const float NoteSeconds = 6f;

    public Text? failureNote;

    [NonSerialized]
    private float _noteLeft;

    public void PP__PrivacyPolicy()
    {
        var address = Links.Of(Runtime).PrivacyPolicy;
        if (LinkOpener.Open(Runtime, address, "privacy policy") || failureNote is null)
        {
            return;
        }

        failureNote.Value = string.IsNullOrWhiteSpace(address)
            ? "The privacy policy has no address in this build."
            : "No browser could be opened. The privacy policy is at " + address;
        failureNote.GameObject.SetActive(true);
        _noteLeft = NoteSeconds;
    }

    protected override void Update()
    {
        if (_noteLeft <= 0f || failureNote is null)
        {
            return;
        }

        _noteLeft -= Time.UnscaledDeltaTime;
        if (_noteLeft <= 0f)
        {
            failureNote.GameObject.SetActive(false);
        }
    }
}
