using BenchmarkDotNet.Attributes;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Storage;

namespace CityPatrol.Benchmarks;

/// <summary>
/// Cost of one durable preference write (a prepared upsert committed with a full sync).
/// The value changes every call so the unchanged-value shortcut never hides the write.
/// </summary>
[MemoryDiagnoser]
public class PreferenceWriteBenchmark
{
    private string _directory = "";
    private SqlitePreferences? _preferences;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _directory = Path.Combine(Path.GetTempPath(), "citypatrol-bench-" + Guid.NewGuid().ToString("N"));
        _preferences = new SqlitePreferences(_directory, new Log());
        _preferences.SetInt("high_score", 0);
    }

    [Benchmark]
    public void SetInt() => _preferences!.SetInt("high_score", ++_value);

    [GlobalCleanup]
    public void Cleanup()
    {
        _preferences?.Close();
        Directory.Delete(_directory, recursive: true);
    }
}
