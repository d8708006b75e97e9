using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Core;

namespace CityPatrol.Game.Bikes;

/// <summary>
/// The bike's engine note: a looping hum whose pitch climbs with speed and whose volume follows the throttle.
/// It runs while the bike is ridden or moving; a parked bike is silent.
/// </summary>
public sealed class BikeEngineSound : Component
{
    private static readonly Lazy<AudioClip> SharedHum = new(() => BikeSounds.EngineHum());

    [NonSerialized]
    private AudioSource? _source;

    [NonSerialized]
    private bool _running;

    public BikeController? Controller { get; set; }

    public float IdlePitch { get; set; } = 0.7f;

    public float TopPitch { get; set; } = 2.1f;

    public float IdleVolume { get; set; } = 0.18f;

    public float FullVolume { get; set; } = 0.4f;

    protected override void Awake()
    {
        _source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _source.Clip = SharedHum.Value;
        _source.Loop = true;
        _source.Channel = AudioChannel.Effects;
        _source.Volume = IdleVolume;
        _source.Pitch = IdlePitch;
    }

    protected override void OnDisable() => _running = false;

    protected override void Update()
    {
        if (_source is null || Controller is null)
        {
            return;
        }

        // Parked bikes (not ridden, standing still) keep quiet.
        var running = Controller.PlayerControlled || MathF.Abs(Controller.Speed) > 0.3f || Controller.Throttle > 0f;

        // Tracked here rather than asked of the source: without a sound device nothing ever "plays".
        if (running != _running)
        {
            _running = running;
            if (running)
            {
                _source.Play();
            }
            else
            {
                _source.Stop();
            }
        }

        var share = MathF.Min(MathF.Abs(Controller.Speed) / MathF.Max(Controller.TopSpeed, 1f), 1f);
        _source.Pitch = IdlePitch + ((TopPitch - IdlePitch) * share) + (0.1f * Controller.Throttle);
        _source.Volume = IdleVolume + ((FullVolume - IdleVolume) * MathF.Max(Controller.Throttle, share * 0.5f));
    }
}
