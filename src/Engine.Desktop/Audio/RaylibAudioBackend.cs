using System.Runtime.InteropServices;
using System.Text;
using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Platform;
using Raylib_cs;

namespace CityPatrol.Engine.Desktop.Audio;

/// <summary>
/// Plays the game's sound through raylib (miniaudio). The window host calls <see cref="Initialize"/> after
/// InitWindow and <see cref="Shutdown"/> before CloseWindow. Without a device every call is a silent no-op.
/// </summary>
/// <remarks>
/// Each clip is loaded once, on its first voice: samples become a 16-bit wave and a raylib sound, a short file
/// a sound, a file longer than <see cref="StreamAboveSeconds"/> is streamed. The first voice of a clip plays
/// its base sound; voices that overlap it get aliases, which share the samples and are freed with the voice.
/// A looping voice plays from a music stream instead, because a stream wraps inside its decoder while a
/// sound can only be restarted after it stopped, which leaves a gap of up to a frame at every loop.
/// Handles carry a generation, so a stale handle never reaches the voice that reused its slot.
/// </remarks>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Files longer than this (seconds) are streamed instead of decoded into memory.</summary>
    public const float StreamAboveSeconds = 10f;

    // Length of each half of a stream's double buffer: a frame may take this long before a stream runs dry
    // (raylib's default, 1/30 s, stutters below 30 fps). Longer would cut more off the end of a non-looping
    // stream: raylib stops it as soon as its last frames are queued, losing up to two halves.
    private const float StreamBufferSeconds = 0.045f;

    private const int MaxSlots = 0xFFFF;
    private const int MaxGeneration = 0x7FFF;

    private readonly Log _log;
    private readonly string? _assetsRoot;
    private readonly Dictionary<AudioClip, RaylibClip> _clips = [];
    private readonly Stack<int> _freeSlots = new();
    private RaylibVoice[] _voices = new RaylibVoice[32];
    private int _usedSlots;
    private bool _initialized;
    private bool _deviceOpen;
    private bool _warnedFull;

    /// <param name="log">Where load failures and a missing device are reported.</param>
    /// <param name="assetsRoot">Folder that relative file clip paths start from; the game's assets folder by default.</param>
    public RaylibAudioBackend(Log log, string? assetsRoot = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _assetsRoot = assetsRoot;
    }

    public bool Available { get; private set; }

    /// <summary>Voices created and not yet destroyed.</summary>
    public int VoiceCount { get; private set; }

    /// <summary>Sound aliases loaded for overlapping voices.</summary>
    public int AliasCount { get; private set; }

    /// <summary>Music streams loaded (long files and looping voices).</summary>
    public int StreamCount { get; private set; }

    /// <summary>Clips loaded or found unloadable since the device opened.</summary>
    public int LoadedClipCount => _clips.Count;

    /// <summary>Opens the default playback device. Returns <see cref="Available"/>; a second call does nothing.</summary>
    public bool Initialize()
    {
        if (_initialized)
        {
            return Available;
        }

        _initialized = true;
        AlsaErrorSilencer.Install();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            // The mixer logs that the game runs silent; this says why.
            _log.Warning($"Audio: raylib could not open a playback device ({DescribeMissingDevice()}).");
            return false;
        }

        _deviceOpen = true;
        Available = true;
        return true;
    }

    /// <summary>Stops and unloads every voice and clip and closes the device. Safe to call more than once.</summary>
    public void Shutdown()
    {
        for (var i = 0; i < _usedSlots; i++)
        {
            if (_voices[i].Clip is not null)
            {
                Release(i);
            }
        }

        // Every alias went with its voice above, so the base sounds can go now.
        foreach (var clip in _clips.Values)
        {
            Unload(clip);
        }

        _clips.Clear();
        if (_deviceOpen)
        {
            Raylib.CloseAudioDevice();
        }

        _deviceOpen = false;
        _initialized = false;
        Available = false;
    }

    /// <summary>
    /// Loads a clip now rather than on its first voice (decoding a file or converting samples takes a moment;
    /// do it while a level loads). Returns false when there is no device or the clip cannot be played.
    /// </summary>
    public bool Preload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Available && !GetOrLoad(clip).Broken;
    }

    /// <summary>
    /// Frees what was loaded for a clip the game no longer plays. Returns false (and keeps it) while a voice
    /// still uses it, or if it was never loaded.
    /// </summary>
    public bool ReleaseClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_clips.TryGetValue(clip, out var loaded) || loaded.LiveVoices > 0)
        {
            return false;
        }

        Unload(loaded);
        _clips.Remove(clip);
        return true;
    }

    public int CreateVoice(AudioClip clip, AudioChannel channel, bool oneShot)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!Available)
        {
            return 0;
        }

        var loaded = GetOrLoad(clip);
        if (loaded.Broken)
        {
            return 0;
        }

        int index;
        if (_freeSlots.Count > 0)
        {
            index = _freeSlots.Pop();
        }
        else if (_usedSlots < MaxSlots)
        {
            index = _usedSlots++;
            if (index == _voices.Length)
            {
                Array.Resize(ref _voices, _voices.Length * 2);
            }

            _voices[index].Generation = 1;
        }
        else
        {
            if (!_warnedFull)
            {
                _warnedFull = true;
                _log.Warning($"Audio: {MaxSlots} voices are alive at once; '{clip.Name}' and later sounds are dropped until some end.");
            }

            return 0;
        }

        ref var voice = ref _voices[index];
        voice.Clip = loaded;
        voice.Volume = 1f;
        voice.Pitch = 1f;
        loaded.LiveVoices++;
        VoiceCount++;
        return (voice.Generation << 16) | (index + 1);
    }

    public void DestroyVoice(int voice)
    {
        if (TryFind(voice, out var index))
        {
            Release(index);
        }
    }

    public void Play(int voice)
    {
        if (!TryFind(voice, out var index))
        {
            return;
        }

        ref var v = ref _voices[index];
        var clip = v.Clip!;
        if ((clip.Streamed || v.Loop) && EnsureMusic(ref v))
        {
            if (v.HasSound)
            {
                Raylib.StopSound(v.Sound);
            }

            v.Music.Looping = v.Loop;
            Raylib.StopMusicStream(v.Music); // rewinds the decoder
            Raylib.PlayMusicStream(v.Music);

            // The mixer plays silence until the first refill, so fill now rather than at the next Update.
            Raylib.UpdateMusicStream(v.Music);
            v.OnMusic = true;
        }
        else if (!clip.Streamed && EnsureSound(ref v))
        {
            if (v.HasMusic)
            {
                Raylib.StopMusicStream(v.Music);
            }

            Raylib.PlaySound(v.Sound);
            v.OnMusic = false;
        }
        else
        {
            v.Playing = false;
            return;
        }

        v.Playing = true;
    }

    public void Stop(int voice)
    {
        if (TryFind(voice, out var index))
        {
            StopNative(ref _voices[index]);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!TryFind(voice, out var index))
        {
            return;
        }

        ref var v = ref _voices[index];
        v.Volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        if (v.HasSound)
        {
            Raylib.SetSoundVolume(v.Sound, v.Volume);
        }

        if (v.HasMusic)
        {
            Raylib.SetMusicVolume(v.Music, v.Volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!TryFind(voice, out var index))
        {
            return;
        }

        ref var v = ref _voices[index];
        v.Pitch = float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, AudioSource.MinPitch, AudioSource.MaxPitch);
        if (v.HasSound)
        {
            Raylib.SetSoundPitch(v.Sound, v.Pitch);
        }

        if (v.HasMusic)
        {
            Raylib.SetMusicPitch(v.Music, v.Pitch);
        }
    }

    /// <summary>
    /// Takes effect at once on a stream (turned off, it ends after the current pass). A voice already
    /// playing as a sound when looping is turned on restarts whenever it ends; its next start streams.
    /// </summary>
    public void SetLoop(int voice, bool loop)
    {
        if (!TryFind(voice, out var index))
        {
            return;
        }

        ref var v = ref _voices[index];
        v.Loop = loop;
        v.Music.Looping = loop;
    }

    public bool IsPlaying(int voice)
    {
        if (!TryFind(voice, out var index))
        {
            return false;
        }

        ref var v = ref _voices[index];
        if (!v.Playing)
        {
            return false;
        }

        return v.OnMusic ? Raylib.IsMusicStreamPlaying(v.Music) : v.Loop || Raylib.IsSoundPlaying(v.Sound);
    }

    public void Update(float realDelta)
    {
        if (!Available)
        {
            return;
        }

        for (var i = 0; i < _usedSlots; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip is null || !v.Playing)
            {
                continue;
            }

            if (v.OnMusic)
            {
                Raylib.UpdateMusicStream(v.Music);
                if (!Raylib.IsMusicStreamPlaying(v.Music))
                {
                    v.Playing = false;
                }
            }
            else if (!Raylib.IsSoundPlaying(v.Sound))
            {
                if (v.Loop)
                {
                    Raylib.PlaySound(v.Sound);
                }
                else
                {
                    v.Playing = false;
                }
            }
        }
    }

    private bool TryFind(int handle, out int index)
    {
        index = (handle & 0xFFFF) - 1;
        return Available
            && handle > 0
            && index >= 0
            && index < _usedSlots
            && _voices[index].Clip is not null
            && _voices[index].Generation == handle >> 16;
    }

    private static void StopNative(ref RaylibVoice v)
    {
        if (v.HasSound)
        {
            Raylib.StopSound(v.Sound);
        }

        if (v.HasMusic)
        {
            Raylib.StopMusicStream(v.Music);
        }

        v.Playing = false;
    }

    private void Release(int index)
    {
        ref var v = ref _voices[index];
        var clip = v.Clip!;
        StopNative(ref v);
        if (v.HasSound)
        {
            if (v.SoundIsAlias)
            {
                Raylib.UnloadSoundAlias(v.Sound);
                AliasCount--;
            }
            else
            {
                clip.BaseInUse = false;
            }
        }

        if (v.HasMusic)
        {
            Raylib.UnloadMusicStream(v.Music);
            StreamCount--;
        }

        clip.LiveVoices--;
        VoiceCount--;
        var generation = v.Generation >= MaxGeneration ? 1 : v.Generation + 1;
        v = default;
        v.Generation = generation;
        _freeSlots.Push(index);
    }

    private bool EnsureSound(ref RaylibVoice v)
    {
        if (v.HasSound)
        {
            return true;
        }

        var clip = v.Clip!;
        if (!clip.HasBaseSound)
        {
            return false;
        }

        if (!clip.BaseInUse)
        {
            v.Sound = clip.BaseSound;
            v.SoundIsAlias = false;
            clip.BaseInUse = true;
        }
        else
        {
            var alias = Raylib.LoadSoundAlias(clip.BaseSound);
            if (!Raylib.IsSoundValid(alias))
            {
                return false;
            }

            v.Sound = alias;
            v.SoundIsAlias = true;
            AliasCount++;
        }

        v.HasSound = true;
        Raylib.SetSoundVolume(v.Sound, v.Volume);
        Raylib.SetSoundPitch(v.Sound, v.Pitch);
        return true;
    }

    private bool EnsureMusic(ref RaylibVoice v)
    {
        if (v.HasMusic)
        {
            return true;
        }

        var clip = v.Clip!;
        if (clip.StreamFailed)
        {
            return false;
        }

        // The size is counted in the stream's own frames, so it is set per stream for the same length in time.
        Raylib.SetAudioStreamBufferSizeDefault(Math.Max(256, (int)(clip.StreamSampleRate * StreamBufferSeconds)));
        Music music;
        if (clip.PathUtf8 is { } path)
        {
            fixed (byte* p = path)
            {
                music = Raylib.LoadMusicStream((sbyte*)p);
            }
        }
        else
        {
            fixed (byte* type = ".wav"u8)
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, clip.Wav, clip.WavBytes);
            }
        }

        if (!Raylib.IsMusicValid(music))
        {
            clip.StreamFailed = true;
            _log.Warning(clip.Streamed
                ? $"Audio clip '{clip.Clip.Name}': raylib could not open it as a stream; it stays silent."
                : $"Audio clip '{clip.Clip.Name}': raylib could not stream it; its loops restart with a short gap.");
            return false;
        }

        v.Music = music;
        v.Music.Looping = v.Loop;
        v.HasMusic = true;
        StreamCount++;
        Raylib.SetMusicVolume(v.Music, v.Volume);
        Raylib.SetMusicPitch(v.Music, v.Pitch);
        return true;
    }

    private RaylibClip GetOrLoad(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var loaded))
        {
            loaded = clip.IsFile ? LoadFile(clip) : LoadSamples(clip);
            _clips.Add(clip, loaded);
        }

        return loaded;
    }

    private RaylibClip LoadSamples(AudioClip clip)
    {
        var loaded = new RaylibClip(clip);
        var samples = clip.Samples!;
        if (clip.FrameCount == 0)
        {
            _log.Warning($"Audio clip '{clip.Name}' has no samples; it stays silent.");
            loaded.Broken = true;
            return loaded;
        }

        loaded.StreamSampleRate = clip.SampleRate;
        var size = Pcm16.WavSize(samples.Length);
        loaded.Wav = (byte*)NativeMemory.Alloc((nuint)size);
        loaded.WavBytes = size;
        Pcm16.WriteWav(samples, clip.SampleRate, clip.Channels, new Span<byte>(loaded.Wav, size));

        // raylib converts the wave to the device's format and keeps its own copy.
        var wave = new Wave
        {
            SampleCount = (uint)clip.FrameCount, // frames, despite the name
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = (uint)clip.Channels,
            Data = loaded.Wav + Pcm16.WavHeaderBytes,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Warning($"Audio clip '{clip.Name}': raylib could not load its samples; it stays silent.");
            Unload(loaded);
            loaded.Broken = true;
            return loaded;
        }

        loaded.BaseSound = sound;
        loaded.HasBaseSound = true;
        return loaded;
    }

    private RaylibClip LoadFile(AudioClip clip)
    {
        var loaded = new RaylibClip(clip);
        var path = ResolvePath(clip.FilePath!);
        if (!File.Exists(path))
        {
            _log.Warning($"Audio clip '{clip.Name}': no file at {path}; it stays silent.");
            loaded.Broken = true;
            return loaded;
        }

        var utf8 = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, utf8);
        loaded.PathUtf8 = utf8;

        // Opening a stream only reads the header, which gives the length without decoding the file.
        Music probe;
        fixed (byte* p = utf8)
        {
            probe = Raylib.LoadMusicStream((sbyte*)p);
        }

        if (!Raylib.IsMusicValid(probe))
        {
            _log.Warning($"Audio clip '{clip.Name}': raylib could not read {path}; it stays silent.");
            loaded.Broken = true;
            return loaded;
        }

        loaded.StreamSampleRate = (int)probe.Stream.SampleRate;
        var seconds = probe.FrameCount / (float)probe.Stream.SampleRate;
        Raylib.UnloadMusicStream(probe);
        if (seconds > StreamAboveSeconds)
        {
            loaded.Streamed = true;
            return loaded;
        }

        Sound sound;
        fixed (byte* p = utf8)
        {
            sound = Raylib.LoadSound((sbyte*)p);
        }

        if (!Raylib.IsSoundValid(sound))
        {
            _log.Warning($"Audio clip '{clip.Name}': raylib could not decode {path}; it stays silent.");
            loaded.Broken = true;
            return loaded;
        }

        loaded.BaseSound = sound;
        loaded.HasBaseSound = true;
        return loaded;
    }

    private string ResolvePath(string path)
    {
        if (Path.IsPathRooted(path))
        {
            return path;
        }

        var root = _assetsRoot;
        if (root is null)
        {
            try
            {
                root = Assets.Root;
            }
            catch (DirectoryNotFoundException)
            {
                return Path.GetFullPath(path);
            }
        }

        return Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar));
    }

    private static void Unload(RaylibClip clip)
    {
        if (clip.HasBaseSound)
        {
            Raylib.UnloadSound(clip.BaseSound);
            clip.HasBaseSound = false;
        }

        if (clip.Wav is not null)
        {
            NativeMemory.Free(clip.Wav);
            clip.Wav = null;
            clip.WavBytes = 0;
        }
    }

    private static string DescribeMissingDevice()
    {
        if (OperatingSystem.IsLinux())
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa))
            {
                return "libasound.so.2 is not installed";
            }

            NativeLibrary.Free(alsa);
            return "no sound card or sound server answered; raylib: failed to initialize playback device";
        }

        return "raylib: failed to initialize playback device";
    }
}
