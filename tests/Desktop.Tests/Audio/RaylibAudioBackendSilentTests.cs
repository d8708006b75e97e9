using CityPatrol.Engine.Audio;

namespace CityPatrol.Desktop.Tests.Audio;

public sealed class RaylibAudioBackendSilentTests
{
    [Fact]
    public void Without_a_device_it_warns_once_and_every_call_is_a_harmless_no_op()
    {
        var probe = AudioProbeProcess.Run(AudioProbe.Silent, AudioProbeProcess.NoDeviceConfig);

        Assert.True(probe.ExitCode == 0, probe.ToString());
        Assert.Equal("none", probe["exception"]);
        Assert.Equal("False", probe["initialize"]);
        Assert.Equal("False", probe["available"]);

        // One line of our own: the mixer adds the "running silent" line, nothing else repeats it.
        var warning = probe["log"];
        Assert.StartsWith("Warning: Audio: raylib could not open a playback device (", warning, StringComparison.Ordinal);
        Assert.DoesNotContain(" | ", warning, StringComparison.Ordinal);
        Assert.Equal($"{warning} | Info: {AudioSystem.SilentMessage}", probe["log.end"]);

        Assert.Equal("0", probe["create.samples"]);
        Assert.Equal("0", probe["create.file"]);
        Assert.Equal("False", probe["preload"]);
        Assert.Equal("False", probe["bogus.playing"]);
        Assert.Equal("0", probe["clips"]);
        Assert.Equal("0", probe["mixer.voices"]);

        // ALSA's own account of the failed search stays out of the terminal.
        Assert.DoesNotContain("ALSA lib", probe.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("ALSA lib", probe.Output, StringComparison.Ordinal);
    }
}
