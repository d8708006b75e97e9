using System.Diagnostics;
using Xunit.Sdk;

namespace CityPatrol.Desktop.Tests;

/// <summary>A .NET program run to its end as a child process, with its output and errors read in full.</summary>
internal static class ChildProcess
{
    /// <summary>
    /// Runs <c>dotnet</c> with <paramref name="args"/> and the extra <paramref name="environment"/>; past
    /// <paramref name="limit"/> the program (and all it started) is killed and the test fails with
    /// <paramref name="tooLong"/> and what the program wrote.
    /// </summary>
    public static (int ExitCode, string Output, string Errors) RunDotnet(
        IEnumerable<string> args, IReadOnlyDictionary<string, string> environment, TimeSpan limit, string tooLong)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }

        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new XunitException($"{tooLong}:\n{output.Result}\n{errors.Result}");
        }

        return (process.ExitCode, output.Result, errors.Result);
    }
}
