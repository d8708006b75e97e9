using CityPatrol.Engine.Core;
using CityPatrol.Engine.UI;
using CityPatrol.Game.AdPlugin;

namespace CityPatrol.Game.Bot;

/// <summary>
/// The menu half of the <see cref="RidingBot"/>: it answers what the game puts in front of a player before and
/// around a ride. It declines the advertising consent question, closes full-screen ads once their close button
/// shows and confirms the briefing, each by moving and clicking the pointer on the button as a player would.
/// </summary>
internal sealed class MenuAnswerer
{
    private readonly RidingBot _bot;
    private readonly PointerClicker _clicker = new();

    private GameObject? _okButton;
    private GameObject? _consentNo;
    private ConsentScreen? _consentOwner;
    private AdOverlay? _ads;
    private GameObject? _adClose;
    private float _adSearchTimer;
    private float _clickCooldown;
    private float _briefingWait;
    private bool _briefingConfirmed;

    public MenuAnswerer(RidingBot bot) => _bot = bot;

    /// <summary>Whether the consent question is up.</summary>
    public static bool ConsentShowing => ConsentScreen.Instance is { IsShowing: true };

    /// <summary>Carries on a click under way; call once a frame before anything else.</summary>
    public void Step(float realDt)
    {
        _clickCooldown -= realDt;
        if (_clicker.Busy)
        {
            _clicker.Step(_bot.Input);
        }
    }

    /// <summary>Lets go of the pointer button.</summary>
    public void Cancel() => _clicker.Cancel(_bot.Input);

    /// <summary>Presses No on the consent question that is up.</summary>
    public void AnswerConsent()
    {
        var consent = ConsentScreen.Instance!;
        if (!ReferenceEquals(consent, _consentOwner) || _consentNo is null || _consentNo.IsDestroyed)
        {
            _consentOwner = consent;
            _consentNo = FindButtonUnder(consent.GameObject, ConsentScreen.NoButtonName);
        }

        Press(_consentNo);
    }

    /// <summary>Whether a full-screen ad is up; the overlay is looked for now and then.</summary>
    public bool AdvertShowing()
    {
        if (_ads is null || _ads.IsDestroyed)
        {
            _ads = null;
            _adClose = null;
            _adSearchTimer -= _bot.Time.UnscaledDeltaTime;
            if (_adSearchTimer <= 0f)
            {
                _adSearchTimer = 0.5f;
                _ads = _bot.Runtime.Find(AdOverlay.CanvasName)?.GetComponent<AdOverlay>();
            }
        }

        return _ads is { IsShowingFullScreen: true };
    }

    /// <summary>Closes the full-screen ad that is up, once its close button shows.</summary>
    public void CloseAdvert()
    {
        var ads = _ads!;
        _adClose ??= FindButtonUnder(ads.GameObject, AdOverlay.CloseButtonName);
        if (ads.CloseButtonShown)
        {
            Press(_adClose);
        }
    }

    /// <summary>A mission has loaded: its briefing waits to be confirmed with this button.</summary>
    public void ExpectBriefing(GameObject? okButton)
    {
        _okButton = okButton;
        _briefingConfirmed = false;
        _briefingWait = 0f;
    }

    /// <summary>A free chase has loaded: there is no briefing to confirm.</summary>
    public void NoBriefing()
    {
        _okButton = null;
        _briefingConfirmed = true;
    }

    /// <summary>Presses the briefing's button once it shows.</summary>
    public void ConfirmBriefing(float realDt)
    {
        if (_okButton is null || !_okButton.ActiveInHierarchy)
        {
            return;
        }

        // One press per briefing: a second one would open the closing popup again. A press that did not
        // take (the popup still up a while later) is tried again.
        if (_briefingConfirmed)
        {
            _briefingWait += realDt;
            if (_briefingWait < 2f)
            {
                return;
            }

            _briefingConfirmed = false;
        }

        if (Press(_okButton))
        {
            _briefingConfirmed = true;
            _briefingWait = 0f;
        }
    }

    /// <summary>Starts a click on a button when nothing else is being clicked; false when it cannot be pressed now.</summary>
    private bool Press(GameObject? button)
    {
        if (button is null || _clicker.Busy || _clickCooldown > 0f)
        {
            return false;
        }

        var targets = _bot.Runtime.TryGetService<IPointerTargets>();
        if (targets is null || !targets.TryGetClickPoint(button, out var point, out _))
        {
            return false;
        }

        _clicker.Begin(point);
        _clicker.Step(_bot.Input);
        _clickCooldown = 0.3f;
        return true;
    }

    private static GameObject? FindButtonUnder(GameObject root, string name)
    {
        if (root.Name == name)
        {
            return root;
        }

        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (FindButtonUnder(children[i].GameObject, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
