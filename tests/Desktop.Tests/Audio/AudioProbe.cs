/*
 * Exercises the raylib audio backend inside a child process and reports each observation as a
 * printed line, judging none of them itself. Run picks one of two scenarios, collects the log in
 * memory and turns the outcome into an exit code. The device scenario runs its groups of checks in
 * turn on one shared backend. The counts they print are totals for that backend, so each group
 * frees the voices it made before the next begins, and the group that shuts the backend down comes
 * last.
 */
using System.Globalization;
using CityPatrol.Engine;
using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Desktop.Audio;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Game.Bikes;
using Raylib_cs;

namespace CityPatrol.Desktop.Tests.Audio;

/// <summary>
/// What the audio child process does (see <see cref="AudioProbeProcess"/>): drives a real
/// <see cref="RaylibAudioBackend"/> and prints what it observed as <c>fact:name=value</c> lines for the test
/// to check. ALSA's null device eats sounds as fast as it can, so a sound has ended by the time it is checked,
/// while a stream only moves on when it is updated; nothing here depends on how long anything takes.
/// </summary>
internal static class AudioProbe
{
    /// <summary>
    /// The scenario names Run accepts; any other name ends with exit code 2.
    /// </summary>
    public const string Silent = "silent";
    public const string Device = "device";

    // Zero, negative, a slot index of zero (0x10000), a slot past the table, generations never given out.
    private static readonly int[] BogusHandles = [0, -1, 1, 0x10000, 0x10001, 0xFFFF, 0x7FFF0001, int.MaxValue, int.MinValue];

    /// <summary>
    /// Returns 0 when the scenario ran to its end, 2 for an unknown name and 3 after an exception.
    /// A 0 does not mean the observed values were right, only that they were all printed.
    /// </summary>
    public static int Run(string scenario)
    {
        // Raylib writes its trace messages to standard output by default, where they would mix
        // with the fact lines.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        var folder = Directory.CreateTempSubdirectory("citypatrol-audio-probe");
        try
        {
            switch (scenario)
            {
                case Silent:
                    RunSilent(log, sink);
                    break;
                case Device:
                    RunDevice(log, sink, folder.FullName);
                    break;
                default:
                    Console.Error.WriteLine("unknown audio probe scenario: " + scenario);
                    return 2;
            }
        }
        catch (Exception e)
        {
            // The short form goes out as a fact for the test to compare, and the full stack trace
            // to the error stream for whoever reads the failure.
            Fact("exception", e.GetType().Name + ": " + e.Message);
            Console.Error.WriteLine(e);
            return 3;
        }
        finally
        {
            folder.Delete(recursive: true);
        }

        // Printed only after a scenario returned normally, so this line also shows that the output
        // is not cut short.
        Fact("exception", "none");
        return 0;
    }

    /// <summary>
    /// Goes on whatever Initialize answered, unlike RunDevice, so the facts show how each call
    /// behaves on a backend in that state.
    /// </summary>
    private static void RunSilent(Log log, MemoryLogSink sink)
    {
        var backend = new RaylibAudioBackend(log);
        Fact("initialize", backend.Initialize());
        Fact("available", backend.Available);
        Fact("log", Describe(sink));

        var siren = BikeSounds.Siren();
        Fact("create.samples", backend.CreateVoice(siren, AudioChannel.Effects, oneShot: false));
        // The two creations cover both kinds of clip: samples held in memory and a file.
        Fact("create.file", backend.CreateVoice(AudioClip.FromFile("sfx/none.ogg"), AudioChannel.Music, oneShot: false));
        Fact("preload", backend.Preload(siren));
        Fact("bogus.playing", CallWithBogusHandles(backend));
        backend.Update(0.016f);
        Fact("clips", backend.LoadedClipCount);

        // The same backend is now driven through the game's mixer, to see whether a one-shot
        // leaves a voice behind after one frame.
        var mixer = new AudioSystem(backend, log);
        mixer.PlayOneShot(AudioSynth.Click());
        ((IRuntimeSystem)mixer).AfterUpdate(0.016f, 0.016f);
        Fact("mixer.voices", mixer.ActiveVoiceCount);
        // Shutting down twice must do no harm. The log is printed afterwards from its first entry,
        // so a message from either call shows up there.
        backend.Shutdown();
        backend.Shutdown();
        Fact("log.end", Describe(sink));
    }

    private static void RunDevice(Log log, MemoryLogSink sink, string folder)
    {
        WriteWav(Path.Combine(folder, "short.wav"), seconds: 1f, channels: 2);
        // Two seconds over the limit puts this file on the streaming side, while the one-second
        // file stays a loaded sound.
        WriteWav(Path.Combine(folder, "long.wav"), seconds: RaylibAudioBackend.StreamAboveSeconds + 2f, channels: 1);
        // This file exists but cannot be decoded, which is a different failure from a missing
        // file.
        File.WriteAllText(Path.Combine(folder, "broken.ogg"), "not a vorbis stream");

        var backend = new RaylibAudioBackend(log, folder);
        Fact("initialize", backend.Initialize());
        Fact("available", backend.Available);
        Fact("log", Describe(sink));
        // Without a device the later facts are simply absent, and the run still ends with exit
        // code 0.
        if (!backend.Available)
        {
            return;
        }

        OverlappingOneShots(backend);
        Loops(backend);
        StaleHandles(backend);
        Files(backend, sink);
        Mixer(backend, log);
        ShutdownWithVoices(backend);
    }

    /// <summary>
    /// Plays one clip three times at once. The first voice holds the base sound and the later ones
    /// need aliases of it, so the counts show whether the clip is loaded once and whether aliases
    /// go away with their voices.
    /// </summary>
    private static void OverlappingOneShots(RaylibAudioBackend backend)
    {
        var click = AudioSynth.Click();
        var a = backend.CreateVoice(click, AudioChannel.Effects, oneShot: true);
        var b = backend.CreateVoice(click, AudioChannel.Effects, oneShot: true);
        var c = backend.CreateVoice(click, AudioChannel.Effects, oneShot: true);
        backend.Play(a);
        backend.Play(b);
        backend.Play(c);
        Fact("oneshot.handles", string.Join(' ', a, b, c));
        Fact("oneshot.aliases", backend.AliasCount);
        Fact("oneshot.clips", backend.LoadedClipCount);
        Fact("oneshot.streams", backend.StreamCount);
        // The wait lasts while any of the three plays. Since Pump also gives up at its bound, the
        // next fact asks again to tell an ended sound from a wait that ran out.
        Pump(backend, () => backend.IsPlaying(a) || backend.IsPlaying(b) || backend.IsPlaying(c));
        Fact("oneshot.played-out", !backend.IsPlaying(a) && !backend.IsPlaying(b) && !backend.IsPlaying(c));

        backend.DestroyVoice(b);
        Fact("oneshot.aliases.after-destroying-one", backend.AliasCount);

        // The base sound's voice goes while an alias of it still exists; the next voice takes the base back.
        backend.DestroyVoice(a);
        var d = backend.CreateVoice(click, AudioChannel.Effects, oneShot: true);
        backend.Play(d);
        Fact("oneshot.aliases.after-reuse", backend.AliasCount);
        // Voices c and d still use the clip here. The same call is repeated once both are gone, so
        // the two facts can be compared.
        Fact("release.in-use", backend.ReleaseClip(click));
        backend.DestroyVoice(c);
        backend.DestroyVoice(d);
        Fact("oneshot.voices.end", backend.VoiceCount);
        Fact("oneshot.aliases.end", backend.AliasCount);
        Fact("release.unused", backend.ReleaseClip(click));
        Fact("release.clips", backend.LoadedClipCount);
    }

    /// <summary>
    /// Follows a looping voice through stop, replay and loop switched off, then a second voice that
    /// starts looping only after it began to play.
    /// </summary>
    private static void Loops(RaylibAudioBackend backend)
    {
        var siren = BikeSounds.Siren();
        var voice = backend.CreateVoice(siren, AudioChannel.Effects, oneShot: false);
        backend.SetVolume(voice, 0.7f);
        backend.SetPitch(voice, 1.3f);
        backend.SetLoop(voice, true);
        backend.Play(voice);
        Fact("loop.streams", backend.StreamCount);

        // Far more updates than one pass needs: it must still be going.
        Pump(backend, 200);
        Fact("loop.playing-after-updates", backend.IsPlaying(voice));
        backend.Stop(voice);
        Fact("loop.playing-after-stop", backend.IsPlaying(voice));
        // Stop leaves the voice in place, so the same handle can be played again without creating
        // a new one.
        backend.Play(voice);
        Fact("loop.playing-after-replay", backend.IsPlaying(voice));
        // Switching the loop off should let the current pass run out, so the wait ends when the
        // sound does.
        backend.SetLoop(voice, false);
        Pump(backend, () => backend.IsPlaying(voice));
        Fact("loop.playing-after-loop-off", backend.IsPlaying(voice));

        // Looping switched on while it plays as a sound: it is restarted whenever it ends.
        var hum = backend.CreateVoice(BikeSounds.EngineHum(), AudioChannel.Effects, oneShot: false);
        backend.Play(hum);
        backend.SetLoop(hum, true);
        Pump(backend, 50);
        Fact("loop.late.playing", backend.IsPlaying(hum));
        // The siren's voice has ended but is not yet destroyed, so this count covers both voices.
        Fact("loop.late.streams", backend.StreamCount);
        backend.DestroyVoice(voice);
        backend.DestroyVoice(hum);
        Fact("loop.streams.end", backend.StreamCount);
        Fact("loop.voices.end", backend.VoiceCount);
    }

    /// <summary>
    /// Destroys a voice and creates another, which should take over the freed slot, then uses the
    /// old handle to see that it cannot touch the new voice.
    /// </summary>
    private static void StaleHandles(RaylibAudioBackend backend)
    {
        var siren = BikeSounds.Siren();
        var old = backend.CreateVoice(siren, AudioChannel.Effects, oneShot: false);
        backend.DestroyVoice(old);
        var current = backend.CreateVoice(siren, AudioChannel.Effects, oneShot: false);
        backend.SetLoop(current, true);
        backend.Play(current);
        // The low 16 bits of a handle are the slot and the bits above tell its successive users
        // apart: 0x10001 is slot 1 with a 1 above it. Reusing a slot should keep the low part and
        // change the whole.
        Fact("stale.same-slot", (old & 0xFFFF) == (current & 0xFFFF));
        Fact("stale.differs", old != current);

        // If the backend looked only at the slot, these three calls would stop or destroy the new
        // voice, and the facts below would show it.
        backend.Stop(old);
        backend.SetLoop(old, false);
        backend.DestroyVoice(old);
        Pump(backend, 50);
        Fact("stale.old-playing", backend.IsPlaying(old));
        Fact("stale.current-playing", backend.IsPlaying(current));
        Fact("stale.voices", backend.VoiceCount);

        // Repeated while a real voice is looping, so a made-up handle that reached it would show
        // in the two facts after the update.
        Fact("bogus.playing", CallWithBogusHandles(backend));
        backend.Update(0.016f);
        Fact("bogus.current-playing", backend.IsPlaying(current));
        Fact("bogus.voices", backend.VoiceCount);
        backend.DestroyVoice(current);
    }

    /// <summary>
    /// Covers clips read from files: a short one shared by two voices, a long one that streams, and
    /// ones that cannot be loaded. A small stereo clip made from samples comes last.
    /// </summary>
    private static void Files(RaylibAudioBackend backend, MemoryLogSink sink)
    {
        var shortFile = AudioClip.FromFile("short.wav");
        var a = backend.CreateVoice(shortFile, AudioChannel.Effects, oneShot: true);
        var b = backend.CreateVoice(shortFile, AudioChannel.Effects, oneShot: true);
        backend.Play(a);
        backend.Play(b);
        // A handle above zero means the voice was created.
        Fact("file.short.created", a > 0 && b > 0);
        Fact("file.short.streams", backend.StreamCount);
        Fact("file.short.aliases", backend.AliasCount);
        backend.DestroyVoice(a);
        backend.DestroyVoice(b);

        var music = backend.CreateVoice(AudioClip.FromFile("long.wav"), AudioChannel.Music, oneShot: false);
        backend.Play(music);
        Fact("file.long.streams", backend.StreamCount);
        Fact("file.long.playing", backend.IsPlaying(music));
        // The stream advances only through the updates made in this wait, so it reaches its end
        // however slow the machine is, within the bound.
        Pump(backend, () => backend.IsPlaying(music));
        Fact("file.long.played-out", !backend.IsPlaying(music));
        backend.DestroyVoice(music);

        // Remembers how long the log is, so the warnings counted below are only those logged from
        // here on.
        var before = sink.Entries.Count;
        var missing = AudioClip.FromFile("sfx/missing.ogg");
        var broken = AudioClip.FromFile("broken.ogg");
        var empty = AudioClip.FromSamples("empty", [], 44100);
        Fact("preload.good", backend.Preload(AudioClip.FromFile("short.wav")));
        // False only when both preloads fail. If the first one succeeded, the second would not be
        // tried and the fact would be true.
        Fact("preload.bad", backend.Preload(missing) || backend.Preload(broken));
        var handles = new List<int>();
        // Each bad clip is asked for twice, after two of them already failed to preload, so the
        // warning count shows whether a repeated failure is logged again. The handles print in the
        // order missing, broken, empty, then the same once more.
        for (var i = 0; i < 2; i++)
        {
            handles.Add(backend.CreateVoice(missing, AudioChannel.Effects, oneShot: true));
            handles.Add(backend.CreateVoice(broken, AudioChannel.Effects, oneShot: true));
            handles.Add(backend.CreateVoice(empty, AudioChannel.Effects, oneShot: true));
        }

        Fact("file.bad.handles", string.Join(' ', handles));
        Fact("file.bad.warnings", sink.Entries.Skip(before).Count(e => e.Level == LogLevel.Warning));
        Fact("file.bad.log", Describe(sink, before));

        // Four interleaved samples over two channels make two frames, left value first in each.
        var stereo = AudioClip.FromSamples("stereo", [0.5f, -0.5f, 0.25f, -0.25f], 22050, channels: 2);
        var s = backend.CreateVoice(stereo, AudioChannel.Effects, oneShot: true);
        Fact("stereo.created", s > 0);
        backend.DestroyVoice(s);
    }

    private static void Mixer(RaylibAudioBackend backend, Log log)
    {
        var mixer = new AudioSystem(backend, log);
        var click = AudioSynth.Click();
        // No update runs between the five calls, so none of the sounds is cleared away before the
        // next one starts.
        for (var i = 0; i < 5; i++)
        {
            mixer.PlayOneShot(click, 0.5f);
        }

        Fact("mixer.aliases", backend.AliasCount);
        mixer.MasterVolume = 0.3f;
        // Muting must not keep the voices alive: they still have to play out and be released.
        mixer.Muted = true;
        var runtime = (IRuntimeSystem)mixer;
        // Only the mixer's own frame step is called here, so it has to move the sounds on and
        // release them. The limit of 1000 rounds keeps a stuck voice from hanging the run, and the
        // count below then stays above zero.
        for (var i = 0; i < 1000 && mixer.ActiveVoiceCount > 0; i++)
        {
            runtime.AfterUpdate(0.016f, 0.016f);
            Thread.Sleep(1);
        }

        Fact("mixer.voices.end", mixer.ActiveVoiceCount);
        // Asked of the backend as well, because a voice the mixer forgot without destroying would
        // be missing from the mixer's own count.
        Fact("mixer.backend.voices.end", backend.VoiceCount);
        Fact("mixer.aliases.end", backend.AliasCount);
    }

    /// <summary>
    /// Shuts down with two overlapping one-shots and a loop still held, then keeps using the
    /// backend. Nothing may run after this group, since it leaves the backend closed.
    /// </summary>
    private static void ShutdownWithVoices(RaylibAudioBackend backend)
    {
        var click = AudioSynth.Click();
        var one = backend.CreateVoice(click, AudioChannel.Effects, oneShot: true);
        backend.Play(one);
        var two = backend.CreateVoice(click, AudioChannel.Effects, oneShot: true);
        backend.Play(two);
        var loop = backend.CreateVoice(BikeSounds.Siren(), AudioChannel.Effects, oneShot: false);
        backend.SetLoop(loop, true);
        backend.Play(loop);
        backend.Shutdown();
        Fact("shutdown.available", backend.Available);
        // Asks raylib directly, so the answer does not rest on the backend's own flag.
        Fact("shutdown.device-ready", Raylib.IsAudioDeviceReady());
        // Printed in the order voices, aliases, streams, clips.
        Fact("shutdown.counts", string.Join(' ', backend.VoiceCount, backend.AliasCount, backend.StreamCount, backend.LoadedClipCount));
        // From here on the handles outlive the backend. The calls must be harmless, and an
        // exception from any of them would end the run with code 3.
        backend.Play(loop);
        backend.Update(0.016f);
        Fact("shutdown.loop-playing", backend.IsPlaying(loop));
        Fact("shutdown.create", backend.CreateVoice(click, AudioChannel.Effects, oneShot: true));
        backend.DestroyVoice(one);
        backend.Shutdown();
    }

    /// <summary>Every voice call with handles that were never given out; true if any of them claimed to play.</summary>
    private static bool CallWithBogusHandles(RaylibAudioBackend backend)
    {
        // Collects the answers without leaving the loop early, so every handle goes through the
        // whole set of calls even after one claims to play.
        var anyPlaying = false;
        foreach (var handle in BogusHandles)
        {
            backend.SetLoop(handle, true);
            backend.SetVolume(handle, 0.5f);
            backend.SetPitch(handle, 2f);
            backend.Play(handle);
            anyPlaying |= backend.IsPlaying(handle);
            backend.Stop(handle);
            backend.DestroyVoice(handle);
        }

        return anyPlaying;
    }

    /// <summary>Updates the backend until <paramref name="stillGoing"/> turns false, within a bound so a fault cannot hang the test.</summary>
    private static void Pump(RaylibAudioBackend backend, Func<bool> stillGoing)
    {
        // The condition is checked before each update, so a sound that has already ended costs
        // none. The bound is 5000 updates, at least a millisecond apart.
        for (var i = 0; i < 5000 && stillGoing(); i++)
        {
            backend.Update(0.016f);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Runs a fixed number of updates, for looping voices, where waiting for an end would always
    /// run into the bound.
    /// </summary>
    private static void Pump(RaylibAudioBackend backend, int updates)
    {
        for (var i = 0; i < updates; i++)
        {
            backend.Update(0.016f);
            Thread.Sleep(1);
        }
    }

    private static void WriteWav(string path, float seconds, int channels)
    {
        const int rate = 22050;
        // Whole frames are worked out first and then multiplied by the channels, so no frame is
        // left half filled. One second in stereo gives 22050 * 2 = 44100 samples.
        var samples = new float[(int)(seconds * rate) * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            // A quiet sine, about 246 Hz in mono (22050 * 0.07 / 2π). In stereo the index counts
            // both channels, so each one moves two steps per frame and sounds an octave higher.
            samples[i] = 0.3f * MathF.Sin(i * 0.07f);
        }

        // The size is asked for by total samples over all channels, not by frames.
        var bytes = new byte[Pcm16.WavSize(samples.Length)];
        Pcm16.WriteWav(samples, rate, channels, bytes);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Joins the entries with a bar rather than line breaks, because a fact has to fit on one line.
    /// Entries before the given index are left out.
    /// </summary>
    private static string Describe(MemoryLogSink sink, int from = 0) =>
        string.Join(" | ", sink.Entries.Skip(from).Select(e => $"{e.Level}: {e.Message}"));

    /// <summary>
    /// The invariant culture keeps numbers in the same form whatever the machine's language, so the
    /// test can compare plain text. Booleans come out as True and False.
    /// </summary>
    private static void Fact(string name, object value) =>
        Console.Out.WriteLine($"fact:{name}={Convert.ToString(value, CultureInfo.InvariantCulture)}");
}
