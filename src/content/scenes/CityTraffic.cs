using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The traffic of the city on <see cref="StreetGrid"/>: a waypoint lane on each side of every
/// street, turns through every crossing, a light group at every junction, spawn points along the
/// lanes grouped by district, and the zones that wake each district's spawn points while the
/// player is near.
/// </summary>
/// <remarks>
/// Distances are along an approach, from the middle of the crossing. A vehicle coming up to a
/// crossing meets the stop line at <see cref="StopLineDistance"/>, then its entry waypoint at
/// <see cref="EntryDistance"/>, which sends it straight on to the far exit, or through a turn
/// waypoint to a side exit; every exit is <see cref="ExitDistance"/> out, on the right of its
/// street, and sends the vehicle down the straight to the next crossing's entry. The turn
/// waypoints sit where a vehicle that reaches them at its cruising speed swings round the
/// rounded kerb and settles in its new lane without crossing the centre line. A vehicle switches to its next target as soon as its body touches the current one, and only
/// when it comes in, so waypoints in a row are far enough apart that the body never touches the
/// next while it touches the last.
/// </remarks>
public sealed partial class CityTraffic
{
    public const float EntryDistance = 10f;
    public const float ExitDistance = 14f;
    public const float StopLineDistance = 12f;

    /// <summary>Seconds of green for each approach of a junction: enough for a queue of four to clear.</summary>
    public const float PhaseSeconds = 12f;

    /// <summary>The stop line covers the incoming lane and the gutter, not the centre line, so the rays of vehicles leaving beside it miss it.</summary>
    public const float StopLineCentre = 3.1f;
    public const float StopLineWidth = 4f;

    /// <summary>The traffic's usual limit; the setting <see cref="VehiclesSetting"/> changes it.</summary>
    public const int MaxVehicles = 40;

    /// <summary>The setting (or CITYDRIVE_TRAFFICVEHICLES) that sets how many traffic vehicles the city keeps about.</summary>
    public const string VehiclesSetting = "TrafficVehicles";
    public const int MinSpawnDistance = 80;
    public const int RemovalDistance = 250;
    public const int SpawnPeriod = 6;
    public const int CountPeriod = 2;

    /// <summary>The count's period where vehicles live farther than <see cref="RemovalDistance"/>: see <see cref="SpawnPeriodFor"/>.</summary>
    public const int WideCountPeriod = 1;

    /// <summary>The share of the limit the spawn attempts between two counts may add at most.</summary>
    public const float OvershootShare = 0.08f;

    /// <summary>
    /// A vehicle that has stood this long, nearly two cycles of the slowest lights, is stuck in a
    /// jam, and goes once out of sight: no queue out of sight stands longer than two cycles.
    /// </summary>
    public const int StuckSeconds = 90;

    /// <summary>
    /// Traffic is simulated in bands (<see cref="AIVehicle.distanceToSimplify"/>); farther than
    /// this from the view a vehicle is in the far band, undrawn, at any graphics level: past the
    /// farthest draw distance ("Alto", 700 m), and far past hearing.
    /// </summary>
    public const int SimplifyDistance = 750;

    /// <summary>Vehicles farther than this are drawn by their bodies alone: one draw each instead of eight.</summary>
    public const int PlainDistance = 150;

    /// <summary>
    /// How far into a junction a vehicle may be and still stop before it, from the middle; and
    /// how much of the way out it needs free to drive in: the longest car, the reach of its rays
    /// and a little more, from the kerb line.
    /// </summary>
    public const float JunctionCommit = StreetGrid.HalfRoad + 3f;
    public const float ExitRoom = 12f;

    /// <summary>Districts are squares of this many blocks; each has its own spawn points and zone.</summary>
    public const int DistrictBlocks = 2;

    private const float ZoneHeight = 60f;

    /// <summary>How far past its district a zone reaches with the usual removal distance: near a district's edge the player wakes the neighbour too.</summary>
    private const float ZoneReach = StreetGrid.Pitch / 2f;

    // Turn waypoints, (along, right) in the approach's frame.
    private static readonly Vector2 RightTurn = new(-6f, 4f);
    private static readonly Vector2 LeftTurn = Vector2.Zero;
    private const float RightTurnRadius = 1.5f;

    /// <summary>
    /// How far before the middle a vehicle turning right is committed: where the longest car's
    /// front would touch the turn waypoint, which hands it on to the way out, past the light's
    /// check, so a car held at red must stand farther out than that.
    /// </summary>
    public static readonly float RightTurnCommit = -RightTurn.X + RightTurnRadius + TrafficTemplates.LongestLength / 2f + 0.5f;
    private const float SpawnAlong = 32f;

    /// <summary>Lane ahead of a spawn point that must be free for it to spawn: room for the new car to get going.</summary>
    private const float SpawnClearAhead = 10f;

    private readonly World _world;
    private readonly StreetGrid _grid;
    private readonly Dictionary<Key, AIWaypoint> _entries = new();
    private readonly Dictionary<Key, AIWaypoint> _exits = new();
    private readonly Dictionary<Key, List<CruzamentoLivre>> _gates = new();
    private readonly List<SceneObject> _props = new();
    private readonly List<AIWaypoint> _waypoints = new();
    private readonly List<Multa> _fineZones = new();

    public CityTraffic(World world, StreetGrid grid)
    {
        _world = world;
        _grid = grid;
    }

    /// <summary>
    /// What of the lights is only worth having near the player, to be hidden when far: the
    /// posts with their lamps, the painted lines and the fine zones. The stop lines stay, so
    /// traffic keeps stopping at red wherever it drives.
    /// </summary>
    public IReadOnlyList<SceneObject> Props => _props;

    /// <summary>The fine zone of every approach with a light, shown or hidden.</summary>
    public IReadOnlyList<Multa> FineZones => _fineZones;

    /// <summary>Every waypoint of the lanes, linked as the traffic drives them: the graph the player's way is found on.</summary>
    public IReadOnlyList<AIWaypoint> Waypoints => _waypoints;

    // --- The waypoint graph.
    /// <summary>The entry and exit waypoints of the crossings of street row <paramref name="j"/>; every row's come before any <see cref="LinkRow"/>.</summary>
    public void WaypointRow(int j)
    {
        for (int i = 0; i < _grid.Lines; i++)
        {
            foreach (Vector3 heading in _grid.Arms(i, j)) _exits[new Key(i, j, heading)] = Point(StreetGrid.Crossing(i, j), heading, ExitDistance, StreetGrid.LaneOffset);
            foreach (Vector3 heading in _grid.IncomingHeadings(i, j)) _entries[new Key(i, j, heading)] = Point(StreetGrid.Crossing(i, j), heading, -EntryDistance, StreetGrid.LaneOffset);
        }
    }

    /// <summary>The links of the crossings of street row <paramref name="j"/>: down each lane, through the turns, and the junctions' checks that the way out is clear.</summary>
    public void LinkRow(int j)
    {
        for (int i = 0; i < _grid.Lines; i++)
        {
            foreach (Vector3 heading in _grid.Arms(i, j)) JoinLaneToNextCrossing(i, j, heading);
            foreach (Vector3 heading in _grid.IncomingHeadings(i, j)) Turns(i, j, heading);
            if (!_grid.IsJunction(i, j)) continue;
            foreach (Vector3 heading in _grid.Arms(i, j)) KeepClear(_exits[new Key(i, j, heading)], i, j, heading, heading);
        }
    }

    /// <summary>
    /// Vehicles heading for <paramref name="waypoint"/> come into junction (i, j) along
    /// <paramref name="entering"/> and leave it along <paramref name="leaving"/>: they wait outside
    /// while the way out has no room for them, and at red (<see cref="LightRow"/> gives each check
    /// its approach's light). A corner has no cross traffic to keep clear for.
    /// </summary>
    private void KeepClear(AIWaypoint waypoint, int i, int j, Vector3 entering, Vector3 leaving, float commit = JunctionCommit)
    {
        Vector3 crossing = StreetGrid.Crossing(i, j);
        CruzamentoLivre gate = waypoint.SceneObject.AddComponent<CruzamentoLivre>(c =>
        {
            c.Centro = crossing;
            c.Entrada = entering;
            c.Compromisso = commit;
            c.Saida = StreetGrid.At(crossing, leaving, StreetGrid.HalfRoad, StreetGrid.LaneOffset) + Vector3.UnitY * TrafficTemplates.SensorHeight;
            c.DirecaoSaida = leaving;
            c.EspacoSaida = ExitRoom;
        });
        Key approach = new(i, j, entering);
        if (!_gates.TryGetValue(approach, out List<CruzamentoLivre>? gates)) _gates[approach] = gates = new List<CruzamentoLivre>();
        gates.Add(gate);
    }

    private void JoinLaneToNextCrossing(int i, int j, Vector3 heading) =>
        TrafficKit.Link(_exits[new Key(i, j, heading)], NextEntry(new Key(i, j, heading)));

    /// <summary>The entry of the next crossing down the lane that leaves a crossing along a heading.</summary>
    private AIWaypoint NextEntry(Key lane)
    {
        (int ni, int nj) = Neighbour(lane.I, lane.J, lane.Heading);
        return _entries[new Key(ni, nj, lane.Heading)];
    }

    /// <summary>Links an entry to each way out of the crossing: straight on along its street, and right or left through a turn waypoint.</summary>
    private void Turns(int i, int j, Vector3 heading)
    {
        Vector3 crossing = StreetGrid.Crossing(i, j);
        AIWaypoint entry = _entries[new Key(i, j, heading)];
        Vector3 right = StreetGrid.RightOf(heading);
        if (_grid.HasArm(i, j, heading)) TrafficKit.Link(entry, _exits[new Key(i, j, heading)]);
        if (_grid.HasArm(i, j, right))
        {
            AIWaypoint turn = Point(crossing, heading, RightTurn.X, RightTurn.Y, Vector3.Normalize(heading + right), RightTurnRadius);
            TrafficKit.Link(entry, turn);
            TrafficKit.Link(turn, _exits[new Key(i, j, right)]);
            if (_grid.IsJunction(i, j)) KeepClear(turn, i, j, heading, right, RightTurnCommit);
        }
        if (_grid.HasArm(i, j, -right))
        {
            AIWaypoint turn = Point(crossing, heading, LeftTurn.X, LeftTurn.Y, Vector3.Normalize(heading - right));
            TrafficKit.Link(entry, turn);
            TrafficKit.Link(turn, _exits[new Key(i, j, -right)]);
            if (_grid.IsJunction(i, j)) KeepClear(turn, i, j, heading, -right);
        }
    }

    /// <summary>A waypoint in a crossing's approach frame, turned to the direction its traffic drives.</summary>
    private AIWaypoint Point(Vector3 crossing, Vector3 heading, float along, float right, Vector3? facing = null, float radius = TrafficKit.DefaultWaypointRadius)
    {
        // Top-level objects: vehicles heading for a waypoint read its position every frame, and a parent makes that dearer.
        AIWaypoint waypoint = TrafficKit.Waypoint(_world, StreetGrid.At(crossing, heading, along, right), null, radius);
        waypoint.Transform.Rotation = Rotations.LookRotation(facing ?? heading, Vector3.UnitY);
        _waypoints.Add(waypoint);
        return waypoint;
    }

    private static (int, int) Neighbour(int i, int j, Vector3 heading) => (i + (int)MathF.Round(heading.X), j + (int)MathF.Round(heading.Z));

    // --- Lights.
    /// <summary>
    /// A light group at every junction of street row <paramref name="j"/>, one light per approach, green going round the crossing.
    /// Neighbouring junctions start at different approaches, so the city's lights do not all
    /// change together.
    /// </summary>
    public void LightRow(int j)
    {
        for (int i = 0; i < _grid.Lines; i++)
        {
            if (!_grid.IsJunction(i, j)) continue;
            Vector3 crossing = StreetGrid.Crossing(i, j);
            TrafficApproach[] approaches = _grid.IncomingHeadings(i, j)
                .OrderBy(h => MathF.Atan2(h.X, h.Z))
                .Select(h => new TrafficApproach(StreetGrid.At(crossing, h, -StopLineDistance, StopLineCentre), h, StopLineWidth))
                .ToArray();
            int start = (i + 2 * j) % approaches.Length;
            TrafficApproach[] order = approaches.Skip(start).Concat(approaches.Take(start)).ToArray();
            TrafficLights group = TrafficKit.LightGroup(_world, crossing, PhaseSeconds, order);
            for (int k = 0; k < order.Length; k++) HoldAtRed(new Key(i, j, order[k].Heading), group.trafficLights[k]);
            CollectLightProps(group.SceneObject);
        }
    }

    /// <summary>The junction's checks on the way in from an approach stop vehicles while the approach's light is red.</summary>
    private void HoldAtRed(Key approach, TrafficLight light)
    {
        if (!_gates.TryGetValue(approach, out List<CruzamentoLivre>? gates)) return;
        foreach (CruzamentoLivre gate in gates) gate.LinhaDeParada = light.collider;
    }

    private void CollectLightProps(SceneObject group)
    {
        foreach (Transform child in group.Transform.Children)
        {
            string name = child.SceneObject.Name;
            if (name.StartsWith("Semaforo", StringComparison.Ordinal) || name.StartsWith("Multa", StringComparison.Ordinal)) _props.Add(child.SceneObject);
            if (child.SceneObject.GetComponent<Multa>() is { } fine) _fineZones.Add(fine);
            else if (child.FindChild("Linha") is { } line) _props.Add(line.SceneObject);
        }
    }

    // --- Spawning.
    /// <summary>The controller, with a spawn point on every lane between two crossings, and a zone per district.</summary>
    /// <param name="maxVehicles">The traffic's limit; the spawn points keep it about that full.</param>
    /// <param name="removalDistance">How far from the player vehicles remove themselves: see <see cref="RemovalDistanceFor"/>.</param>
    public void Spawning(Transform player, int maxVehicles, int removalDistance)
    {
        Vector3[] places = _exits.Keys.Select(lane => StreetGrid.At(StreetGrid.Crossing(lane.I, lane.J), lane.Heading, SpawnAlong, StreetGrid.LaneOffset)).ToArray();
        bool wide = removalDistance > RemovalDistance;
        AIController controller = TrafficKit.AddController(_world, player, maxVehicles: maxVehicles, minDistanceToInstantiate: MinSpawnDistance,
            distanceToDestroy: removalDistance, timeToIntantiate: wide ? SpawnPeriodFor(places, maxVehicles, removalDistance) : SpawnPeriod,
            timeToCheck: wide ? WideCountPeriod : CountPeriod, timeToDestroyStuck: StuckSeconds);
        controller.distanceToSimplify = SimplifyDistance;
        controller.distanceToDrawPlain = PlainDistance;
        int districts = Districts;
        var groups = new SceneObject[districts, districts];
        for (int dx = 0; dx < districts; dx++)
        {
            for (int dz = 0; dz < districts; dz++) groups[dx, dz] = TrafficKit.SpawnGroup(_world, controller, $"Distrito{dx}{dz}");
        }
        int k = 0;
        foreach (Key lane in _exits.Keys)
        {
            Vector3 at = places[k++];
            (int dx, int dz) = DistrictOf(at, districts);
            TrafficKit.SpawnPoint(_world, NextEntry(lane), at, groups[dx, dz], SpawnClearAhead);
        }
        float reach = wide ? SpawnReach(removalDistance) : ZoneReach;
        for (int dx = 0; dx < districts; dx++)
        {
            for (int dz = 0; dz < districts; dz++) Zone(dx, dz, groups[dx, dz], reach);
        }
    }

    /// <summary>
    /// Seconds between a spawn point's attempts where vehicles live farther than the usual
    /// removal distance and every district in reach is awake: <see cref="SpawnPeriod"/>, or
    /// longer where more spawn points are in reach than the limit allows for. While the traffic
    /// is below its limit every attempt until the next count succeeds, so the attempts of one
    /// count's period (a second there) are how far the traffic may go over; they are kept to
    /// <see cref="OvershootShare"/> of the limit for the player at a crossing, taken over every
    /// crossing of the city (the middle of town has more points in reach, a corner fewer, and
    /// both must keep up with the vehicles that leave).
    /// </summary>
    private int SpawnPeriodFor(Vector3[] places, int maxVehicles, int removalDistance)
    {
        float reach = SpawnReach(removalDistance);
        (int I, int J)[] crossings = _grid.AllCrossings().ToArray();
        double inReach = crossings.Average(c => places.Count(p => Vector3.Distance(p, StreetGrid.Crossing(c.I, c.J)) is var d && d > MinSpawnDistance && d < reach));
        float allowed = MathF.Max(1f, OvershootShare * maxVehicles);
        return Math.Max(SpawnPeriod, (int)Math.Ceiling(inReach * WideCountPeriod / allowed));
    }

    /// <summary>
    /// A district's zone: the district's square grown by <paramref name="reach"/> on every side.
    /// With the usual removal distance that is half a block: near a district's edge the player is
    /// in the neighbour's zone too, so its spawn points, the ones far enough away to spawn at all,
    /// stay awake (with the zones only tiling the city, a busy city lost a fifth of its traffic
    /// around a player who stood still). Where many vehicles live farther out, across many
    /// districts, the zone reaches as far as a spawn point may spawn from, so that every point
    /// that could spawn is awake: the ones that leave at the edge must be replaced across the
    /// whole ring they lived in, and the player's own district and its neighbours' few points
    /// could not keep up (the large city's traffic thinned out minute after minute). The zone
    /// admits only the player, so its size costs a physics step nothing.
    /// </summary>
    private void Zone(int dx, int dz, SceneObject group, float reach)
    {
        (float minX, float maxX) = DistrictSpan(dx, Districts);
        (float minZ, float maxZ) = DistrictSpan(dz, Districts);
        var centre = new Vector3((minX + maxX) / 2f, ZoneHeight / 2f - 10f, (minZ + maxZ) / 2f);
        var size = new Vector3(maxX - minX + 2f * reach, ZoneHeight, maxZ - minZ + 2f * reach);
        TrafficKit.Zone(_world, centre, size, new[] { group });
    }

    /// <summary>How far from the player a spawn point may spawn: the controller's outer bound, the removal distance and 50 m.</summary>
    public static float SpawnReach(int removalDistance) => removalDistance + 50f;

    /// <summary>Districts along each side of the city.</summary>
    public int Districts => _grid.Blocks / DistrictBlocks;

    private (float Min, float Max) DistrictSpan(int index, int districts)
    {
        float side = DistrictBlocks * StreetGrid.Pitch;
        float margin = StreetGrid.HalfRoad + StreetGrid.SidewalkWidth + 10f;
        float min = index == 0 ? StreetGrid.Line(0) - margin : StreetGrid.Line(0) + index * side;
        float max = index == districts - 1 ? StreetGrid.Line(_grid.Blocks) + margin : StreetGrid.Line(0) + (index + 1) * side;
        return (min, max);
    }

    public static (int, int) DistrictOf(Vector3 position, int districts)
    {
        float side = DistrictBlocks * StreetGrid.Pitch;
        int Index(float c) => Math.Clamp((int)MathF.Floor((c - StreetGrid.Line(0)) / side), 0, districts - 1);
        return (Index(position.X), Index(position.Z));
    }

    /// <summary>A lane or approach: a crossing and a heading.</summary>
    private readonly record struct Key(int I, int J, Vector3 Heading);
}
