namespace CityPatrol.Engine.Audio;

/// <summary>
/// Plays nothing but keeps track of what would be heard, with clips running for their real length, so the
/// headless host and tests can check the game's sound without a device. Reports itself unavailable unless
/// told otherwise, since nothing reaches a speaker.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly List<NullVoice> _voices = [];
    private readonly List<StartedSound> _started = new(StartedKept);
    private readonly Stack<NullVoice> _free = new(16);
    private int _nextHandle = 1;

    /// <summary>How many of the latest starts <see cref="Started"/> keeps, so a long headless run stays bounded.</summary>
    public const int StartedKept = 1024;

    public NullAudioBackend(bool available = false) => Available = available;

    public bool Available { get; }

    /// <summary>How long a file clip is taken to play, since its length is not read from the file here.</summary>
    public float AssumedFileSeconds { get; set; } = 1f;

    /// <summary>The latest starts (at most <see cref="StartedKept"/>), in order; kept after the voice is gone.</summary>
    public IReadOnlyList<StartedSound> Started => _started;

    /// <summary>Voices created and not yet destroyed.</summary>
    public IReadOnlyList<NullVoice> Voices => _voices;

    public int PlayingCount
    {
        get
        {
            var count = 0;
            foreach (var voice in _voices)
            {
                if (voice.IsPlaying)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public void ClearStarted() => _started.Clear();

    public int CreateVoice(AudioClip clip, AudioChannel channel, bool oneShot)
    {
        ArgumentNullException.ThrowIfNull(clip);
        NullVoice voice;
        if (_free.Count > 0)
        {
            voice = _free.Pop();
            voice.Reset(_nextHandle++, clip, channel, oneShot);
        }
        else
        {
            voice = new NullVoice(_nextHandle++, clip, channel, oneShot);
        }

        _voices.Add(voice);
        return voice.Handle;
    }

    public void DestroyVoice(int voice)
    {
        var index = IndexOf(voice);
        if (index >= 0)
        {
            _free.Push(_voices[index]);
            _voices.RemoveAt(index);
        }
    }

    public void Play(int voice)
    {
        if (Find(voice) is not { } v)
        {
            return;
        }

        v.IsPlaying = true;
        v.Position = 0f;
        if (_started.Count == StartedKept)
        {
            _started.RemoveRange(0, StartedKept / 2);
        }

        _started.Add(new StartedSound(v.Clip.Name, v.Volume, v.Channel, v.OneShot, v.Loop, v.Pitch));
    }

    public void Stop(int voice)
    {
        if (Find(voice) is { } v)
        {
            v.IsPlaying = false;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is { } v)
        {
            v.Volume = volume;
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (Find(voice) is { } v)
        {
            v.Pitch = pitch;
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Find(voice) is { } v)
        {
            v.Loop = loop;
        }
    }

    public bool IsPlaying(int voice) => Find(voice) is { IsPlaying: true };

    public void Update(float realDelta)
    {
        foreach (var v in _voices)
        {
            if (!v.IsPlaying)
            {
                continue;
            }

            var length = v.Clip.IsFile ? AssumedFileSeconds : v.Clip.Duration;
            v.Position += realDelta * v.Pitch;
            if (v.Position < length)
            {
                continue;
            }

            if (v.Loop && length > 0f)
            {
                v.Position %= length;
            }
            else
            {
                v.IsPlaying = false;
            }
        }
    }

    private NullVoice? Find(int handle)
    {
        var index = IndexOf(handle);
        return index >= 0 ? _voices[index] : null;
    }

    private int IndexOf(int handle)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Handle == handle)
            {
                return i;
            }
        }

        return -1;
    }
}
