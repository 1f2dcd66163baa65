using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The city: a grid of six by six blocks, six hundred metres across, with two-way streets,
/// buildings, a square and a park, traffic on every lane with lights at the junctions, and the
/// garage at the south-west corner, whose drivable vehicles come out onto the street in front
/// of it. Built in pieces, so the loading screen shows the real progress.
/// </summary>
public static class CidadeScene
{
    public const string Name = "Cidade";

    /// <summary>Props farther than this from the player are hidden.</summary>
    public const float PropDistance = 140f;

    /// <summary>The most traffic the setting may ask for: the largest city the benchmarks run.</summary>
    private const int MostTrafficVehicles = 10000;

    public static Vector3 GarageTurntable => CityBlocks.GarageTurntable;

    /// <summary>Where a vehicle brought out of the garage stands: on the street in front, in the lane heading east, into town.</summary>
    public static Vector3 GarageExit => new(GarageTurntable.X, 0.02f, StreetGrid.Line(CityBlocks.GarageBlock.J + 1) + StreetGrid.LaneOffset);

    public static readonly Quaternion GarageExitHeading = Rotations.LookRotation(Vector3.UnitX, Vector3.UnitY);

    public static IEnumerable<float> Build(World world)
    {
        SceneKit.GameState(world);
        SceneKit.Sun(world, 48f, 30f);
        Camera camera = SceneKit.Camera(world, GarageTurntable + new Vector3(5.5f, 3.4f, 8.5f), GarageTurntable + new Vector3(0, 1.05f, 0), 50f);
        camera.FarClip = 1200f;
        world.CreateObject("Graficos").AddComponent<Sombras>();
        var streets = new CityStreets(world);
        streets.Ground();
        yield return 0.04f;

        var props = new CityProps(world);
        props.KeepClear.Add((GarageTurntable + new Vector3(0f, 0f, 10f), 12f));
        var blocks = new CityBlocks(world, props);
        for (int j = 0; j < StreetGrid.Blocks; j++)
        {
            blocks.Row(j);
            yield return 0.04f + 0.36f * (j + 1) / StreetGrid.Blocks;
        }
        for (int k = 0; k < StreetGrid.Lines; k++)
        {
            streets.Markings(k, alongX: true);
            streets.Markings(k, alongX: false);
            yield return 0.4f + 0.15f * (k + 1) / StreetGrid.Lines;
        }

        var traffic = new CityTraffic(world);
        traffic.Waypoints();
        yield return 0.65f;
        traffic.Lights();
        yield return 0.75f;

        SceneObject canvas = UiFactory.Canvas(world);
        MoneyHud.Build(world, canvas);
        // Between the left column's panels and the jobs panel, under the checkpoint badge and the park prompt.
        Aviso aviso = Aviso.Build(world, canvas, UiFactory.Center, new Vector2(-37, -100));
        GarageShowroom.Parts garage = GarageShowroom.Build(world, canvas, camera, GarageTurntable, GarageExit, GarageExitHeading, aviso);
        blocks.Garage(GarageTurntable);
        yield return 0.9f;

        CityServices.Build(world, canvas, garage, Places(), aviso);
        OptionsScreens.BuildPauseMenu(world, canvas.GetComponent<Canvas>()!);
        yield return 0.95f;

        PlayerMarker marker = PlayerMarker.Build(world, GarageTurntable);
        int vehicles = TrafficVehicles(world);
        traffic.Spawning(marker.Transform, vehicles);
        traffic.Fill(marker.Transform, vehicles);
        world.CreateObject("Otimizacao").AddComponent<Otimizacao>(o =>
        {
            o._OBJETOS = props.All.Concat(traffic.Props).ToArray();
            o.DistanciaMaxima = PropDistance;
        });
        yield return 1f;
    }

    /// <summary>
    /// How many traffic vehicles the city keeps about: <see cref="CityTraffic.MaxVehicles"/>, or
    /// what the settings say, times the player's traffic density.
    /// </summary>
    private static int TrafficVehicles(World world)
    {
        int usual = world.Services.Settings.GetInt(CityTraffic.VehiclesSetting, CityTraffic.MaxVehicles, 0, MostTrafficVehicles);
        return (int)MathF.Round(usual * world.Services.Options.TrafficDensity);
    }

    /// <summary>Job destinations in the lanes of mid-block street stretches across town, the depot by the garage, a checkpoint route heading east.</summary>
    private static CityPlaces Places()
    {
        Vector3 Lane(float x, int line) => new(x, 0f, StreetGrid.Line(line) + StreetGrid.LaneOffset);
        Vector3[] destinations = { Lane(-50f, 2), Lane(150f, 3), Lane(-150f, 5), Lane(250f, 1), Lane(50f, 4), Lane(250f, 5) };
        var depot = new Vector3(GarageExit.X + 25f, StreetGrid.KerbHeight, StreetGrid.Line(CityBlocks.GarageBlock.J + 1) - StreetGrid.HalfRoad - StreetGrid.SidewalkWidth / 2f);
        Vector3[] route = { GarageExit + new Vector3(80f, 0f, 0f), GarageExit + new Vector3(120f, 0f, 0f), GarageExit + new Vector3(180f, 0f, 0f) };
        return new CityPlaces(destinations, depot, GarageExitHeading, route, GarageExit);
    }
}
