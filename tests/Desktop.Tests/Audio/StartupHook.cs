using CityPatrol.Desktop.Tests.Audio;

/// <summary>
/// Lets the test assembly double as the audio child process. The runtime calls <see cref="Initialize"/>
/// before Main when the assembly is named in DOTNET_STARTUP_HOOKS (the type has to be called StartupHook
/// and sit outside any namespace); it only takes over when <see cref="AudioProbeProcess.ScenarioVariable"/>
/// is set, so the test runner loading the assembly is unaffected.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        if (Environment.GetEnvironmentVariable(AudioProbeProcess.ScenarioVariable) is { Length: > 0 } scenario)
        {
            Environment.Exit(AudioProbe.Run(scenario));
        }
    }
}
