using System.Diagnostics;
using System.Globalization;
using CityPatrol.Game.City;

namespace CityPatrol.Benchmarks;

/// <summary>
/// The headless chase frame at several traffic counts and city sizes, each in a fresh scene after a warm-up:
/// the median and 99th-percentile frame, and how the median grows when the traffic doubles (the median, since
/// the machine's other work lands in single frames). Run with
/// <c>dotnet run -c Release --project bench/Benchmarks -- chase-scale [frames]</c>.
/// </summary>
internal static class ChaseScaleReport
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1800;
        // A first chase that is thrown away, so the code is compiled at its final tier before anything counts.
        Measure(new CityOptions(), frames);
        Console.WriteLine("| city (blocks a side) | traffic cars | median frame | 99th percentile | 2N/N (median) |");
        Console.WriteLine("| --- | --- | --- | --- | --- |");
        double? previous = null;
        foreach (var cars in new[] { 30, 60, 120, 240 })
        {
            var (median, p99) = Measure(new CityOptions { TrafficCars = cars }, frames);
            Console.WriteLine(Row(6, cars, median, p99, previous is { } p ? (median / p).ToString("0.00", CultureInfo.InvariantCulture) : ""));
            previous = median;
        }

        foreach (var size in new[] { 12, 18 })
        {
            var (median, p99) = Measure(new CityOptions { BlocksX = size, BlocksZ = size }, frames);
            Console.WriteLine(Row(size, 30, median, p99, ""));
        }

        return 0;
    }

    private static string Row(int size, int cars, double median, double p99, string ratio) =>
        string.Create(CultureInfo.InvariantCulture, $"| {size} | {cars} | {median:0.000} ms | {p99:0.000} ms | {ratio} |");

    private static (double Median, double P99) Measure(CityOptions city, int frames)
    {
        var session = new GamePlaySession(city: city);
        session.Load();
        var cars = new List<TrafficCar>();
        session.Runtime.FindObjectsOfType(cars);
        if (cars.Count != city.TrafficCars)
        {
            throw new InvalidOperationException($"The city has {cars.Count} traffic cars, not the {city.TrafficCars} asked for.");
        }

        for (var i = 0; i < 120; i++)
        {
            session.Runtime.RunFrame(GamePlaySession.FrameSeconds);
        }

        session.ConfirmBriefing();
        for (var i = 0; i < 600; i++)
        {
            Frame(session);
        }

        // Frames count only while the chase goes on (a jam can push the offender into the rider's arms).
        var times = new List<double>(frames);
        var clock = new Stopwatch();
        while (times.Count < frames && session.Controller?.MissionOver != true)
        {
            clock.Restart();
            Frame(session);
            times.Add(clock.Elapsed.TotalMilliseconds);
        }

        if (times.Count < frames / 3)
        {
            throw new InvalidOperationException($"The chase ended after {times.Count} frames.");
        }

        times.Sort();
        return (times[times.Count / 2], times[(int)(times.Count * 0.99)]);
    }

    private static void Frame(GamePlaySession session)
    {
        session.Steer();
        session.Runtime.RunFrame(GamePlaySession.FrameSeconds);
    }
}
