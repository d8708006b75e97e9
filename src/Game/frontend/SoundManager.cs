using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// The button click. One instance lives across loads and plays <see cref="impact"/> for every button pressed on
/// any screen, by pointer, keyboard or gamepad, through the interface's own press event, so no screen wires it.
/// </summary>
public sealed class SoundManager : Component
{
    public const string ObjectName = "SoundManager";

    public AudioClip? impact;

    private UiSystem? _ui;

    /// <summary>The runtime's click player, made and kept across loads on first use.</summary>
    public static SoundManager Ensure(CityPatrol.Engine.GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.FindObjectOfType<SoundManager>() is { } existing)
        {
            return existing;
        }

        var go = runtime.CreateObject(ObjectName);
        runtime.KeepAcrossLoads(go);
        var source = go.AddComponent<AudioSource>();
        source.Channel = AudioChannel.Effects;
        var manager = go.AddComponent<SoundManager>();
        manager.impact = AudioSynth.Click();
        return manager;
    }

    /// <summary>Plays the click once at full volume, over anything already playing on this object.</summary>
    public void PlayButtonSound()
    {
        if (impact is not null && GameObject.GetComponent<AudioSource>() is { } source)
        {
            source.PlayOneShot(impact, 1f);
        }
    }

    protected override void OnEnable()
    {
        _ui = Runtime.TryGetService<UiSystem>();
        if (_ui is not null)
        {
            _ui.ButtonClicked += OnButtonClicked;
        }
    }

    protected override void OnDisable()
    {
        if (_ui is not null)
        {
            _ui.ButtonClicked -= OnButtonClicked;
            _ui = null;
        }
    }

    private void OnButtonClicked(Button button) => PlayButtonSound();
}
