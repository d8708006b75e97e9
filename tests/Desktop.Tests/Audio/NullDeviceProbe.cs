namespace CityPatrol.Desktop.Tests.Audio;

/// <summary>One run of the device scenario on ALSA's null device, shared by the tests that read its facts.</summary>
public sealed class NullDeviceProbe
{
    private readonly Lazy<AudioProbeProcess> _run = new(() => AudioProbeProcess.Run(AudioProbe.Device, AudioProbeProcess.NullDeviceConfig));

    internal AudioProbeProcess Result => _run.Value;

    /// <summary>Checks every expected fact and reports all mismatches together, with the child's output.</summary>
    internal void AssertFacts(params (string Name, string Expected)[] expected)
    {
        var result = Result;
        Assert.True(result.ExitCode == 0 && result.Facts.GetValueOrDefault("available") == "True", "The device scenario did not run on the null device (is libasound2 installed?).\n" + result);
        var wrong = expected
            .Where(e => result.Facts.GetValueOrDefault(e.Name) != e.Expected)
            .Select(e => $"{e.Name}: expected {e.Expected}, got {result.Facts.GetValueOrDefault(e.Name) ?? "(missing)"}")
            .ToList();
        Assert.True(wrong.Count == 0, string.Join('\n', wrong) + "\n" + result);
    }
}
