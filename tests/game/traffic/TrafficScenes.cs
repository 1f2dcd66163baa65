using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Traffic;

/// <summary>
/// Small hand-built traffic scenes: a ground, lanes of waypoints along +Z, a plain test car,
/// blockers, bodies to drop on a car, and light groups. Objects are made straight into the
/// running world, so their hooks run as they are added.
/// </summary>
internal sealed class TrafficScenes : IDisposable
{
    public const float CarLength = 4f;
    public const float SensorHeight = 0.6f;

    private SceneObject? _bystander;

    public TrafficScenes(int seed = 1)
    {
        Test = new TestWorld(seed, withStore: false);
        Ground();
    }

    public TestWorld Test { get; }

    /// <summary>Where the player is for cars that need one but whose tests are not about it: a bare object off every lane.</summary>
    public SceneObject Bystander => _bystander ??= World.CreateObject("Espectador");
    public World World => Test.World;
    public float Now => World.Time.Time;

    public void Frame(float seconds = TestWorld.FrameTime) => World.RunFrame(seconds);

    /// <summary>Runs frames of the test frame time until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>; fails naming what it waited for.</summary>
    public int FramesUntil(Func<bool> done, int maxFrames, string waitingFor) => Test.FramesUntil(done, maxFrames, waitingFor);

    /// <summary>Runs frames of the test frame time until the game clock reaches <paramref name="time"/>.</summary>
    public void RunUntil(float time)
    {
        // Two frames over the exact count cover the clock's rounding. Written out rather than through
        // FramesUntil: the allocation tests run it, and a closure would be counted against the cars.
        int maxFrames = (int)MathF.Ceiling(MathF.Max(0f, time - Now) / TestWorld.FrameTime) + 2;
        for (int frame = 0; frame < maxFrames && World.Time.Time < time; frame++) Test.Frame();
        if (World.Time.Time < time) throw new TimeoutException($"waited {maxFrames} frames for game time {time:0.###} s");
    }

    public void RunFor(float seconds) => RunUntil(Now + seconds);

    /// <summary>A plain traffic car: tag "AI", kinematic body, collider, engine and horn players, four wheels.</summary>
    public static Template Car(int maxVelocity = 40, float hornSeconds = 0.5f, string name = "CarroDeTeste") => new(name, world =>
    {
        SceneObject root = world.CreateObject(name);
        root.Tag = "AI";
        root.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        root.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(1.8f, 1.4f, CarLength);
            b.Center = new Vector3(0f, 0.75f, 0f);
        });
        root.AddComponent<AudioSource>(a =>
        {
            a.Clip = AudioClip.Silent("Motor", 1f);
            a.Loop = true;
            a.PlayOnAwake = true;
        });
        SceneObject sensor = world.CreateObject("Sensor", root);
        sensor.Transform.LocalPosition = new Vector3(0f, SensorHeight, CarLength / 2f + 0.05f);
        sensor.AddComponent<AudioSource>(a => a.Clip = AudioClip.Silent("Buzina", hornSeconds));
        var wheels = new Transform[4];
        for (int i = 0; i < wheels.Length; i++)
        {
            SceneObject wheel = world.CreateObject("Roda" + i, root);
            wheel.Transform.LocalPosition = new Vector3(i % 2 == 0 ? 0.8f : -0.8f, 0.3f, i < 2 ? 1.3f : -1.3f);
            wheels[i] = wheel.Transform;
        }
        root.AddComponent<AIVehicle>(v =>
        {
            v.maxVelocity = maxVelocity;
            v.sensorStartPosition = sensor.Transform;
            v.wheels = wheels;
        });
        return root;
    });

    /// <summary>A car at <paramref name="position"/> heading along +Z (or <paramref name="heading"/>), as a spawn point would hand it over.</summary>
    public AIVehicle AddCar(Vector3 position, Transform? target, Transform? player = null, int maxVelocity = 40,
        int distanceToDestroy = 10_000, float headingDegrees = 0f, float hornSeconds = 0.5f)
    {
        SceneObject copy = World.Instantiate(Car(maxVelocity, hornSeconds), position, Rotations.Euler(0f, headingDegrees, 0f));
        AIVehicle car = copy.GetComponent<AIVehicle>()!;
        car.LookAt = target;
        car.player = player ?? Bystander.Transform;
        car.distanceToDestroy = distanceToDestroy;
        return car;
    }

    /// <summary>The player: a tagged object with a kinematic body and a collider, moved by setting its position.</summary>
    public SceneObject Player(Vector3 position, string tag = "Player")
    {
        SceneObject player = World.CreateObject("Jogador");
        player.Tag = tag;
        player.Transform.Position = position;
        player.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        player.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(1.8f, 1.4f, 4f);
            b.Center = new Vector3(0f, 0.7f, 0f);
        });
        return player;
    }

    /// <summary>A waypoint at road height with its sphere; link it with <see cref="Link"/>.</summary>
    public AIWaypoint Waypoint(Vector3 position, float radius = 2f)
    {
        SceneObject obj = World.CreateObject("AIWaypoint");
        obj.Layer = Layers.IgnoreRaycast;
        obj.Transform.Position = position;
        return obj.AddComponent<AIWaypoint>(w => w.radius = radius);
    }

    public static void Link(AIWaypoint from, params AIWaypoint[] to) => from.nextWaypoint = to.Select(w => w.Transform).ToArray();

    /// <summary>A straight lane along +Z at x = <paramref name="x"/>, a waypoint every <paramref name="spacing"/> metres, the last one leading to a far target.</summary>
    public AIWaypoint[] Lane(float fromZ, float toZ, float spacing = 20f, float x = 0f)
    {
        var points = new List<AIWaypoint>();
        for (float z = fromZ; z <= toZ; z += spacing) points.Add(Waypoint(new Vector3(x, 0f, z)));
        AIWaypoint end = Waypoint(new Vector3(x, 0f, toZ + 10_000f));
        Link(end, end);
        points.Add(end);
        for (int i = 0; i + 1 < points.Count; i++) Link(points[i], points[i + 1]);
        return points.ToArray();
    }

    /// <summary>A static box the rays see.</summary>
    public SceneObject Blocker(Vector3 center, Vector3 size, string name = "Obstaculo", int layer = Layers.Default)
    {
        SceneObject obj = World.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = center;
        obj.AddComponent<BoxCollider>(b => b.Size = size);
        return obj;
    }

    /// <summary>A dynamic box let go just above <paramref name="car"/>'s roof, so it lands on it.</summary>
    public SceneObject DropOn(AIVehicle car, string tag = SceneObject.Untagged)
    {
        SceneObject box = World.CreateObject("Caixa");
        box.Tag = tag;
        box.Transform.Position = car.Transform.Position + new Vector3(0f, 1.9f, 0f);
        box.AddComponent<Rigidbody>(r => r.Mass = 50f);
        box.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.6f, 0.6f, 0.6f));
        return box;
    }

    /// <summary>A light per stop line, each a box across a lane at the given z on x = 0; the lamps are bare objects.</summary>
    public TrafficLights LightGroup(float time, params float[] stopLineZ)
    {
        SceneObject group = World.CreateObject("Semaforos");
        var lights = stopLineZ.Select((z, i) =>
        {
            SceneObject line = Blocker(new Vector3(0f, 1f, z), new Vector3(3.5f, 2f, 0.4f), "FaixaDeParada" + i, Layers.RaysOnly);
            line.Transform.SetParent(group.Transform, keepWorld: true);
            return new TrafficLight
            {
                collider = line.GetComponent<BoxCollider>(),
                green = World.CreateObject("Verde" + i, group),
                red = World.CreateObject("Vermelho" + i, group),
            };
        }).ToArray();
        return group.AddComponent<TrafficLights>(t =>
        {
            t.trafficLights = lights;
            t.time = time;
        });
    }

    public AIController Controller(Transform? player, Vehicles[] table, int maxVehicles = 100, int minDistanceToInstantiate = 10,
        int distanceToDestroy = 100, int timeToIntantiate = 1, int timeToCheck = 1)
    {
        return World.CreateObject("AIController").AddComponent<AIController>(c =>
        {
            c.player = player;
            c.vehiclesToInstantiate = table;
            c.maxVehicles = maxVehicles;
            c.minDistanceToInstantiate = minDistanceToInstantiate;
            c.distanceToDestroy = distanceToDestroy;
            c.timeToIntantiate = timeToIntantiate;
            c.timeToCheck = timeToCheck;
        });
    }

    public static Vehicles[] Table(params (string Name, float Weight)[] entries) =>
        entries.Select(e => new Vehicles { vehicleTemplate = Car(name: e.Name), chanceInstantiate = e.Weight }).ToArray();

    /// <summary>A spawn point under <paramref name="parent"/> facing +Z, with a car-sized trigger volume.</summary>
    public AIInstantiate SpawnPoint(SceneObject? parent, Vector3 position, Transform? next = null)
    {
        SceneObject obj = World.CreateObject("AIInstantiate", parent);
        obj.Layer = Layers.IgnoreRaycast;
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector3(3f, 2.5f, 7f);
            b.Center = new Vector3(0f, 1.25f, 0f);
        });
        return obj.AddComponent<AIInstantiate>(s => s.nextWaypoint = next);
    }

    /// <summary>A spawn point at z = <paramref name="spawnZ"/> handing its cars to a fresh lane from <paramref name="laneFrom"/> to <paramref name="laneTo"/>.</summary>
    public AIInstantiate SpawnPointOnLane(SceneObject? parent, float spawnZ = 20f, float laneFrom = 40f, float laneTo = 400f)
    {
        AIWaypoint[] lane = Lane(laneFrom, laneTo);
        return SpawnPoint(parent, new Vector3(0f, 0f, spawnZ), lane[0].Transform);
    }

    public SceneObject[] Cars => World.FindAllWithTag("AI");

    /// <summary>Forward speed of a car in metres per second over one frame.</summary>
    public float Speed(AIVehicle car, float frame = TestWorld.FrameTime)
    {
        Vector3 before = car.Transform.Position;
        Frame(frame);
        return Vector3.Distance(before, car.Transform.Position) / frame;
    }

    public void Dispose() => Test.Dispose();

    private void Ground()
    {
        SceneObject ground = World.CreateObject("Chao");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(4000f, 1f, 4000f));
    }
}
