using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Storage;

namespace CityPatrol.Game.Bikes;

/// <summary>
/// The light bar and siren of a police bike. While <see cref="activeLight"/> is set the red and blue lamps
/// flash in turn and the siren loops; while it is clear the lamps are dark and the siren is silent. Every
/// red lamp of the bike shares one material (and every blue lamp another), so a flash is two material writes.
/// </summary>
public sealed class PoliceLights : Component
{
    /// <summary>Flashes a second (red and blue together) in the normal pattern.</summary>
    public const float DefaultFlashesPerSecond = 7f;

    /// <summary>Flashes a second with the reduced-flashing setting; kept under the three-a-second limit.</summary>
    public const float ReducedFlashesPerSecond = 2f;

    /// <summary>The most flashes a second the reduced setting ever allows.</summary>
    public const float ReducedFlashingLimit = 3f;

    // Part of each flash slot the lamp is lit; the dark gap keeps consecutive flashes of one colour apart.
    private const float DutyCycle = 0.7f;

    private static readonly Lazy<AudioClip> SharedSiren = new(() => BikeSounds.Siren());

    /// <summary>Lights and siren on. The mission code sets it when a chase starts and clears it on arrest.</summary>
    public bool activeLight;

    [NonSerialized]
    private float _clock;

    [NonSerialized]
    private bool _applied;

    [NonSerialized]
    private bool _sirenOn;

    private float _flashesPerSecond = DefaultFlashesPerSecond;

    /// <summary>The material every red lamp of the bike draws with; the factory sets it.</summary>
    public Material? RedLamp { get; set; }

    /// <summary>The material every blue lamp of the bike draws with.</summary>
    public Material? BlueLamp { get; set; }

    /// <summary>The looping siren; the factory puts one beside this component.</summary>
    public AudioSource? Siren { get; set; }

    public Color RedLit { get; set; } = new(1f, 0.08f, 0.05f);

    public Color BlueLit { get; set; } = new(0.1f, 0.35f, 1f);

    public Color RedDark { get; set; } = new(0.32f, 0.05f, 0.05f);

    public Color BlueDark { get; set; } = new(0.05f, 0.09f, 0.3f);

    /// <summary>The flash rate of the normal pattern; the reduced setting caps it.</summary>
    public float FlashesPerSecond
    {
        get => ReducedFlashing ? MathF.Min(_flashesPerSecond, ReducedFlashesPerSecond) : _flashesPerSecond;
        set => _flashesPerSecond = float.IsFinite(value) && value > 0f ? value : DefaultFlashesPerSecond;
    }

    /// <summary>Read from the "Settings.ReducedFlashing" preference when the bike wakes; a settings screen may change it live.</summary>
    public bool ReducedFlashing { get; set; }

    public bool IsRedLit { get; private set; }

    public bool IsBlueLit { get; private set; }

    public bool IsSirenOn => _sirenOn;

    /// <summary>The shared siren clip (made once, it is a second of samples).</summary>
    public static AudioClip SirenClip => SharedSiren.Value;

    protected override void Awake()
    {
        var preferences = Runtime.TryGetService<IPreferences>();
        if (preferences is not null && preferences.GetInt(BikeSettings.ReducedFlashingKey, 0) == 1)
        {
            ReducedFlashing = true;
        }
    }

    protected override void Start() => Refresh(0f);

    protected override void OnEnable() => _applied = false;

    protected override void OnDisable()
    {
        // The audio source stops itself; remember that, so the siren starts again on the next activation.
        _sirenOn = false;
        _applied = false;
    }

    protected override void Update() => Refresh(Time.DeltaTime);

    private void Refresh(float deltaTime)
    {
        bool red = false, blue = false;
        if (activeLight)
        {
            _clock += deltaTime;
            var slots = _clock * FlashesPerSecond;
            var slot = (long)MathF.Floor(slots);
            if (slots - slot < DutyCycle)
            {
                red = (slot & 1) == 0;
                blue = !red;
            }
        }
        else
        {
            _clock = 0f;
        }

        if (!_applied || red != IsRedLit || blue != IsBlueLit)
        {
            IsRedLit = red;
            IsBlueLit = blue;
            Paint(RedLamp, red, RedLit, RedDark);
            Paint(BlueLamp, blue, BlueLit, BlueDark);
            _applied = true;
        }

        if (activeLight != _sirenOn && Siren is not null)
        {
            if (activeLight)
            {
                Siren.Clip ??= SirenClip;
                Siren.Loop = true;
                Siren.Channel = AudioChannel.Effects;
                Siren.Play();
            }
            else
            {
                Siren.Stop();
            }

            _sirenOn = activeLight;
        }
    }

    private static void Paint(Material? lamp, bool lit, Color on, Color off)
    {
        if (lamp is null)
        {
            return;
        }

        lamp.Color = lit ? on : off;
        lamp.Emission = lit ? on : Color.Black;
    }
}
