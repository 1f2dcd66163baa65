using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Builds the traffic of a scene: the controller with its spawn table, waypoints and lanes,
/// spawn points, the zones that wake a district's spawn points, and the light groups of crossings.
/// </summary>
/// <remarks>
/// <para>
/// Conventions. Positions are world positions on the road surface: a traffic vehicle's origin is
/// the road under its centre, and it steers its whole body (pitch included) toward its target, so
/// waypoints belong at road height in the middle of a lane. Traffic keeps to the right: each
/// lane is one-way, a two-way street is two lanes of waypoints with opposite directions, and a
/// lane's waypoints are linked in its driving direction.
/// </para>
/// <para>
/// Waypoints form a directed graph: <see cref="Link"/> adds successors, and a vehicle reaching a
/// waypoint it heads for picks one successor at random. Every waypoint needs at least one. Keep
/// them 10 to 25 m apart on straights, put one at the middle of each turn through a crossing,
/// and give a corner enough room: a vehicle at 50 km/h swings about 5 m wide before it settles
/// on a new heading.
/// </para>
/// <para>
/// Hierarchy. Spawn points find their controller among their ancestors, so they go under the
/// controller's object or under a group from <see cref="SpawnGroup"/>. A zone hides and shows
/// objects, so a zone never sits under the objects it lists.
/// </para>
/// <para>
/// Physics. Traffic vehicles are kinematic and look ahead with rays; while broken after a
/// collision they are dynamic for seven seconds and fall on whatever lies below, so the roads
/// need ground colliders. Rays see every collider of the default layers: buildings and posts
/// close to a lane make vehicles brake. The player's vehicle needs a dynamic rigid body and a
/// collider on the object tagged "Player" (zones and fine zones test the tag of the collider's
/// object); its collisions break traffic vehicles unless it is tagged "Jogador".
/// </para>
/// </remarks>
public static class TrafficKit
{
    /// <summary>Radius of a waypoint's sphere: wide enough that a vehicle swinging through a turn still touches it.</summary>
    public const float DefaultWaypointRadius = 2.5f;

    /// <summary>Width of one lane, the default width an approach blocks at red.</summary>
    public const float LaneWidth = 3.5f;

    /// <summary>A traffic light's stop line: seen by the traffic's look-ahead rays, driven through by the player's car.</summary>
    public const int StopLineLayer = Layers.RaysOnly;

    /// <summary>Size (across, up, along) of a spawn point's volume: a parked car or the player inside it holds spawning back.</summary>
    public static readonly Vector3 SpawnVolume = new(3f, 2.5f, 7f);

    private const float StopLineDepth = 0.4f;
    private const float StopLineHeight = 2f;
    private const float PoleHeight = 3.2f;
    private const float LensFarDistance = 40f;
    private const float FineZoneDepth = 3f;

    private static readonly Material Pole = new("Poste", new Color(0.22f, 0.23f, 0.24f));
    private static readonly Material Housing = new("CaixaSemaforo", new Color(0.08f, 0.08f, 0.09f));
    private static readonly Material DarkRed = new("LenteVermelha", new Color(0.22f, 0.05f, 0.04f));
    private static readonly Material DarkGreen = new("LenteVerde", new Color(0.04f, 0.16f, 0.07f));
    private static readonly Material LitRed = new("LuzVermelha", new Color(1f, 0.12f, 0.06f)) { Emission = new Color(1f, 0.1f, 0.04f) };
    private static readonly Material LitGreen = new("LuzVerde", new Color(0.15f, 1f, 0.35f)) { Emission = new Color(0.1f, 0.95f, 0.3f) };
    private static readonly Material Paint = new("FaixaBranca", new Color(0.93f, 0.93f, 0.9f));

    /// <summary>
    /// Adds the traffic controller, a top-level object named "AIController". Spawn points go under it
    /// (or under a <see cref="SpawnGroup"/>).
    /// </summary>
    /// <param name="player">The player's transform. Pass it when the player's vehicle may still be inactive while the scene starts; otherwise the controller looks up the active object tagged "Player".</param>
    /// <param name="spawnTable">Entries with their weights in <c>chanceInstantiate</c>; the controller rewrites them into intervals, so each controller needs entries of its own. Default: <see cref="TrafficTemplates.SpawnTable"/>.</param>
    /// <param name="maxVehicles">Spawning pauses while at least this many objects tagged "AI" are live. Between two counts every spawn point may still add one vehicle per attempt.</param>
    /// <param name="minDistanceToInstantiate">A spawn point spawns only when it is farther than this from the player, metres.</param>
    /// <param name="distanceToDestroy">Vehicles farther than this from the player remove themselves (checked every 5 s); spawn points spawn only nearer than this plus 50 m.</param>
    /// <param name="timeToIntantiate">Seconds between two attempts of every spawn point.</param>
    /// <param name="timeToCheck">Seconds between two counts of the traffic.</param>
    /// <param name="timeToDestroyStuck">Seconds a vehicle may stand before it removes itself, when farther than <paramref name="minDistanceToInstantiate"/> from the player; 0 never.</param>
    public static AIController AddController(
        World world,
        Transform? player = null,
        Vehicles[]? spawnTable = null,
        int maxVehicles = 30,
        int minDistanceToInstantiate = 40,
        int distanceToDestroy = 160,
        int timeToIntantiate = 4,
        int timeToCheck = 2,
        int timeToDestroyStuck = 0)
    {
        SceneObject obj = world.CreateObject("AIController");
        return obj.AddComponent<AIController>(c =>
        {
            c.player = player;
            c.vehiclesToInstantiate = spawnTable ?? TrafficTemplates.SpawnTable();
            c.maxVehicles = maxVehicles;
            c.minDistanceToInstantiate = minDistanceToInstantiate;
            c.distanceToDestroy = distanceToDestroy;
            c.timeToIntantiate = timeToIntantiate;
            c.timeToCheck = timeToCheck;
            c.timeToDestroyStuck = timeToDestroyStuck;
        });
    }

    /// <summary>An empty object under the controller to hold one district's spawn points, so that a <see cref="Zone"/> can show and hide them together.</summary>
    public static SceneObject SpawnGroup(World world, AIController controller, string name) => world.CreateObject(name, controller.SceneObject);

    /// <summary>
    /// A waypoint at <paramref name="position"/> (road surface, lane centre) with no successors yet;
    /// give it some with <see cref="Link"/>. Vehicles heading for it test its sphere themselves, so
    /// it has no collider.
    /// </summary>
    /// <param name="parent">Any object to keep the scene tidy, or none; waypoints do not care where they hang.</param>
    /// <param name="radius">Radius of the sphere a vehicle must touch to get its next target.</param>
    public static AIWaypoint Waypoint(World world, Vector3 position, SceneObject? parent = null, float radius = DefaultWaypointRadius)
    {
        SceneObject obj = world.CreateObject("AIWaypoint", parent);
        obj.Layer = Layers.IgnoreRaycast;
        obj.Transform.Position = position;
        return obj.AddComponent<AIWaypoint>(w => w.radius = radius);
    }

    /// <summary>Adds each of <paramref name="to"/> to the successors of <paramref name="from"/>, after those it has.</summary>
    public static void Link(AIWaypoint from, params AIWaypoint[] to)
    {
        var next = new Transform[from.nextWaypoint.Length + to.Length];
        from.nextWaypoint.CopyTo(next, 0);
        for (int i = 0; i < to.Length; i++) next[from.nextWaypoint.Length + i] = to[i].Transform;
        from.nextWaypoint = next;
    }

    /// <summary>
    /// A lane: one waypoint per point, each linked to the next in the order given (the driving
    /// direction). With <paramref name="loop"/> the last links back to the first; otherwise link
    /// the last one onward yourself.
    /// </summary>
    public static AIWaypoint[] Lane(World world, IReadOnlyList<Vector3> points, bool loop = false, SceneObject? parent = null, float radius = DefaultWaypointRadius)
    {
        var lane = new AIWaypoint[points.Count];
        for (int i = 0; i < lane.Length; i++) lane[i] = Waypoint(world, points[i], parent, radius);
        for (int i = 0; i + 1 < lane.Length; i++) Link(lane[i], lane[i + 1]);
        if (loop && lane.Length > 1) Link(lane[^1], lane[0]);
        return lane;
    }

    /// <summary>
    /// A spawn point at <paramref name="position"/> (road surface, lane centre), facing
    /// <paramref name="first"/>, the waypoint its vehicles drive to first. Put it a few metres
    /// before that waypoint on the same lane, and not inside another waypoint's sphere.
    /// </summary>
    /// <param name="parent">The controller's object or an object below it, such as a <see cref="SpawnGroup"/>.</param>
    /// <param name="clearAhead">How much of the lane ahead of the volume must be free as well, metres: a new vehicle joins a lane with room, not the end of a queue.</param>
    public static AIInstantiate SpawnPoint(World world, AIWaypoint first, Vector3 position, SceneObject parent, float clearAhead = 0f)
    {
        SceneObject obj = world.CreateObject("AIInstantiate", parent);
        obj.Layer = Layers.IgnoreRaycast;
        obj.Transform.Position = position;
        obj.Transform.Rotation = Flat(first.Transform.Position - position);
        obj.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Size = SpawnVolume + new Vector3(0f, 0f, clearAhead);
            b.Center = new Vector3(0f, SpawnVolume.Y / 2f, clearAhead / 2f);
        });
        return obj.AddComponent<AIInstantiate>(s => s.nextWaypoint = first.Transform);
    }

    /// <summary>
    /// A zone: while the player is inside the box (<paramref name="center"/>, <paramref name="size"/>,
    /// axis-aligned) <paramref name="objects"/> are shown, and hidden when the player leaves.
    /// </summary>
    /// <param name="objects">What the zone wakes, typically its district's <see cref="SpawnGroup"/>.</param>
    /// <param name="startHidden">Hide the objects now; a player who starts inside the zone shows them in the first physics step.</param>
    public static AIOtimization Zone(World world, Vector3 center, Vector3 size, IReadOnlyList<SceneObject> objects, bool startHidden = true, SceneObject? parent = null)
    {
        SceneObject obj = world.CreateObject("AIOtimization", parent);
        obj.Layer = Layers.IgnoreRaycast;
        obj.Transform.Position = center;
        obj.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Size = size;
            b.AdmitsOnlyTag = AIOtimization.PlayerTag;
        });
        if (startHidden)
        {
            foreach (SceneObject o in objects) o.SetActive(false);
        }
        return obj.AddComponent<AIOtimization>(z => z.objects = objects.ToArray());
    }

    /// <summary>
    /// A crossing's light group, an object at <paramref name="crossing"/> holding one light per
    /// approach. The approaches get green one at a time, for <paramref name="phaseSeconds"/>
    /// each, in the order given; so a vehicle may wait (approaches − 1) × phase seconds.
    /// Each light has a pole with a red and a green lamp at the right of its approach, a
    /// stop-line box across the approach's lanes that stops the traffic at red (the player's
    /// vehicle drives through it), and a fine zone (<see cref="Multa"/>) just past the line.
    /// </summary>
    /// <param name="phaseSeconds">Seconds of green for each approach, 2 or more.</param>
    public static TrafficLights LightGroup(World world, Vector3 crossing, float phaseSeconds, params TrafficApproach[] approaches)
    {
        SceneObject group = world.CreateObject("Semaforos");
        group.Transform.Position = crossing;
        var lights = new TrafficLight[approaches.Length];
        for (int i = 0; i < approaches.Length; i++) lights[i] = Light(world, group, i, approaches[i]);
        return group.AddComponent<TrafficLights>(t =>
        {
            t.trafficLights = lights;
            t.time = phaseSeconds;
        });
    }

    private static TrafficLight Light(World world, SceneObject group, int index, TrafficApproach approach)
    {
        Quaternion heading = Flat(approach.Heading);
        Vector3 along = Vector3.Transform(Vector3.UnitZ, heading);
        Vector3 right = Vector3.Cross(along, Vector3.UnitY);

        SceneObject line = world.CreateObject($"FaixaDeParada{index}", group);
        line.Layer = TrafficKit.StopLineLayer;
        line.Transform.Position = approach.StopLine;
        line.Transform.Rotation = heading;
        BoxCollider blocker = line.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(approach.Width, StopLineHeight, StopLineDepth);
            b.Center = new Vector3(0f, StopLineHeight / 2f, 0f);
        });
        SceneKit.Box(world, "Linha", new Vector3(0f, 0.01f, 0f), new Vector3(approach.Width, 0.02f, 0.3f), Paint, line);

        SceneObject post = world.CreateObject($"Semaforo{index}", group);
        post.Transform.Position = approach.StopLine + right * (approach.Width / 2f + 0.8f);
        // The lamps face the vehicles coming up to the line.
        post.Transform.Rotation = Flat(-along);
        SceneObject pole = SceneKit.Cylinder(world, "Poste", new Vector3(0f, PoleHeight / 2f, 0f), 0.14f, PoleHeight, Pole, post);
        pole.AddComponent<BoxCollider>();
        SceneKit.Box(world, "Caixa", new Vector3(0f, PoleHeight + 0.35f, 0f), new Vector3(0.36f, 0.8f, 0.26f), Housing, post);
        Vector3 redAt = new(0f, PoleHeight + 0.55f, 0.14f);
        Vector3 greenAt = new(0f, PoleHeight + 0.15f, 0.14f);
        Lamp(world, "LenteVermelha", redAt, DarkRed, post);
        Lamp(world, "LenteVerde", greenAt, DarkGreen, post);
        SceneObject red = Lamp(world, "Vermelho", redAt + new Vector3(0f, 0f, 0.01f), LitRed, post);
        SceneObject green = Lamp(world, "Verde", greenAt + new Vector3(0f, 0f, 0.01f), LitGreen, post);
        green.SetActive(false);

        SceneObject fine = world.CreateObject($"Multa{index}", group);
        fine.Layer = Layers.IgnoreRaycast;
        fine.Transform.Position = approach.StopLine + along * (StopLineDepth / 2f + FineZoneDepth / 2f);
        fine.Transform.Rotation = heading;
        fine.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector3(approach.Width, StopLineHeight, FineZoneDepth);
            b.Center = new Vector3(0f, StopLineHeight / 2f, 0f);
        });
        fine.AddComponent<Multa>(m => m.indice = index);

        return new TrafficLight { collider = blocker, green = green, red = red };
    }

    private static SceneObject Lamp(World world, string name, Vector3 at, Material material, SceneObject post)
    {
        SceneObject lamp = world.CreateObject(name, post);
        lamp.Transform.LocalPosition = at;
        lamp.Transform.LocalScale = new Vector3(0.22f, 0.22f, 0.06f);
        lamp.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Sphere;
            // From afar the lens is a few pixels across, where a box of its size looks the same for a fraction of the triangles.
            r.FarMesh = Mesh.Cube;
            r.FarDistance = LensFarDistance;
            r.SharedMaterials = new[] { material };
            r.CastShadows = false;
        });
        return lamp;
    }

    /// <summary>The heading along <paramref name="direction"/> on the ground plane.</summary>
    private static Quaternion Flat(Vector3 direction) => Rotations.LookRotation(new Vector3(direction.X, 0f, direction.Z), Vector3.UnitY);
}

/// <summary>
/// One road coming into a crossing, for <see cref="TrafficKit.LightGroup"/>.
/// </summary>
/// <param name="StopLine">Middle of the stop line across the incoming lanes only, on the road surface, a metre or two before the crossing so that cross traffic's rays do not reach it.</param>
/// <param name="Heading">The direction the incoming traffic drives, toward the crossing.</param>
/// <param name="Width">Width of the incoming lanes the line blocks, metres.</param>
public readonly record struct TrafficApproach(Vector3 StopLine, Vector3 Heading, float Width = TrafficKit.LaneWidth);
