using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The city: a grid of six by six blocks, six hundred metres across (larger with the setting
/// <see cref="CitySizeSetting"/>, up to <see cref="StreetGrid.MostBlocks"/> a side), with two-way streets,
/// buildings, a square and a park, traffic on every lane with lights at the junctions, and the
/// garage at the south-east corner, whose drivable vehicles come out onto the street in front
/// of it. Built in pieces, so the loading screen shows the real progress.
/// </summary>
public static class CidadeScene
{
    public const string Name = "Cidade";

    /// <summary>Props farther than this from the player are hidden.</summary>
    public const float PropDistance = 140f;

    /// <summary>The most traffic the setting may ask for: the largest city the benchmarks run.</summary>
    private const int MostTrafficVehicles = 10000;

    /// <summary>The setting (or CITYDRIVE_CITYSIZE) that sets how many blocks a side the city has.</summary>
    public const string CitySizeSetting = "CitySize";

    public static Vector3 GarageTurntable => CityBlocks.GarageTurntable;

    /// <summary>Where a vehicle brought out of the garage stands: on the street in front, in the lane heading west, into town.</summary>
    public static Vector3 GarageExit => new(GarageTurntable.X, 0.02f, StreetGrid.Line(CityBlocks.GarageBlock.J + 1) + StreetGrid.LaneOffset);

    public static readonly Quaternion GarageExitHeading = Rotations.LookRotation(Vector3.UnitX, Vector3.UnitY);

    public static IEnumerable<float> Build(World world)
    {
        var grid = new StreetGrid(CitySize(world));
        int vehicles = TrafficVehicles(world, grid);
        var progress = new BuildProgress(Pieces(grid, vehicles));
        SceneKit.GameState(world);
        SoundBed.CityAmbience(world);
        SceneKit.Sun(world, 48f, 30f);
        Camera camera = SceneKit.Camera(world, GarageTurntable + new Vector3(5.5f, 3.4f, 8.5f), GarageTurntable + new Vector3(0, 1.05f, 0), 50f);
        camera.FarClip = 1200f;
        world.CreateObject("Graficos").AddComponent<Sombras>();
        var streets = new CityStreets(world, grid);
        streets.Ground();
        yield return progress.Done();

        var props = new CityProps(world);
        props.KeepClear.Add((GarageTurntable + new Vector3(0f, 0f, 10f), 12f));
        var blocks = new CityBlocks(world, grid, props);
        for (int j = 0; j < grid.Blocks; j++)
        {
            for (int i = 0; i < grid.Blocks; i++)
            {
                blocks.Block(i, j);
                yield return progress.Done();
            }
        }
        for (int k = 0; k < grid.Lines; k++)
        {
            streets.Markings(k, alongX: true);
            streets.Markings(k, alongX: false);
            yield return progress.Done();
        }

        var traffic = new CityTraffic(world, grid);
        for (int j = 0; j < grid.Lines; j++)
        {
            traffic.WaypointRow(j);
            yield return progress.Done();
        }
        for (int j = 0; j < grid.Lines; j++)
        {
            traffic.LinkRow(j);
            traffic.LightRow(j);
            yield return progress.Done();
        }

        SceneObject canvas = UiFactory.Canvas(world);
        MoneyHud.Build(world, canvas);
        // Between the left column's panels and the jobs panel, under the checkpoint badge and the park prompt.
        Aviso aviso = Aviso.Build(world, canvas, UiFactory.Center, new Vector2(-40, -100));
        GarageShowroom.Parts garage = GarageShowroom.Build(world, canvas, camera, GarageTurntable, GarageExit, GarageExitHeading, aviso);
        blocks.Garage(GarageTurntable);
        OptionsMenu pause = OptionsScreens.BuildPauseMenu(world, canvas.GetComponent<Canvas>()!);
        CityServices.Build(world, canvas, grid, garage, Places(grid), LaneGraph.From(traffic.Waypoints), aviso, pause);
        CityServices.FineRedLights(world, canvas, traffic.FineZones, aviso);
        yield return progress.Done();

        PlayerMarker marker = PlayerMarker.Build(world, GarageTurntable);
        int removal = traffic.RemovalDistanceFor(marker.Transform, vehicles);
        traffic.Spawning(marker.Transform, vehicles, removal);
        yield return progress.Done();
        foreach (int _ in traffic.Fill(marker.Transform, vehicles, removal)) yield return progress.Done();

        world.CreateObject("Otimizacao").AddComponent<Otimizacao>(o =>
        {
            o._OBJETOS = props.All.Concat(traffic.Props).ToArray();
            o.DistanciaMaxima = PropDistance;
        });
        yield return 1f;
    }

    /// <summary>
    /// The pieces of work <see cref="Build"/> yields after: the ground, each block, each street's
    /// paint, each row of waypoints, each row of links and lights, the garage with the services,
    /// the spawning, and each chunk of the opening traffic (at most; the last yield is 1).
    /// </summary>
    private static int Pieces(StreetGrid grid, int vehicles) =>
        1 + grid.Blocks * grid.Blocks + 3 * grid.Lines + 2 + (vehicles + CityTraffic.FillChunk - 1) / CityTraffic.FillChunk;

    /// <summary>
    /// Blocks a side: CITYDRIVE_CITYSIZE when the environment sets it for the run; else the size
    /// the player chose on the settings page; else the settings file's; else
    /// <see cref="StreetGrid.DefaultBlocks"/>. The settings file is the installation's default,
    /// which the player's choice overrides; a variable is set on purpose for one run.
    /// </summary>
    public static int CitySize(World world)
    {
        int chosen = world.Services.Options.CitySize;
        if (chosen != 0 && !CitySizeFromEnvironment(world)) return chosen;
        // A variable the game refuses leaves the player's choice in place.
        return world.Services.Settings.GetInt(CitySizeSetting, chosen != 0 ? chosen : StreetGrid.DefaultBlocks, StreetGrid.DefaultBlocks, StreetGrid.MostBlocks);
    }

    /// <summary>Whether the environment fixes the city's size for this run, over the player's choice.</summary>
    public static bool CitySizeFromEnvironment(World world) => world.Services.Settings.SetByEnvironment(CitySizeSetting);

    /// <summary>
    /// How many traffic vehicles the city keeps about: <see cref="CityTraffic.MaxVehicles"/> for
    /// the default city and as many again for every default city's worth of ground a larger one
    /// covers, or what the settings say; times the player's traffic density.
    /// </summary>
    private static int TrafficVehicles(World world, StreetGrid grid)
    {
        int usual = CityTraffic.MaxVehicles * grid.Blocks * grid.Blocks / (StreetGrid.DefaultBlocks * StreetGrid.DefaultBlocks);
        int chosen = world.Services.Settings.GetInt(CityTraffic.VehiclesSetting, usual, 0, MostTrafficVehicles);
        return (int)MathF.Round(chosen * world.Services.Options.TrafficDensity);
    }

    /// <summary>
    /// Job destinations in the lanes of mid-block street stretches across town, the depot by the
    /// garage, a checkpoint route heading west; in a larger city a further drop-off in every
    /// district that has none of the usual ones, on the same kind of stretch.
    /// </summary>
    public static CityPlaces Places(StreetGrid grid)
    {
        Vector3[] destinations = { Lane(-50f, 2), Lane(150f, 3), Lane(-150f, 5), Lane(250f, 1), Lane(50f, 4), Lane(250f, 5) };
        var depot = new Vector3(GarageExit.X + 25f, StreetGrid.KerbHeight, StreetGrid.Line(CityBlocks.GarageBlock.J + 1) - StreetGrid.HalfRoad - StreetGrid.SidewalkWidth / 2f);
        Vector3[] route = { GarageExit + new Vector3(80f, 0f, 0f), GarageExit + new Vector3(120f, 0f, 0f), GarageExit + new Vector3(180f, 0f, 0f) };
        return new CityPlaces(destinations, depot, GarageExitHeading, route, GarageExit, MoreDropOffs(grid, destinations));
    }

    private static Vector3 Lane(float x, int line) => new(x, 0f, StreetGrid.Line(line) + StreetGrid.LaneOffset);

    private static Vector3[] MoreDropOffs(StreetGrid grid, Vector3[] usual)
    {
        if (grid.Blocks <= StreetGrid.DefaultBlocks) return Array.Empty<Vector3>();
        int districts = grid.Blocks / CityTraffic.DistrictBlocks;
        var taken = usual.Select(p => CityTraffic.DistrictOf(p, districts)).ToHashSet();
        var more = new List<Vector3>();
        for (int dz = 0; dz < districts; dz++)
        {
            for (int dx = 0; dx < districts; dx++)
            {
                if (taken.Contains((dx, dz))) continue;
                // The northbound lane of the district's inner street along z, half a block into its first
                // block: clear of the garage's door and the checkpoints, which stand on streets along x.
                float x = StreetGrid.Line(dx * CityTraffic.DistrictBlocks + 1) - StreetGrid.LaneOffset;
                more.Add(new Vector3(x, 0f, StreetGrid.Line(dz * CityTraffic.DistrictBlocks) + StreetGrid.Pitch / 2f));
            }
        }
        return more.ToArray();
    }
}
