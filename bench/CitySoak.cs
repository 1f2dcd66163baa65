using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityDrive.Content;
using CityDrive.Content.Tests.City;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Benchmarks;

/// <summary>
/// The soak of the city's traffic on a large city with thousands of vehicles, too long for the
/// test suite: the player stands at the first junction out of the garage, headless, at the game's
/// frame time, and the same watch as the city's soak test counts what the traffic does.
/// <c>dotnet run --project bench -c Release -- soak [blocks] [vehicles] [minutes] [frames a second] [parked|driving]</c>
/// (60 frames a second, parked, unless told). Driving, the player goes round a loop of streets
/// through the middle of town at 50 km/h. 100 000 frames at 60 a second are 27.8 minutes.
/// </summary>
public static class CitySoak
{
    public static int Run(string[] args)
    {
        int size = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 24;
        int vehicles = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 2000;
        float minutes = args.Length > 3 ? float.Parse(args[3], CultureInfo.InvariantCulture) : 2f;
        float frameTime = args.Length > 4 ? 1f / float.Parse(args[4], CultureInfo.InvariantCulture) : 1f / 60f;
        bool driving = args.Length > 5 && args[5] == "driving";
        var log = new Log { WriteToConsole = false };
        string? firstError = null;
        log.LineWritten += (level, text) => firstError ??= level == LogLevel.Error ? text : null;
        var world = new World(log, seed: 2026);
        string folder = Path.Combine(Path.GetTempPath(), "citydrive-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        world.Services.Prefs = new PrefsStore(Path.Combine(folder, "store.dat"), log);
        GameContent.Boot(world);
        world.Graphics.FramesDrawn = false;
        world.Services.Settings.Set(CidadeScene.CitySizeSetting, size.ToString(CultureInfo.InvariantCulture));
        world.Services.Settings.Set(CityTraffic.VehiclesSetting, vehicles.ToString(CultureInfo.InvariantCulture));
        world.Scenes.LoadScene(CidadeScene.Name);
        world.RunFrame(frameTime);
        Transform player = world.FindObjectOfType<PlayerMarker>()!.Transform;
        player.Position = StreetGrid.Crossing(1, 1) + new Vector3(8f, StreetGrid.KerbHeight, 8f);
        var loop = new DrivingLoop(size);
        int placed = world.CountWithTag("AI");
        var watch = new TrafficWatch(world);
        AIController controller = world.FindObjectOfType<AIController>()!;

        var clock = Stopwatch.StartNew();
        int frames = (int)(minutes * 60f / frameTime);
        int framesPerCount = (int)MathF.Round(controller.timeToCheck / frameTime);
        for (int frame = 1; frame <= frames; frame++)
        {
            if (driving) player.Position = loop.At(frame * frameTime);
            world.RunFrame(frameTime);
            watch.Observe();
            if (frame % framesPerCount == 0) watch.Count();
        }
        watch.Finish();
        clock.Stop();

        CultureInfo inv = CultureInfo.InvariantCulture;
        // The count's mean over each minute after the first, against the limit: the traffic keeps
        // about its limit when every one is within a tenth of it.
        double[] perMinute = watch.MeanCounts((int)MathF.Round(60f / controller.timeToCheck)).Skip(1).ToArray();
        double worst = perMinute.Length == 0 ? 0 : perMinute.Max(m => Math.Abs(m - controller.maxVehicles)) / controller.maxVehicles;
        Console.WriteLine(string.Create(inv, $"count each minute after the first: {string.Join(" ", perMinute.Select(m => m.ToString("F0", inv)))}; farthest from the limit {worst:P1} ({(worst <= 0.1 ? "within" : "NOT within")} 10 %)"));
        Console.WriteLine(string.Create(inv, $"{size} x {size} blocks, {(driving ? "driving" : "parked")}, {vehicles} vehicles asked, {minutes} min at {frameTime:F4} s a frame: {clock.Elapsed.TotalSeconds:F1} s of real time, world update median {world.Stats.MedianMs:F2} ms"));
        Console.WriteLine(string.Create(inv, $"vehicles {placed} placed, {watch.Spawned - placed} spawned, {watch.Removed} removed; per count min {watch.Counts.Min()}, max {watch.Counts.Max()} (limit {controller.maxVehicles})"));
        Console.WriteLine(string.Create(inv, $"longest stand {watch.LongestStand:F1} s; not behind a vehicle {watch.LongestStandNotBehindAVehicle:F1} s; with nothing in front {watch.LongestStandWithNothingInFront:F1} s; two light cycles {8f * CityTraffic.PhaseSeconds:F0} s"));
        Console.WriteLine(string.Create(inv, $"stops at red {watch.StopsAtRed}, went on at green {watch.WentOnGreen}; {watch.EntriesOnRed.Count} went into a crossing on red, {watch.RedRunners} of them near and {watch.FarRedRunners} far, able to stop outside; {watch.Entries} approaches watched; errors {log.ErrorCount}"));
        foreach (RedEntry entry in watch.EntriesOnRed.Where(e => e.CouldStop)) Console.WriteLine("  ran the red: " + entry);
        if (firstError != null) Console.WriteLine("first error: " + firstError);
        return log.ErrorCount == 0 && worst <= 0.1 ? 0 : 1;
    }
}
