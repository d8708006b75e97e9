using Raylib_cs;

namespace CityPatrol.Engine.Desktop.Audio;

/// <summary>
/// One slot of the raylib backend's voice table. A voice plays its clip either as a sound (the clip's base
/// sound or an alias of it) or as a music stream (long files, and loops, which a stream repeats without a
/// gap); which one is chosen when it starts.
/// </summary>
internal struct RaylibVoice
{
    /// <summary>Bumped when the slot is freed, so an old handle to it no longer matches.</summary>
    public int Generation;

    /// <summary>Null while the slot is free.</summary>
    public RaylibClip? Clip;

    public bool Loop;

    /// <summary>Started and not yet stopped or played out, as far as the last check knows.</summary>
    public bool Playing;

    public float Volume;

    public float Pitch;

    public Sound Sound;

    public bool HasSound;

    public bool SoundIsAlias;

    public Music Music;

    public bool HasMusic;

    /// <summary>The current start plays the music stream rather than the sound.</summary>
    public bool OnMusic;
}
