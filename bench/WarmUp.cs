using System.Diagnostics;
using System.Globalization;
using CityDrive.Content;
using CityDrive.Platform;

namespace CityDrive.Benchmarks;

/// <summary>
/// The first frames of a city against its steady frame, in a fresh process, as a player meets
/// them: the game booted as the desktop boots it, the city opened, then the world's update timed
/// frame by frame (no drawing).
/// <c>dotnet run --project bench -c Release -- warmup [blocks] [vehicles] [unpaced]</c> prints the
/// opening, the frame still behind the loading screen, the mean of the first 300 frames shown, the
/// median of frames 1 500 to 1 800 and their ratio. Frames come 60 a second, as in a window, and
/// only each frame's own work is timed: the runtime compiles hot code again in the background, on
/// the clock, so frames run back to back (<c>unpaced</c>, half a minute quicker) meet their
/// optimised code many frames later than a player does. Run it under the runtime settings to
/// compare (DOTNET_TieredPGO=0, DOTNET_TieredCompilation=0, …), each in its own process: a process
/// warms up only once.
/// </summary>
public static class WarmUp
{
    private const int First = 300;
    private const int SteadyFrom = 1500;
    private const int SteadyFrames = 300;

    // The desktop draws a scene from its second whole frame on (ScenePicture): until then the
    // loading screen stays up, so the first frame after the switch is still part of the wait.
    private const int HiddenFrames = 1;

    private const int FramesPerSecond = 60;

    public static int Run(string[] args)
    {
        int size = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : StreetGrid.DefaultBlocks;
        int? vehicles = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : null;
        bool paced = !args.Contains("unpaced");
        var world = new World(new Log { WriteToConsole = false }, seed: 1);
        string folder = Path.Combine(Path.GetTempPath(), "citydrive-warmup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        world.Services.Prefs = new PrefsStore(Path.Combine(folder, "store.dat"), world.Log);
        GameContent.Boot(world);
        world.Graphics.FramesDrawn = false;
        world.Services.Settings.Set(CidadeScene.CitySizeSetting, size.ToString(CultureInfo.InvariantCulture));
        if (vehicles is int v) world.Services.Settings.Set(CityTraffic.VehiclesSetting, v.ToString(CultureInfo.InvariantCulture));
        long opening = Stopwatch.GetTimestamp();
        world.Scenes.LoadScene(CidadeScene.Name);
        world.RunFrame(1f / 60f);
        double openMs = Stopwatch.GetElapsedTime(opening).TotalMilliseconds;

        var times = new double[SteadyFrom + SteadyFrames];
        for (int i = 0; i < times.Length; i++)
        {
            long start = Stopwatch.GetTimestamp();
            world.RunFrame(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (paced) WaitForTick(start);
        }
        double[] shown = times.Skip(HiddenFrames).Take(First).ToArray();
        double first = shown.Average();
        double[] steady = times.Skip(SteadyFrom).Order().ToArray();
        double median = steady[steady.Length / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{size} x {size} blocks, {world.CountWithTag("AI")} vehicles: opening {openMs:F0} ms, then {times[0]:F0} ms for the frame still behind the loading screen; first {First} frames shown mean {first:F2} ms (max {shown.Max():F1}); steady median {median:F2} ms; ratio {first / median:F2}"));
        double all = times.Take(First).Average();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  the first {First} frames after the switch, the hidden one with them: mean {all:F2} ms; ratio {all / median:F2}"));
        string worst = string.Join(", ", shown.Select((t, i) => (t, i)).OrderByDescending(x => x.t).Take(5)
            .Select(x => string.Create(CultureInfo.InvariantCulture, $"frame {x.i + 1 + HiddenFrames}: {x.t:F1} ms")));
        Console.WriteLine("  longest of the first frames shown: " + worst);
        world.Shutdown();
        return 0;
    }

    /// <summary>Waits out the rest of the frame begun at <paramref name="start"/>: sleeps most of it, then spins to the tick.</summary>
    private static void WaitForTick(long start)
    {
        long tick = start + Stopwatch.Frequency / FramesPerSecond;
        while (tick - Stopwatch.GetTimestamp() > Stopwatch.Frequency / 500) Thread.Sleep(1);
        while (Stopwatch.GetTimestamp() < tick) Thread.SpinWait(20);
    }
}
