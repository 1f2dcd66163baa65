using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using CityDrive.Content;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Benchmarks;

/// <summary>
/// One whole frame of a city block with N traffic cars of the game's templates driving round
/// racetrack loops of waypoints, with buildings between the legs, the player in the middle. The
/// cars are spaced so that none blocks another: every car casts all three of its look-ahead rays
/// each frame. They are set up as the city's spawner sets them up, drawn by their body alone past
/// the city's plain distance (their wheels then keep still), except that with <see cref="Coarse"/>
/// off every car is simulated every frame however far it is; with it on, the cars are simulated
/// in the game's bands (the scene has no camera, so every car within the draw distance counts as
/// in view). The "ns/vehicle" column is the
/// frame divided by N. Targets: at most 1 µs a vehicle at 10 000, no more than 1.2 times the
/// figure at 1 000, and 0 bytes a frame.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PerVehicleConfig))]
public class TrafficBenchmarks
{
    private const float Straight = 400f;
    private const float LegGap = 20f;
    private const float LoopPitch = 40f;
    private const float CarSpacing = 16f;
    private const float WaypointSpacing = 25f;
    private const float FrameTime = 1f / 60f;

    private World _world = null!;

    [Params(100, 1_000, 10_000)]
    public int Vehicles { get; set; }

    [Params(false, true)]
    public bool Coarse { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new Log { WriteToConsole = false }, seed: 1);
        int count = Vehicles;
        int simplify = Coarse ? CityTraffic.SimplifyDistance : 0;
        _world.Scenes.Register("Trafego", w =>
        {
            Build(w, count, simplify);
            return new[] { 1f };
        });
        _world.Scenes.LoadScene("Trafego");
        // Up to cruising speed, every removal check scheduled and every extra chosen.
        for (int i = 0; i < 20 * 60; i++) _world.RunFrame(FrameTime);
    }

    [Benchmark]
    public void Frame() => _world.RunFrame(FrameTime);

    internal static void Build(World world, int count, int simplify)
    {
        int carsPerLeg = (int)(Straight / CarSpacing);
        int loops = (count + 2 * carsPerLeg - 1) / (2 * carsPerLeg);
        int columns = (int)MathF.Ceiling(MathF.Sqrt(loops * 10f));
        float width = columns * LoopPitch;
        float depth = (loops / columns + 1) * (Straight + 60f);

        SceneObject player = world.CreateObject("Jogador");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(width / 2f, 0f, depth / 2f);
        SceneObject ground = world.CreateObject("Chao");
        ground.Transform.Position = new Vector3(width / 2f, -0.5f, depth / 2f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(width + 200f, 1f, depth + 200f));

        Template[] templates = TrafficTemplates.All.ToArray();
        int placed = 0;
        for (int loop = 0; loop < loops; loop++)
        {
            var origin = new Vector3(loop % columns * LoopPitch, 0f, loop / columns * (Straight + 60f));
            AIWaypoint[] track = TrafficKit.Lane(world, Racetrack(origin), loop: true);
            Buildings(world, origin);
            for (int leg = 0; leg < 2 && placed < count; leg++)
            {
                for (int i = 0; i < carsPerLeg && placed < count; i++, placed++)
                {
                    float along = 10f + i * CarSpacing;
                    Vector3 at = leg == 0 ? origin + new Vector3(0f, 0f, along) : origin + new Vector3(LegGap, 0f, Straight - along);
                    Quaternion heading = Rotations.Euler(0f, leg == 0 ? 0f : 180f, 0f);
                    SceneObject car = world.Instantiate(templates[placed % templates.Length], at, heading);
                    AIVehicle driver = car.GetComponent<AIVehicle>()!;
                    driver.LookAt = NextAhead(track, at, Vector3.Transform(Vector3.UnitZ, heading));
                    driver.player = player.Transform;
                    driver.distanceToDestroy = 1_000_000;
                    driver.distanceToDrawPlain = CityTraffic.PlainDistance;
                    driver.distanceToSimplify = simplify;
                }
            }
        }
    }

    /// <summary>Up one leg at the loop's x, a half circle, down the other leg and back round.</summary>
    private static List<Vector3> Racetrack(Vector3 origin)
    {
        var points = new List<Vector3>();
        float radius = LegGap / 2f;
        for (float z = 0f; z <= Straight; z += WaypointSpacing) points.Add(origin + new Vector3(0f, 0f, z));
        for (int k = 1; k < 6; k++)
        {
            float angle = MathF.PI * k / 6f;
            points.Add(origin + new Vector3(radius - radius * MathF.Cos(angle), 0f, Straight + radius * MathF.Sin(angle)));
        }
        for (float z = Straight; z >= 0f; z -= WaypointSpacing) points.Add(origin + new Vector3(LegGap, 0f, z));
        for (int k = 1; k < 6; k++)
        {
            float angle = MathF.PI * k / 6f;
            points.Add(origin + new Vector3(radius + radius * MathF.Cos(angle), 0f, -radius * MathF.Sin(angle)));
        }
        return points;
    }

    /// <summary>A row of blocks between the legs, clear of the rays.</summary>
    private static void Buildings(World world, Vector3 origin)
    {
        for (float z = 20f; z < Straight - 20f; z += 60f)
        {
            SceneObject block = world.CreateObject("Predio");
            block.Transform.Position = origin + new Vector3(LegGap / 2f, 8f, z + 20f);
            block.AddComponent<BoxCollider>(b => b.Size = new Vector3(10f, 16f, 40f));
        }
    }

    /// <summary>The waypoint of <paramref name="track"/> nearest ahead of a car.</summary>
    private static Transform NextAhead(AIWaypoint[] track, Vector3 at, Vector3 forward)
    {
        Transform best = track[0].Transform;
        float bestDistance = float.MaxValue;
        foreach (AIWaypoint w in track)
        {
            Vector3 offset = w.Transform.Position - at;
            float ahead = Vector3.Dot(offset, forward);
            if (ahead < 3f || offset.Length() > ahead * 1.05f || ahead >= bestDistance) continue;
            best = w.Transform;
            bestDistance = ahead;
        }
        return best;
    }

    private sealed class PerVehicleConfig : ManualConfig
    {
        public PerVehicleConfig() => AddColumn(new PerVehicleColumn());
    }

    /// <summary>The mean time of a frame divided by the number of vehicles driving in it.</summary>
    private sealed class PerVehicleColumn : IColumn
    {
        public string Id => nameof(PerVehicleColumn);
        public string ColumnName => "ns/vehicle";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Mean frame time divided by the number of vehicles";

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            double? mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
            object? vehicles = benchmarkCase.Parameters[nameof(Vehicles)];
            if (mean == null || vehicles is not int n || n == 0) return "-";
            return (mean.Value / n).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
