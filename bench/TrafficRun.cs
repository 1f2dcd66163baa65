using System.Diagnostics;
using System.Globalization;

namespace CityDrive.Benchmarks;

/// <summary>
/// The traffic benchmark's scene run as a plain loop, for a quick figure and for a profiler:
/// <c>dotnet run --project bench -c Release -- traffic [vehicles] [frames] [coarse]</c> prints the
/// median frame divided by the vehicles and the bytes allocated a frame (on every thread); with "coarse", far cars
/// are simulated coarser, as in the game.
/// </summary>
public static class TrafficRun
{
    public static int Run(string[] args)
    {
        int vehicles = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000;
        int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600;
        bool coarse = args.Length > 3 && args[3] == "coarse";
        var scene = new TrafficBenchmarks { Vehicles = vehicles, Coarse = coarse };
        scene.Setup();
        // The code settles into its final tier only after a while of running; measure after that.
        long warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 4) scene.Frame();
        var times = new double[frames];
        // Every thread's: the rays are cast on the physics' workers.
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            scene.Frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
        Array.Sort(times);
        double median = times[frames / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{vehicles} vehicles{(coarse ? " (far ones coarser)" : "")}, {frames} frames: median {median / 1000:F2} ms a frame, {median / vehicles:F3} µs a vehicle-frame, {allocated / frames} B a frame"));
        return 0;
    }
}
