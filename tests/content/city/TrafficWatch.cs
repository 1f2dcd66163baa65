using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.City;

/// <summary>
/// Watches the city's traffic frame by frame: which vehicles were spawned and removed, how many
/// drive at each count, how long each one stands and what stands in front of it, whether any
/// goes into a crossing on red, and which stopped at a red light and went on at green.
/// </summary>
/// <remarks>
/// Going into a crossing on red is the vehicle's front passing the crossing's edge while the
/// light of its approach is red. It is a fault (<see cref="RedRunners"/>) only for a vehicle
/// that could still stop outside when the light turned red: its middle then farther out than
/// <see cref="CityTraffic.JunctionCommit"/>, from which the junction lets a vehicle go on, by
/// more than it drives while it brakes (<see cref="CruzamentoLivre.StoppingSeconds"/> of its
/// speed), measured when it first looked after the light changed. That is asserted of the
/// vehicles simulated every frame, all that the player can see or hear. One out of view or out
/// of earshot (<see cref="AIVehicle.StepFrames"/> over 1, when the light changed or when it went
/// in) moves and looks once in several frames; one that was less than a step short of the line
/// when the light changed is over it at its next look, before it has reached the waypoint that
/// hands it to the junction's check, and drives through a red light where nobody sees it. Those
/// are counted apart (<see cref="FarRedRunners"/>).
/// </remarks>
internal sealed class TrafficWatch
{
    /// <summary>A vehicle that has moved less than this in a frame stands.</summary>
    private const float StandingStep = 0.001f;

    /// <summary>A vehicle that has not moved for this many frames has no speed: a far one moves once in that many.</summary>
    private const int SpeedFrames = AIVehicle.FarFrames;

    /// <summary>Where a crossing begins, before its middle along an approach.</summary>
    private const float CrossingEdge = StreetGrid.HalfRoad;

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

    /// <summary>Every vehicle that went into a crossing on red, whether it could have stopped or not.</summary>
    public List<RedEntry> EntriesOnRed { get; } = new();

    /// <summary>Vehicles that went into a crossing on red though they could have stopped outside.</summary>
    public int RedRunners => EntriesOnRed.Count(e => e.CouldStop && !e.Far);

    /// <summary>Far vehicles, simulated coarser, that went into a crossing on red though they could have stopped.</summary>
    public int FarRedRunners => EntriesOnRed.Count(e => e.CouldStop && e.Far);

    /// <summary>
    /// Longer than the frames between what held a vehicle going away and the vehicle moving off:
    /// two for a near vehicle, which looks in the next frame and moves in the one after; for a
    /// far one, which does each once in <see cref="AIVehicle.FarFrames"/>, up to twice that, and
    /// one more when a light changes after the frame's rays were cast.
    /// </summary>
    private float StartDelay => MathF.Max(0.2f, (2 * AIVehicle.FarFrames + 2) * _world.Time.DeltaTime);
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
            _vehicles[vehicle] = new Tracked(vehicle, now);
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

    /// <summary>The mean of the counts in each run of <paramref name="perGroup"/> of them (a minute's, say), in order; a last short run is left out.</summary>
    public double[] MeanCounts(int perGroup) =>
        Counts.Chunk(perGroup).Where(g => g.Length == perGroup).Select(g => g.Average()).ToArray();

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
        Vector3 position = tracked.Vehicle.Transform.Position;
        float step = Vector3.Distance(position, tracked.Position);
        tracked.Step(step, now);
        WatchApproach(tracked, now, moved: step > 0f);

        bool standing = step < StandingStep;
        tracked.Position = position;
        if (standing && tracked.StandingSince == null) tracked.StandingSince = now;
        else if (!standing) EndStand(tracked, now, movedOff: true);
        if (tracked.StandingSince == null) return;
        if (Ahead(tracked.Vehicle, ai) is { } seen)
        {
            if (seen != tracked.Seen) tracked.SeenSince = now;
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
        // A vehicle moves off a few frames after what held it went away (StartDelay): it moves before it looks.
        Collider? inFront = now - tracked.SeenAt <= StartDelay ? tracked.Seen : null;
        tracked.Seen = null;
        bool behindVehicle = inFront?.AttachedRigidbody != null;
        if (!behindVehicle) LongestStandNotBehindAVehicle = MathF.Max(LongestStandNotBehindAVehicle, stand);
        if (inFront == null) LongestStandWithNothingInFront = MathF.Max(LongestStandWithNothingInFront, stand);
        // Held by the light, not by a full way out that cleared as the light turned red.
        if (movedOff && inFront?.SceneObject.Layer == TrafficKit.StopLineLayer && now - tracked.SeenSince > 0.5f)
        {
            StopsAtRed++;
            if (!inFront.Enabled) WentOnGreen++;
        }
    }

    /// <summary>
    /// Follows a vehicle from the moment it heads for a crossing's entry until its front is in the
    /// crossing: where it was and how fast it went when it first looked after its light last
    /// turned red, and whether it went in on red. A vehicle looks in the frames it moves: the
    /// frame after the light changed, or a far one's next of four.
    /// </summary>
    private void WatchApproach(Tracked tracked, float now, bool moved)
    {
        if (tracked.Ai.LookAt is { } target && _entryLights.TryGetValue(target, out TrafficLight? entered) && tracked.Approach != entered)
        {
            tracked.Approach = entered;
            tracked.Gate = null;
            tracked.RedAt = null;
        }
        if (tracked.Approach is not { } light) return;
        Transform line = light.collider!.Transform;
        if (tracked.Ai.LookAt != tracked.GateTarget)
        {
            // The junction's check on the way in from this approach; the exit after a turn has the cross road's.
            tracked.GateTarget = tracked.Ai.LookAt;
            if (tracked.GateTarget?.SceneObject.GetComponent<CruzamentoLivre>() is { } gate && Vector3.Dot(gate.Entrada, line.Forward) > 0.9f) tracked.Gate = gate;
        }
        // Along the approach, before the crossing's middle: the vehicle's middle, and its front.
        float middle = CityTraffic.StopLineDistance - Vector3.Dot(tracked.Vehicle.Transform.Position - line.Position, line.Forward);
        float front = middle - tracked.HalfLength;
        bool red = _redSince.TryGetValue(light, out float since);
        if (red && tracked.RedAt != since)
        {
            tracked.RedAt = since;
            tracked.LookedSinceRed = false;
            tracked.MiddleAtRed = middle;
            tracked.SpeedAtRed = tracked.Speed;
            tracked.CoarseAtRed = tracked.Ai.StepFrames > 1;
        }
        else if (red && moved && !tracked.LookedSinceRed)
        {
            // The faster of the two speeds: a vehicle that has just come near moves one frame's way
            // after three frames without a move, which reads as a quarter of its speed.
            tracked.LookedSinceRed = true;
            tracked.MiddleAtRed = middle;
            tracked.SpeedAtRed = MathF.Max(tracked.SpeedAtRed, tracked.Speed);
        }
        if (front > CrossingEdge) return;
        tracked.Approach = null;
        if (!red) return;
        float commit = tracked.Gate?.Compromisso ?? CityTraffic.JunctionCommit;
        float room = tracked.MiddleAtRed - tracked.SpeedAtRed * CruzamentoLivre.StoppingSeconds - commit;
        float toPlayer = Vector3.Distance(tracked.Vehicle.Transform.Position, tracked.Ai.player!.Position);
        EntriesOnRed.Add(new RedEntry(tracked.Vehicle.Name, Way(tracked.Gate), now - since, tracked.MiddleAtRed, tracked.SpeedAtRed, room, toPlayer,
            tracked.CoarseAtRed || tracked.Ai.StepFrames > 1, !tracked.Vehicle.GetComponent<Rigidbody>()!.IsKinematic));
    }

    private static string Way(CruzamentoLivre? gate)
    {
        if (gate == null) return "?";
        float turn = Vector3.Dot(gate.DirecaoSaida, StreetGrid.RightOf(gate.Entrada));
        return turn > 0.5f ? "right" : turn < -0.5f ? "left" : "straight";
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
        return gate?.RetidoPor(vehicle.Transform.Position, 0f);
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

    private sealed class Tracked(SceneObject vehicle, float seenAt)
    {
        private float _movedAt = seenAt;
        private int _framesStill;

        public SceneObject Vehicle { get; } = vehicle;
        public AIVehicle Ai { get; } = vehicle.GetComponent<AIVehicle>()!;
        public Vector3 Position { get; set; } = vehicle.Transform.Position;
        public float HalfLength { get; } = vehicle.GetComponent<BoxCollider>() is { } box ? box.Center.Z + box.Size.Z / 2f : 0f;

        /// <summary>Metres a second over its last move: a far vehicle's move covers the four frames since its one before.</summary>
        public float Speed { get; private set; }

        /// <summary>The light of the crossing the vehicle is coming up to, until its front is in.</summary>
        public TrafficLight? Approach { get; set; }
        public CruzamentoLivre? Gate { get; set; }
        public Transform? GateTarget { get; set; }
        public float? RedAt { get; set; }
        public float MiddleAtRed { get; set; }
        public bool CoarseAtRed { get; set; }
        public float SpeedAtRed { get; set; }
        public bool LookedSinceRed { get; set; }

        public void Step(float distance, float now)
        {
            if (distance == 0f)
            {
                if (++_framesStill >= SpeedFrames) Speed = 0f;
                return;
            }
            Speed = distance / (now - _movedAt);
            _movedAt = now;
            _framesStill = 0;
        }
        public float? StandingSince { get; set; }
        public Collider? Seen { get; set; }
        public float SeenAt { get; set; }

        /// <summary>Since when <see cref="Seen"/> has been what stood in front, without a break.</summary>
        public float SeenSince { get; set; }
    }
}

/// <summary>
/// A vehicle that went into a crossing on red: which way it went, how long after the light turned red, how far its
/// middle was before the crossing's middle then and how fast it went (metres a second), the room
/// it had left to stop outside (below 0: none), how far it was from the player, whether it was
/// far (perhaps simulated coarser) and whether the physics had it after a collision, which
/// then moved it, not its driver.
/// </summary>
internal sealed record RedEntry(string Vehicle, string Way, float SecondsAfterRed, float MiddleAtRed, float SpeedAtRed, float Room, float ToPlayer, bool Far, bool Broken)
{
    public bool CouldStop => Room >= 0f && !Broken;

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{Vehicle} ({Way}) {SecondsAfterRed:F2} s after red, {MiddleAtRed:F2} m out at {SpeedAtRed * 3.6f:F1} km/h (room {Room:F2} m), {ToPlayer:F0} m from the player{(Far ? ", far" : "")}{(Broken ? ", broken" : "")}");
}
