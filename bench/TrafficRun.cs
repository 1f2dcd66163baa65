using System.Diagnostics;
using System.Globalization;

namespace CityDrive.Benchmarks;

/// <summary>
/// The traffic benchmark's scene run as a plain loop, for a quick figure and for a profiler:
/// <c>dotnet run --project bench -c Release -- traffic [vehicles] [frames]</c> prints the median
/// frame divided by the vehicles and the bytes allocated over the frames.
/// </summary>
public static class TrafficRun
{
    public static int Run(string[] args)
    {
        int vehicles = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000;
        int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600;
        var scene = new TrafficBenchmarks { Vehicles = vehicles };
        scene.Setup();
        var times = new double[frames];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            scene.Frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);
        double median = times[frames / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{vehicles} vehicles, {frames} frames: median {median / 1000:F2} ms a frame, {median / vehicles:F3} µs a vehicle-frame, {allocated / frames} B a frame"));
        return 0;
    }
}
