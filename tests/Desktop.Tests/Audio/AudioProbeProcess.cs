
namespace CityPatrol.Desktop.Tests.Audio;

/// <summary>
/// Runs <see cref="AudioProbe"/> in a child process: ALSA and PulseAudio read their settings from the native
/// environment once, at start-up, so a device (or its absence) can only be chosen for a fresh process. The
/// child is this test assembly itself, started through its startup hook.
/// </summary>
internal sealed class AudioProbeProcess
{
    public const string ScenarioVariable = "CITYPATROL_AUDIO_PROBE";

    /// <summary>ALSA's null device: opens like a sound card and throws the samples away.</summary>
    public const string NullDeviceConfig = "pcm.!default { type null }\nctl.!default { type hw card 0 }\n";

    /// <summary>A default device on a card that no machine has, so opening it fails as with no sound card.</summary>
    public const string NoDeviceConfig = "pcm.!default { type hw card 31 }\nctl.!default { type hw card 31 }\n";

    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    private AudioProbeProcess(int exitCode, string output, string errors)
    {
        ExitCode = exitCode;
        Output = output;
        Errors = errors;
        foreach (var line in output.Split('\n'))
        {
            var trimmed = line.TrimEnd('\r');
            if (!trimmed.StartsWith("fact:", StringComparison.Ordinal))
            {
                continue;
            }

            var equals = trimmed.IndexOf('=', StringComparison.Ordinal);
            Facts[trimmed[5..equals]] = trimmed[(equals + 1)..];
        }
    }

    public int ExitCode { get; }

    public string Output { get; }

    public string Errors { get; }

    public Dictionary<string, string> Facts { get; } = [];

    /// <summary>The value the child printed for <paramref name="name"/>; fails with its whole output if it printed none.</summary>
    public string this[string name] =>
        Facts.TryGetValue(name, out var value) ? value : throw new Xunit.Sdk.XunitException($"The audio probe printed no '{name}'.\n{this}");

    /// <summary>
    /// Runs a scenario with ALSA's default device set by <paramref name="alsaConfig"/> (file contents) and
    /// PulseAudio pointed at nothing, so a sound server on the machine running the tests cannot answer instead.
    /// </summary>
    public static AudioProbeProcess Run(string scenario, string alsaConfig)
    {
        var self = typeof(AudioProbeProcess).Assembly.Location;
        var folder = Directory.CreateTempSubdirectory("citypatrol-audio-test");
        try
        {
            var config = Path.Combine(folder.FullName, "asound.conf");
            File.WriteAllText(config, alsaConfig);
            var environment = new Dictionary<string, string>
            {
                ["DOTNET_STARTUP_HOOKS"] = self,
                [ScenarioVariable] = scenario,
                ["ALSA_CONFIG_PATH"] = config,
                ["PULSE_SERVER"] = "unix:" + Path.Combine(folder.FullName, "no-pulse-server"),
            };
            var (code, output, errors) = ChildProcess.RunDotnet([self], environment, Deadline, $"The audio probe '{scenario}' did not finish within {Deadline.TotalSeconds} s");
            return new AudioProbeProcess(code, output, errors);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    public override string ToString() => $"exit code {ExitCode}\n--- output\n{Output}\n--- errors\n{Errors}";
}
