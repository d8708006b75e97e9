/*
 * Tests AudioSystem and AudioSource together by looking at what reaches the audio backend. Most
 * tests build an AudioScene, start sounds through the source or directly on the mixer, step the
 * host and read NullAudioBackend: Started records the sounds that were started, Voices holds those
 * still present. ShortClip lasts 0.1 s, about six frames, so the number of frames stepped decides
 * whether a sound is still running. Two tests assemble a host by hand, one without a mixer and one
 * with RefusingBackend, which never makes a voice.
 */
using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Hosting;

namespace CityPatrol.Engine.Tests.Audio;

public sealed class AudioSystemTests
{
    private const float Tolerance = 1e-6f;

    [Fact]
    public void The_mixer_is_found_as_a_service_after_registration()
    {
        var scene = AudioScene.Create();

        Assert.Same(scene.Audio, scene.Host.Runtime.GetService<AudioSystem>());
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip()
    {
        var scene = AudioScene.Create();
        var coin = AudioScene.ShortClip("coin");

        scene.Source.Play();
        scene.Source.PlayOneShot(coin);
        scene.Source.PlayOneShot(coin, 0.5f);
        scene.Host.Step();

        // The backend and the mixer keep separate counts. Comparing both catches a voice that the
        // mixer lost track of or failed to release.
        Assert.Equal(3, scene.Backend.PlayingCount);
        Assert.Equal(3, scene.Audio.ActiveVoiceCount);
        Assert.Equal(
            [("main", false), ("coin", true), ("coin", true)],
            scene.Backend.Started.Select(s => (s.ClipName, s.OneShot)));
    }

    [Fact]
    public void A_played_out_voice_reused_by_another_source_is_not_stopped_by_its_old_owner()
    {
        var scene = AudioScene.Create();
        var other = scene.Host.Runtime.CreateObject("Other").AddComponent<AudioSource>();
        other.Clip = AudioScene.ShortClip("other");
        // Looping keeps this sound running to the end of the test, so if it stops, something
        // stopped it.
        other.Loop = true;

        scene.Source.Play();
        scene.Host.RunFor(0.3f); // the 0.1 s main clip plays out and its voice is released
        other.Play();            // and handed to the other source
        scene.Host.Step();
        scene.Source.Play();     // the first source starts again: it must not stop what it no longer owns
        scene.Host.Step();

        Assert.True(other.IsPlaying);
        Assert.True(scene.Source.IsPlaying);
        Assert.Equal(2, scene.Backend.PlayingCount);
    }

    [Fact]
    public void Play_restarts_the_main_clip_instead_of_layering_it()
    {
        var scene = AudioScene.Create();

        scene.Source.Play();
        // Two frames move the clip to about 0.033 s. After a restart and one more frame it stands
        // near 0.017 s, under the 0.03 limit; without the restart it would be near 0.05 s.
        scene.Host.Step(2);
        scene.Source.Play();
        scene.Host.Step();

        // Two starts but one voice: the second Play replaced the first sound instead of joining
        // it.
        Assert.Equal(2, scene.Backend.Started.Count);
        var voice = Assert.Single(scene.Backend.Voices);
        Assert.True(voice.IsPlaying);
        Assert.True(voice.Position < 0.03f, "The second Play did not start from the beginning.");
    }

    /// <summary>
    /// In the second row 0.5 master × 0.8 effects × 0.5 source × 1 gives 0.2, and the music volume
    /// plays no part. Using the music volume by mistake would give 0.025.
    /// </summary>
    public static TheoryData<AudioChannel, float, float, float, float, float, float> Volumes => new()
    {
        // channel, master, music, effects, source volume, one-shot volume, heard
        { AudioChannel.Effects, 1f, 1f, 1f, 1f, 1f, 1f },
        { AudioChannel.Effects, 0.5f, 0.1f, 0.8f, 0.5f, 1f, 0.2f },
        { AudioChannel.Music, 0.5f, 0.8f, 0.1f, 0.5f, 1f, 0.2f },
        { AudioChannel.Effects, 1f, 1f, 0.5f, 0.5f, 0.5f, 0.125f },
        { AudioChannel.Music, 0f, 1f, 1f, 1f, 1f, 0f },
        { AudioChannel.Music, 1f, 0f, 1f, 1f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void A_sound_is_heard_at_its_volume_times_its_channel_times_master(
        AudioChannel channel, float master, float music, float effects, float sourceVolume, float oneShotVolume, float heard)
    {
        var scene = AudioScene.Create(setup: s =>
        {
            s.Channel = channel;
            s.Volume = sourceVolume;
        });
        scene.Audio.MasterVolume = master;
        scene.Audio.MusicVolume = music;
        scene.Audio.EffectsVolume = effects;

        scene.Source.PlayOneShot(AudioScene.ShortClip(), oneShotVolume);

        // No frame is stepped first, so the volume must be right at the moment of starting, not
        // corrected by a later update.
        var started = Assert.Single(scene.Backend.Started);
        Assert.Equal(channel, started.Channel);
        Assert.Equal(heard, started.Volume, Tolerance);
    }

    [Fact]
    public void Changing_a_volume_reaches_sounds_already_playing()
    {
        var scene = AudioScene.Create(setup: s =>
        {
            s.Loop = true;
            s.Channel = AudioChannel.Music;
        });
        scene.Source.Play();
        scene.Host.Step();

        // The mixer's volume setter takes effect immediately, as the check follows without a step.
        scene.Audio.MusicVolume = 0.5f;
        Assert.Equal(0.5f, scene.Backend.Voices[0].Volume, Tolerance);

        // The source plays on the music channel, so this must change nothing. The expected 0.25 is
        // 0.5 music × 0.5 source; applying the effects volume as well would give 0.025.
        scene.Audio.EffectsVolume = 0.1f;
        scene.Source.Volume = 0.5f;
        scene.Host.Step();
        Assert.Equal(0.25f, scene.Backend.Voices[0].Volume, Tolerance);

        scene.Source.Pitch = 1.5f;
        scene.Host.Step();
        Assert.Equal(1.5f, scene.Backend.Voices[0].Pitch);
    }

    [Fact]
    public void Mute_silences_everything_without_stopping_it()
    {
        var scene = AudioScene.Create(setup: s => s.Loop = true);
        scene.Audio.MasterVolume = 0.8f;
        scene.Source.Play();
        scene.Host.Step();

        scene.Audio.Muted = true;
        // Started while muted: the sound still gets a voice, but its recorded starting volume must
        // already be 0, so that no frame of it is heard.
        scene.Audio.PlayOneShot(AudioScene.ShortClip("click"));
        scene.Host.Step();

        Assert.All(scene.Backend.Voices, v => Assert.Equal(0f, v.Volume));
        Assert.Equal(2, scene.Backend.PlayingCount);
        Assert.Equal(0f, scene.Backend.Started[^1].Volume);

        scene.Audio.Muted = false;
        // Unmuting restores the earlier master volume of 0.8 without a frame passing. The filter
        // picks the looping main clip and leaves out the click.
        var main = Assert.Single(scene.Backend.Voices, v => !v.OneShot);
        Assert.True(main.IsPlaying);
        Assert.Equal(0.8f, main.Volume, Tolerance);
    }

    [Fact]
    public void Stop_ends_the_main_clip_and_the_one_shots_of_that_source_only()
    {
        var scene = AudioScene.Create(setup: s => s.Loop = true);
        scene.Source.Play();
        scene.Source.PlayOneShot(AudioScene.ShortClip());
        // Played on the mixer itself, this sound belongs to no source, so stopping the source must
        // leave it running.
        scene.Audio.PlayOneShot(AudioScene.ShortClip("ui"));
        scene.Host.Step();
        Assert.True(scene.Source.IsPlaying);

        scene.Source.Stop();
        scene.Host.Step();

        Assert.False(scene.Source.IsPlaying);
        var left = Assert.Single(scene.Backend.Voices);
        Assert.Equal("ui", left.Clip.Name);
        Assert.Equal(1, scene.Audio.ActiveVoiceCount);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_looping_clip_plays_on_past_its_end_and_another_plays_out(bool loop, bool playingAfterASecond)
    {
        var scene = AudioScene.Create(setup: s => s.Loop = loop);

        scene.Source.Play();
        scene.Source.PlayOneShot(AudioScene.ShortClip("coin"));
        // Three frames are about 0.05 s, half of the clip, so the source is playing whether it
        // loops or not.
        scene.Host.Step(3);
        Assert.True(scene.Source.IsPlaying);
        scene.Host.RunFor(1f);

        Assert.Equal(playingAfterASecond, scene.Source.IsPlaying);
        Assert.Equal(loop, scene.Backend.Started[0].Loop);

        // A one-shot never loops, whatever its source does; a played-out voice is released, not kept forever.
        Assert.False(scene.Backend.Started[1].Loop);
        // After a further second the one-shot has gone in both cases, so the looping main clip
        // accounts for the one voice that may remain.
        Assert.Equal(playingAfterASecond ? 1 : 0, scene.Audio.ActiveVoiceCount);
        Assert.Equal(playingAfterASecond ? 1 : 0, scene.Backend.Voices.Count);
    }

    [Fact]
    public void Turning_loop_off_lets_the_playing_clip_finish()
    {
        var scene = AudioScene.Create(setup: s => s.Loop = true);
        scene.Source.Play();
        // Half a second is five lengths of the clip, which proves that it loops before looping is
        // turned off.
        scene.Host.RunFor(0.5f);
        Assert.True(scene.Source.IsPlaying);

        scene.Source.Loop = false;
        // The current pass has at most 0.1 s left, so 0.3 s is ample for it to run out.
        scene.Host.RunFor(0.3f);

        Assert.False(scene.Source.IsPlaying);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Sounds_of_an_object_stop_when_it_goes(string how)
    {
        var scene = AudioScene.Create(setup: s => s.Loop = true);
        scene.Source.Play();
        scene.Source.PlayOneShot(AudioScene.ShortClip());
        scene.Host.Step();

        if (how == "deactivate")
        {
            scene.Speaker.SetActive(false);
        }
        else
        {
            scene.Host.Runtime.Destroy(scene.Speaker);
        }

        // The counts are read a frame later, so the test does not require destruction to silence
        // the object within the call.
        scene.Host.Step();

        Assert.Equal(0, scene.Backend.PlayingCount);
        Assert.Equal(0, scene.Audio.ActiveVoiceCount);

        // An inactive source cannot start a sound nothing would stop.
        scene.Source.Play();
        Assert.Equal(0, scene.Backend.PlayingCount);
    }

    [Fact]
    public void Play_on_enable_starts_the_main_clip_each_time_the_object_comes_back()
    {
        var scene = AudioScene.Create(setup: s =>
        {
            s.Loop = true;
            s.PlayOnEnable = true;
        });
        // No Play was called: loading the scene enabled the source, and that started the clip.
        Assert.True(scene.Source.IsPlaying);

        scene.Speaker.SetActive(false);
        scene.Speaker.SetActive(true);
        scene.Host.Step();

        Assert.True(scene.Source.IsPlaying);
        // One start comes from loading the scene and one from coming back; switching the object
        // off adds none.
        Assert.Equal(2, scene.Backend.Started.Count);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Without_a_device_it_plays_on_silently_and_says_so_once(bool available, int notices)
    {
        var scene = AudioScene.Create(available);

        for (var i = 0; i < 5; i++)
        {
            scene.Source.PlayOneShot(AudioScene.ShortClip());
            scene.Source.Play();
            // Ten frames outlast the 0.1 s clip, so each round begins after the sounds of the
            // previous one have run out.
            scene.Host.Step(10);
        }

        // Five rounds of two sounds each: they are started on the backend even when no device is
        // available.
        Assert.Equal(10, scene.Backend.Started.Count);
        var silent = scene.Host.LogEntries.Where(e => e.Message == AudioSystem.SilentMessage).ToList();
        Assert.Equal(notices, silent.Count);
        Assert.All(silent, e => Assert.Equal(LogLevel.Info, e.Level));
        // A missing device is a normal condition, so nothing may be logged at any level but Info.
        Assert.DoesNotContain(scene.Host.LogEntries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_source_with_no_mixer_registered_stays_silent_and_warns_once()
    {
        // No AudioSystem is added to this host, so the source finds no mixer. Two attempts to play
        // must share one warning.
        var host = new HeadlessHost();
        var go = host.Runtime.CreateObject("Speaker");
        var source = go.AddComponent<AudioSource>();
        source.Clip = AudioScene.ShortClip();

        source.Play();
        source.PlayOneShot(AudioScene.ShortClip());
        host.Step();

        Assert.False(source.IsPlaying);
        Assert.Single(host.LogEntries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_backend_that_cannot_make_a_voice_leaves_nothing_playing()
    {
        var host = new HeadlessHost();
        // The backend reports itself available, so this covers the failure of a single voice and
        // not a missing device.
        var audio = host.Runtime.AddSystem(new AudioSystem(new RefusingBackend(), host.Runtime.Log));
        var source = host.Runtime.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.FromFile("missing.ogg");

        source.Play();
        source.PlayOneShot(AudioScene.ShortClip());
        host.Step(3);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, audio.ActiveVoiceCount);
    }

    /// <summary>
    /// Stands for a backend that is present but cannot make a voice. Every call that takes a voice
    /// throws, so using the failed result as if it were a voice fails the test at once.
    /// </summary>
    private sealed class RefusingBackend : IAudioBackend
    {
        public bool Available => true;

        /// <summary>
        /// Zero means that no voice was made, and the mixer must neither count nor use it.
        /// </summary>
        public int CreateVoice(AudioClip clip, AudioChannel channel, bool oneShot) => 0;

        public void DestroyVoice(int voice) => throw new InvalidOperationException("No voice was made.");

        public void Play(int voice) => throw new InvalidOperationException("No voice was made.");

        public void Stop(int voice) => throw new InvalidOperationException("No voice was made.");

        public void SetVolume(int voice, float volume) => throw new InvalidOperationException("No voice was made.");

        public void SetPitch(int voice, float pitch) => throw new InvalidOperationException("No voice was made.");

        public void SetLoop(int voice, bool loop) => throw new InvalidOperationException("No voice was made.");

        public bool IsPlaying(int voice) => throw new InvalidOperationException("No voice was made.");

        /// <summary>
        /// Does nothing instead of throwing, since it concerns no particular voice and may run
        /// while none exist.
        /// </summary>
        public void Update(float realDelta)
        {
        }
    }
}
