/*
 * Checks the lane graph that the city's traffic drives on, read from the loaded city that the
 * shared fixture supplies. Links turns each waypoint's list of next transforms into pairs, which
 * the reachability and geometry tests walk. InCrossing and NearestLine sort waypoints by position
 * alone into those at a crossing and those on a straight, so the tests rest on the grid's measures
 * and not on names. The last test ties each junction check to its stop line. The tests only read
 * the city, so their order does not matter.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Game.Tests;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.City;

/// <summary>The city's lanes as the traffic sees them: the waypoints, their links and the turns at the crossings.</summary>
[Collection(StaticState.Name)]
public class WaypointGraphTests(CityFixture city) : IClassFixture<CityFixture>
{
    private AIWaypoint[] Waypoints => city.All<AIWaypoint>();

    private static IEnumerable<(AIWaypoint From, Transform To)> Links(IEnumerable<AIWaypoint> waypoints) =>
        waypoints.SelectMany(w => w.nextWaypoint.Select(next => (w, next)));

    [Fact]
    public void EveryWaypointLeadsToAnotherAndEveryOneCanBeReachedFromEveryOther()
    {
        AIWaypoint[] all = Waypoints;
        var byTransform = all.ToDictionary(w => w.Transform);

        // The floor of 500 also keeps the checks below from passing on an empty city, and all[0]
        // from failing.
        Assert.True(all.Length > 500, $"{all.Length} waypoints");
        Assert.All(all, w => Assert.NotEmpty(w.nextWaypoint));
        // Comes before the walks because they look up byTransform[t], which would throw without
        // saying where the stray link is.
        Assert.All(Links(all), link => Assert.True(byTransform.ContainsKey(link.To), $"{link.From.Transform.Position} leads to something that is no waypoint"));
        // Strongly connected: from the first waypoint every one is reached, and every one reaches back.
        Assert.Equal(all.Length, Reached(all[0], w => w.nextWaypoint.Select(t => byTransform[t])));
        // Each waypoint gets a list, even one that nothing leads to, so the backward walk finds an
        // empty list there and not a missing key.
        var previous = all.ToDictionary(w => w, _ => new List<AIWaypoint>());
        foreach ((AIWaypoint from, Transform to) in Links(all)) previous[byTransform[to]].Add(from);
        // Walking the links backwards reaches just those that can get to all[0]. With the walk
        // above, any A reaches any B by way of all[0].
        Assert.Equal(all.Length, Reached(all[0], w => previous[w]));
    }

    [Fact]
    public void LinksRunWithTheLaneOverTheRoadAndTheirVolumesNeverTouch()
    {
        foreach ((AIWaypoint from, Transform to) in Links(Waypoints))
        {
            Vector3 a = from.Transform.Position, b = to.Position;
            Vector3 link = b - a;
            string where = $"{a} to {b}";
            // Above 0 allows anything under 90 degrees: a link cutting a right-angle turn lies
            // about 45 degrees off both headings and passes.
            Assert.True(Vector3.Dot(from.Transform.Forward, link) > 0f, $"{where} leaves against its lane");
            Assert.True(Vector3.Dot(to.Forward, link) > 0f, $"{where} arrives against its lane");
            Assert.True(link.Length() <= StreetGrid.Pitch, $"{where} is {link.Length()} m long");
            // Samples 21 points, both ends included, a twentieth of the link apart.
            for (int k = 0; k <= 20; k++) Assert.True(StreetGrid.Default.OnRoad(Vector3.Lerp(a, b, k / 20f)), $"{where} leaves the road");
            float radii = Radius(from.Transform) + Radius(to);
            Assert.True(link.Length() > radii, $"{where}: the volumes overlap");
        }
    }

    [Fact]
    public void WaypointsBetweenCrossingsKeepToTheRightOfTheirStreet()
    {
        AIWaypoint[] between = Waypoints.Where(w => !InCrossing(w.Transform.Position)).ToArray();

        Assert.NotEmpty(between);
        foreach (AIWaypoint w in between)
        {
            Vector3 heading = w.Transform.Forward;
            Vector3 p = w.Transform.Position;
            // The street runs along the heading; its centre line is the grid line across it.
            float across = MathF.Abs(heading.X) > 0.5f ? p.Z : p.X;
            float centre = NearestLine(across);
            Vector3 offset = MathF.Abs(heading.X) > 0.5f ? new Vector3(0f, 0f, across - centre) : new Vector3(across - centre, 0f, 0f);
            // The offset is signed: a waypoint in the oncoming lane would give minus LaneOffset
            // and fail.
            Assert.Equal(StreetGrid.LaneOffset, Vector3.Dot(offset, StreetGrid.RightOf(heading)), 0.01f);
        }
    }

    [Fact]
    public void EveryWayIntoAJunctionOffersEveryOtherStreetAndABendOffersItsOne()
    {
        foreach ((int i, int j) in StreetGrid.Default.AllCrossings())
        {
            Vector3 crossing = StreetGrid.Crossing(i, j);
            int arms = StreetGrid.Default.Arms(i, j).Count();
            foreach (Vector3 heading in StreetGrid.Default.IncomingHeadings(i, j))
            {
                Vector3 at = StreetGrid.At(crossing, heading, -CityTraffic.EntryDistance, StreetGrid.LaneOffset);
                AIWaypoint entry = Waypoints.Single(w => Vector3.Distance(w.Transform.Position, at) < 0.01f);
                // The street it came in by is left out: four arms give three choices, a bend's two
                // arms give one.
                Assert.Equal(arms - 1, entry.nextWaypoint.Length);
                // Each choice ends up on a different street out of the crossing.
                Vector3[] exits = entry.nextWaypoint.Select(t => FirstLaneWaypoint(t).Forward).ToArray();
                // Rounding makes headings such as 0.9999 and 1 count as the same street.
                Assert.Equal(exits.Length, exits.Select(e => (MathF.Round(e.X), MathF.Round(e.Z))).Distinct().Count());
                Assert.DoesNotContain(exits, e => Vector3.Dot(e, heading) < -0.5f);
            }
        }
    }

    /// <summary>Follows a turn's waypoint to the exit it leads to.</summary>
    private Transform FirstLaneWaypoint(Transform t)
    {
        // A turn is a handful of waypoints; a chain that never leaves the crossing is a loop in the graph.
        for (int step = 0; step < 64; step++)
        {
            // Forward.X near 0 or near 1 either way means the lane runs along a grid axis; a
            // waypoint halfway round a turn, at about 0.7, is passed over.
            if (!InCrossing(t.Position) && MathF.Abs(t.Forward.X) is <= 0.1f or >= 0.9f) return t;
            t = t.SceneObject.GetComponent<AIWaypoint>()!.nextWaypoint[0];
        }
        throw new Xunit.Sdk.XunitException($"the turn through {t.Position} never leaves its crossing");
    }

    [Fact]
    public void EveryWayIntoAJunctionIsHeldAtItsOwnLightWithTheLongestCarOutsideTheCrossing()
    {
        CruzamentoLivre[] gates = city.All<CruzamentoLivre>();
        BoxCollider[] lines = city.All<TrafficLights>().SelectMany(g => g.trafficLights).Select(l => l.collider!).ToArray();

        Assert.NotEmpty(gates);
        foreach (CruzamentoLivre gate in gates)
        {
            // The stop line across the road that vehicles heading for this check come in by.
            BoxCollider? own = lines.SingleOrDefault(l => Vector3.Dot(l.Transform.Forward, gate.Entrada) > 0.99f
                && MathF.Abs(Vector3.Dot(gate.Centro - l.Transform.Position, gate.Entrada) - CityTraffic.StopLineDistance) < 0.01f
                && Vector3.Distance(gate.Centro, l.Transform.Position) < CityTraffic.StopLineDistance + StreetGrid.HalfRoad);
            // Where no line matches, own is null and the gate must have none either; two matches
            // make SingleOrDefault throw.
            Assert.Same(own, gate.LinhaDeParada);
            // Compromisso is measured to the vehicle's middle, so half the longest length is taken
            // off to get its front.
            Assert.True(gate.Compromisso - TrafficTemplates.LongestLength / 2f > StreetGrid.HalfRoad, $"a car held at {gate.Centro} stands in the crossing");
        }
        Assert.All(lines, l => Assert.Contains(gates, g => g.LinhaDeParada == l));
    }

    private static int Reached(AIWaypoint start, Func<AIWaypoint, IEnumerable<AIWaypoint>> next)
    {
        var seen = new HashSet<AIWaypoint> { start };
        var queue = new Queue<AIWaypoint>(seen);
        while (queue.Count > 0)
        {
            foreach (AIWaypoint w in next(queue.Dequeue()))
            {
                // Add is false for a waypoint already seen, so each is queued once and loops in
                // the graph end.
                if (seen.Add(w)) queue.Enqueue(w);
            }
        }
        return seen.Count;
    }

    private static float Radius(Transform waypoint) => waypoint.SceneObject.GetComponent<AIWaypoint>()!.radius;

    /// <summary>Within a crossing's approaches, where the turns are, rather than on a straight between two.</summary>
    private static bool InCrossing(Vector3 p)
    {
        // The metre taken off puts a waypoint standing right at ExitDistance outside the crossing.
        float reach = CityTraffic.ExitDistance - 1f;
        return MathF.Abs(p.X - NearestLine(p.X)) < reach && MathF.Abs(p.Z - NearestLine(p.Z)) < reach;
    }

    private static float NearestLine(float c) =>
        Enumerable.Range(0, StreetGrid.Default.Lines).Select(StreetGrid.Line).OrderBy(l => MathF.Abs(l - c)).First();
}
