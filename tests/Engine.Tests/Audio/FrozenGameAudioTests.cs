/*
 * Checks on a recording backend that a time scale of zero mutes a looping voice without stopping
 * it, while a one-shot started meanwhile is audible.
 */
using CityPatrol.Engine.Audio;

namespace CityPatrol.Engine.Tests.Audio;

public class FrozenGameAudioTests
{
    [Fact]
    public void Looping_effects_fall_silent_while_the_game_is_frozen_and_come_back_after()
    {
        var scene = AudioScene.Create(available: true, source =>
        {
            // Setup runs after the scene assigns its 0.1-second default clip, so this one replaces
            // it.
            source.Clip = AudioSynth.Tone(440f, 1f, name: "siren");
            source.Loop = true;
        });
        scene.Source.Play();
        scene.Host.Step();
        var siren = Assert.Single(scene.Backend.Voices);
        Assert.True(siren.Volume > 0f);

        scene.Host.Runtime.Time.TimeScale = 0f;
        scene.Host.Step();
        Assert.Equal(0f, siren.Volume);
        Assert.True(siren.IsPlaying);

        // A click during the pause still sounds.
        scene.Audio.PlayOneShot(AudioScene.ShortClip("click"));
        // No step runs between the call and this check, so it sees the volume the voice starts
        // with.
        Assert.True(scene.Backend.Voices.Single(v => v.Clip.Name == "click").Volume > 0f);

        scene.Host.Runtime.Time.TimeScale = 1f;
        scene.Host.Step();
        Assert.True(siren.Volume > 0f);
    }
}
