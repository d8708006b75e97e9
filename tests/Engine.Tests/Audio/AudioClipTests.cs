/*
 * Checks that AudioClip derives name, frame count and duration correctly and refuses unsupported
 * files and formats.
 */
using CityPatrol.Engine.Audio;

namespace CityPatrol.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// The extension is matched without regard to case, while the name keeps its own casing.
    /// </summary>
    [Theory]
    [InlineData("sounds/siren.ogg", "siren")]
    [InlineData("sounds/Theme.WAV", "Theme")]
    public void A_file_clip_is_named_after_its_file(string path, string name)
    {
        var clip = AudioClip.FromFile(path);

        Assert.True(clip.IsFile);
        Assert.Equal(path, clip.FilePath);
        Assert.Equal(name, clip.Name);
        Assert.Null(clip.Samples);
    }

    [Theory]
    [InlineData("sounds/siren.mp3")]
    [InlineData("sounds/siren")]
    public void Only_wav_and_ogg_files_are_taken(string path) =>
        Assert.Throws<ArgumentException>(() => AudioClip.FromFile(path));

    [Fact]
    public void A_stereo_clip_counts_frames_not_samples()
    {
        // 48000 samples over 2 channels make 24000 frames, or 1 s at 24000 Hz; counting samples
        // would give 2 s.
        var clip = AudioClip.FromSamples("stereo", new float[48000], 24000, channels: 2);

        Assert.Equal(24000, clip.FrameCount);
        Assert.Equal(1f, clip.Duration);
    }

    /// <summary>
    /// In order: samples that do not fill whole stereo frames, a zero rate, and three channels.
    /// </summary>
    public static TheoryData<float[], int, int> BadSamples => new()
    {
        { new float[3], 44100, 2 },
        { new float[4], 0, 1 },
        { new float[4], 44100, 3 },
    };

    [Theory]
    [MemberData(nameof(BadSamples))]
    public void Samples_that_do_not_fit_the_format_are_refused(float[] samples, int sampleRate, int channels) =>
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.FromSamples("bad", samples, sampleRate, channels));
}
