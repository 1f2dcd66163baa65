using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityDrive.Platform;

namespace CityDrive.Benchmarks;

/// <summary>
/// The physics cost of city traffic: N kinematic vehicles that move every frame, 200 trigger
/// volumes (waypoints, spawn points) and a few hundred static buildings. Step is one fixed step
/// (kinematic velocities, the Jitter2 step, the grid, the triggers); ThreeRaysEach is the look-ahead
/// of every vehicle. Divide by <see cref="Vehicles"/> for the cost per vehicle. Target: 0 bytes.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float Spacing = 12f;
    private static readonly Quaternion Left = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 22f * Rotations.Deg2Rad);
    private static readonly Quaternion Right = Quaternion.Conjugate(Left);

    private World _world = null!;
    private Transform[] _vehicles = [];
    private Vector3[] _lanes = [];
    private float _phase;

    [Params(1_000, 10_000)]
    public int Vehicles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new Log { WriteToConsole = false }, seed: 1);
        int count = Vehicles;
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count));
        float extent = columns * Spacing;
        _vehicles = new Transform[count];
        _lanes = new Vector3[count];
        _world.Scenes.Register("City", w =>
        {
            SceneObject ground = w.CreateObject("Ground");
            ground.Transform.Position = new Vector3(extent / 2f, -0.5f, extent / 2f);
            ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(extent + 100f, 1f, extent + 100f));
            var random = new Random(1);
            for (int i = 0; i < 300; i++)
            {
                SceneObject building = w.CreateObject("Building" + i);
                building.Transform.Position = new Vector3(random.NextSingle() * extent, 10f, random.NextSingle() * extent);
                building.AddComponent<BoxCollider>(b => b.Size = new Vector3(8f, 20f, 8f));
            }
            for (int i = 0; i < 200; i++)
            {
                SceneObject waypoint = w.CreateObject("Waypoint" + i);
                waypoint.Transform.Position = new Vector3(random.NextSingle() * extent, 1f, random.NextSingle() * extent);
                waypoint.AddComponent<BoxCollider>(b => { b.Size = new Vector3(4f, 2f, 4f); b.IsTrigger = true; });
            }
            for (int i = 0; i < count; i++)
            {
                SceneObject car = w.CreateObject("Car" + i);
                _lanes[i] = new Vector3(i % columns * Spacing, 0.75f, i / columns * Spacing);
                car.Transform.Position = _lanes[i];
                car.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 1.5f, 4f));
                car.AddComponent<Rigidbody>(r => r.IsKinematic = true);
                _vehicles[i] = car.Transform;
            }
            return new[] { 1f };
        });
        _world.Scenes.LoadScene("City");
        _world.RunFrames(3, 1f / 60f);
        for (int i = 0; i < 300; i++) Step();
    }

    /// <summary>Every vehicle moves (as its script would), then one fixed step with its triggers.</summary>
    [Benchmark]
    public void Step()
    {
        // Back and forth over the same stretch, so the measured steps meet no new grid cells.
        _phase += GameTime.FixedStep;
        var offset = new Vector3(0f, 0f, 3f * MathF.Sin(_phase));
        for (int i = 0; i < _vehicles.Length; i++) _vehicles[i].Position = _lanes[i] + offset;
        _world.Physics.Step(GameTime.FixedStep);
    }

    /// <summary>Each vehicle's three 5 m look-ahead rays: straight, 22 degrees left and right.</summary>
    [Benchmark]
    public int ThreeRaysEach()
    {
        PhysicsWorld physics = _world.Physics;
        int hits = 0;
        foreach (Transform car in _vehicles)
        {
            Vector3 origin = car.Position + new Vector3(0f, 0f, 2.1f);
            Vector3 forward = car.Forward;
            SceneObject self = car.SceneObject;
            if (physics.Raycast(origin, forward, 5f, self)
                || physics.Raycast(origin, Vector3.Transform(forward, Left), 5f, self)
                || physics.Raycast(origin, Vector3.Transform(forward, Right), 5f, self))
            {
                hits++;
            }
        }
        return hits;
    }
}
