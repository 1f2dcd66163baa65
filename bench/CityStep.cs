using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityDrive.Content;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Benchmarks;

/// <summary>
/// The cost of one physics step in the real city, headless, at the game's frame time, with the
/// traffic driving round and the player standing on a sidewalk at the first junction out of the
/// garage, or, with "drive", in the first car out of the garage with the throttle held, among the
/// street's lamps and trees:
/// <c>dotnet run --project bench -c Release -- citystep [blocks] [vehicles] [seconds] [drive]</c>
/// prints the median and mean step over the run (24 blocks, 2 000 vehicles, 60 s unless told).
/// </summary>
public static class CityStep
{
    public static int Run(string[] args)
    {
        int size = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 24;
        int vehicles = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 2000;
        float seconds = args.Length > 3 ? float.Parse(args[3], CultureInfo.InvariantCulture) : 60f;
        bool drive = args.Length > 4 && args[4] == "drive";
        const float frameTime = 1f / 60f;
        var log = new Log { WriteToConsole = false };
        var world = new World(log, seed: 2026);
        string folder = Path.Combine(Path.GetTempPath(), "citydrive-step-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        world.Services.Prefs = new PrefsStore(Path.Combine(folder, "store.dat"), log);
        GameContent.Boot(world);
        world.Services.Settings.Set(CidadeScene.CitySizeSetting, size.ToString(CultureInfo.InvariantCulture));
        world.Services.Settings.Set(CityTraffic.VehiclesSetting, vehicles.ToString(CultureInfo.InvariantCulture));
        world.Scenes.LoadScene(CidadeScene.Name);
        world.RunFrame(frameTime);
        if (drive)
        {
            world.FindObjectOfType<SeleçaoCarros>()!.Começar();
            world.Input.PressKey("w");
        }
        else
        {
            world.FindObjectOfType<PlayerMarker>()!.Transform.Position = StreetGrid.Crossing(1, 1) + new Vector3(8f, StreetGrid.KerbHeight, 8f);
        }

        Transform player = world.FindObjectOfType<PlayerMarker>()!.Transform;
        Vector3 start = player.Position;
        var clock = Stopwatch.StartNew();
        world.RunFrames((int)(seconds / frameTime), frameTime);
        clock.Stop();
        world.Shutdown();
        Directory.Delete(folder, recursive: true);

        FrameStats steps = world.StepStats;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{size} x {size} blocks, {vehicles} vehicles asked, player {(drive ? "driving" : "standing")}, {world.CountWithTag("AI")} driving, {seconds} s: the player {Vector3.Distance(start, player.Position):F0} m from the start, {steps.Frames} steps, median {steps.MedianMs:F3} ms, mean {steps.MeanMs:F3} ms a step; {clock.Elapsed.TotalSeconds:F1} s of real time; errors {log.ErrorCount}"));
        return log.ErrorCount == 0 ? 0 : 1;
    }
}
