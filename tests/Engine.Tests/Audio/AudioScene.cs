using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;

namespace CityPatrol.Engine.Tests.Audio;

/// <summary>A headless runtime with the mixer on a recording backend and one object carrying a source.</summary>
internal sealed class AudioScene
{
    private AudioScene(HeadlessHost host, NullAudioBackend backend, AudioSystem audio, GameObject speaker)
    {
        Host = host;
        Backend = backend;
        Audio = audio;
        Speaker = speaker;
        Source = speaker.GetComponent<AudioSource>()!;
    }

    public HeadlessHost Host { get; }

    public NullAudioBackend Backend { get; }

    public AudioSystem Audio { get; }

    public GameObject Speaker { get; }

    public AudioSource Source { get; }

    /// <summary>A tenth of a second of a quiet tone: long enough to span a few frames, short enough to end.</summary>
    public static AudioClip ShortClip(string name = "beep") => AudioSynth.Tone(440f, 0.1f, name: name);

    public static AudioScene Create(bool available = false, Action<AudioSource>? setup = null)
    {
        var host = new HeadlessHost();
        var backend = new NullAudioBackend(available);
        var audio = host.Runtime.AddSystem(new AudioSystem(backend, host.Runtime.Log));
        GameObject? speaker = null;
        host.Runtime.Scenes.Register("Test", ctx =>
        {
            speaker = ctx.Create("Speaker");
            var source = speaker.AddComponent<AudioSource>();
            source.Clip = ShortClip("main");
            setup?.Invoke(source);
        });
        host.LoadScene("Test");
        return new AudioScene(host, backend, audio, speaker!);
    }
}
