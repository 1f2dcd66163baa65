using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.City;

/// <summary>
/// Watches the city's traffic frame by frame: which vehicles were spawned and removed, how many
/// drive at each count, how long each one stands and what stands in front of it, whether any
/// goes into a crossing on red, and which stopped at a red light and went on at green.
/// </summary>
internal sealed class TrafficWatch
{
    /// <summary>A vehicle that has moved less than this in a frame stands.</summary>
    private const float StandingStep = 0.001f;

    /// <summary>A vehicle reaching its crossing's entry less than this long after the light turned red crossed the line on amber, in effect.</summary>
    private const float RedGrace = 0.5f;

    /// <summary>Longer than the three frames (of up to 1/20 s) between what held a vehicle going away and the vehicle moving off.</summary>
    private const float StartDelay = 0.2f;

    private readonly World _world;
    private readonly Dictionary<SceneObject, Tracked> _vehicles = new();
    private readonly List<Tracked> _gone = new();
    private readonly Dictionary<Transform, TrafficLight> _entryLights;
    private readonly Dictionary<TrafficLight, float> _redSince = new();
    private readonly TrafficLight[] _lights;

    public TrafficWatch(World world)
    {
        _world = world;
        _lights = world.Objects.SelectMany(o => o.GetComponents<TrafficLights>()).SelectMany(g => g.trafficLights).ToArray();
        _entryLights = EntryWaypoints(world, _lights);
    }

    public int Spawned { get; private set; }
    public int Removed { get; private set; }
    public List<int> Counts { get; } = new();
    public int RedRunners { get; private set; }
    public int StopsAtRed { get; private set; }
    public int WentOnGreen { get; private set; }

    /// <summary>The longest stand of any vehicle, seconds, and the longest with no vehicle in front of it at its end.</summary>
    public float LongestStand { get; private set; }
    public float LongestStandNotBehindAVehicle { get; private set; }

    /// <summary>Stands that ended, or lasted to the end, with nothing at all in front.</summary>
    public float LongestStandWithNothingInFront { get; private set; }

    public int Entries => _entryLights.Count;

    /// <summary>Call after every frame.</summary>
    public void Observe()
    {
        float now = _world.Time.Time;
        TrackLights(now);
        foreach (SceneObject vehicle in _world.FindAllWithTag("AI"))
        {
            if (_vehicles.ContainsKey(vehicle)) continue;
            _vehicles[vehicle] = new Tracked(vehicle);
            Spawned++;
        }
        _gone.Clear();
        foreach (Tracked tracked in _vehicles.Values)
        {
            if (tracked.Vehicle.IsDestroyed) _gone.Add(tracked);
            else Follow(tracked, now);
        }
        foreach (Tracked tracked in _gone)
        {
            EndStand(tracked, now, movedOff: false);
            _vehicles.Remove(tracked.Vehicle);
            Removed++;
        }
    }

    public void Count() => Counts.Add(_world.FindAllWithTag("AI").Length);

    /// <summary>Closes the stands still going at the end of the run.</summary>
    public void Finish()
    {
        float now = _world.Time.Time;
        foreach (Tracked tracked in _vehicles.Values) EndStand(tracked, now, movedOff: false);
    }

    private void TrackLights(float now)
    {
        foreach (TrafficLight light in _lights)
        {
            bool red = light.collider!.Enabled;
            if (red && !_redSince.ContainsKey(light)) _redSince[light] = now;
            else if (!red) _redSince.Remove(light);
        }
    }

    private void Follow(Tracked tracked, float now)
    {
        AIVehicle ai = tracked.Ai;
        if (tracked.Target != null && ai.LookAt != tracked.Target && _entryLights.TryGetValue(tracked.Target, out TrafficLight? light)
            && _redSince.TryGetValue(light, out float since) && now - since > RedGrace)
        {
            RedRunners++;
        }
        tracked.Target = ai.LookAt;

        Vector3 position = tracked.Vehicle.Transform.Position;
        bool standing = Vector3.Distance(position, tracked.Position) < StandingStep;
        tracked.Position = position;
        if (standing && tracked.StandingSince == null) tracked.StandingSince = now;
        else if (!standing) EndStand(tracked, now, movedOff: true);
        if (tracked.StandingSince == null) return;
        if (Ahead(tracked.Vehicle, ai) is { } seen)
        {
            tracked.Seen = seen;
            tracked.SeenAt = now;
        }
    }

    /// <summary>Ends a stand: because the vehicle moved off, or because it was removed or the run ended.</summary>
    private void EndStand(Tracked tracked, float now, bool movedOff)
    {
        if (tracked.StandingSince is not { } since) return;
        float stand = now - since;
        tracked.StandingSince = null;
        LongestStand = MathF.Max(LongestStand, stand);
        // A vehicle moves off two frames after what held it went away: it moves before it looks.
        Collider? inFront = now - tracked.SeenAt <= StartDelay ? tracked.Seen : null;
        tracked.Seen = null;
        bool behindVehicle = inFront?.AttachedRigidbody != null;
        if (!behindVehicle) LongestStandNotBehindAVehicle = MathF.Max(LongestStandNotBehindAVehicle, stand);
        if (inFront == null) LongestStandWithNothingInFront = MathF.Max(LongestStandWithNothingInFront, stand);
        if (movedOff && inFront?.SceneObject.Layer == Layers.StopLine && stand > 0.5f)
        {
            StopsAtRed++;
            if (!inFront.Enabled) WentOnGreen++;
        }
    }

    /// <summary>
    /// What the vehicle's own look-ahead rays see, as the vehicle casts them; else, for a vehicle
    /// waiting outside a junction, the standing vehicle that fills its way out.
    /// </summary>
    private Collider? Ahead(SceneObject vehicle, AIVehicle ai)
    {
        Vector3 origin = ai.sensorStartPosition!.Position;
        Vector3 forward = vehicle.Transform.Forward;
        Vector3 up = vehicle.Transform.Up;
        float reach = Math.Clamp(ai.maxVelocity / 10, 4, 5);
        foreach (float degrees in new[] { 0f, 22f, -22f })
        {
            Vector3 ray = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, degrees * Rotations.Deg2Rad));
            if (_world.Physics.Raycast(origin, ray, reach, out RaycastHit hit, vehicle)) return hit.Collider;
        }
        CruzamentoLivre? gate = ai.LookAt?.SceneObject.GetComponent<CruzamentoLivre>();
        return gate != null && !gate.PodeEntrar(vehicle.Transform.Position) ? gate.SaidaBloqueadaPor() : null;
    }

    /// <summary>Each crossing's entry waypoints, with the light whose stop line is just before them on the same lane.</summary>
    private static Dictionary<Transform, TrafficLight> EntryWaypoints(World world, TrafficLight[] lights)
    {
        var entries = new Dictionary<Transform, TrafficLight>();
        AIWaypoint[] waypoints = world.Objects.SelectMany(o => o.GetComponents<AIWaypoint>()).ToArray();
        foreach (TrafficLight light in lights)
        {
            Transform line = light.collider!.Transform;
            Vector3 expected = line.Position + line.Forward * (CityTraffic.StopLineDistance - CityTraffic.EntryDistance)
                - StreetGrid.RightOf(line.Forward) * (CityTraffic.StopLineCentre - StreetGrid.LaneOffset);
            AIWaypoint? entry = waypoints.FirstOrDefault(w => Vector3.Distance(w.Transform.Position, expected) < 0.1f);
            if (entry != null) entries[entry.Transform] = light;
        }
        return entries;
    }

    private sealed class Tracked(SceneObject vehicle)
    {
        public SceneObject Vehicle { get; } = vehicle;
        public AIVehicle Ai { get; } = vehicle.GetComponent<AIVehicle>()!;
        public Vector3 Position { get; set; } = vehicle.Transform.Position;
        public Transform? Target { get; set; }
        public float? StandingSince { get; set; }
        public Collider? Seen { get; set; }
        public float SeenAt { get; set; }
    }
}
