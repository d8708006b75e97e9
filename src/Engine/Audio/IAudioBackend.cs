namespace CityPatrol.Engine.Audio;

/// <summary>
/// What plays sound for the <see cref="AudioSystem"/>: the desktop backend, or <see cref="NullAudioBackend"/>
/// when there is none. A voice is one playing instance of a clip, referred to by a positive handle.
/// </summary>
/// <remarks>
/// Every call must be safe when <see cref="Available"/> is false (no audio device): it does nothing
/// audible and does not throw. Calls with a handle that was destroyed or never created are ignored.
/// </remarks>
public interface IAudioBackend
{
    /// <summary>False when there is no device to play on; the game then runs silent.</summary>
    bool Available { get; }

    /// <summary>
    /// Prepares a stopped voice for the clip, or returns 0 when it cannot (file missing, no device). The
    /// channel and the one-shot flag are hints: music may be streamed, a one-shot can share the clip's data.
    /// </summary>
    int CreateVoice(AudioClip clip, AudioChannel channel, bool oneShot);

    void DestroyVoice(int voice);

    /// <summary>Starts the voice from the beginning.</summary>
    void Play(int voice);

    void Stop(int voice);

    /// <summary>Final volume 0..1, the mixer's settings already applied.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Playback speed: 1 is normal, 2 an octave up.</summary>
    void SetPitch(int voice, float pitch);

    void SetLoop(int voice, bool loop);

    /// <summary>True from <see cref="Play"/> until stopped or, if not looping, until the clip has played out.</summary>
    bool IsPlaying(int voice);

    /// <summary>Once a frame with the real seconds that passed (streams are refilled, loops restarted here).</summary>
    void Update(float realDelta);
}
