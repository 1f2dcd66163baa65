/*
 * Routes are checked at three levels: LaneGraph's ways on the real city's waypoints, the Rota
 * component during play, and its cost per frame on a small hand-made loop. The city tests compare
 * each way with the lane links, the street sides and the straight-line distance, then have a
 * driver follow one to a delivery. Calculos, the count of searches, tells a route that was worked
 * out again from one merely followed. Positions are flattened to Y = 0 before they are compared,
 * because the ways lie on the ground plane.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Game.Tests;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Play;

/// <summary>The way shown to the player, found on the real city's lanes and followed by a driver.</summary>
[Collection(StaticState.Name)]
public class RouteTests
{
    /// <summary>Starts on the real city's streets, each with the way it faces: the garage's street, a far corner, a street heading west, one heading south.</summary>
    public static TheoryData<float, float, float> Starts => new()
    {
        { StreetGrid.Line(0) + 30f, StreetGrid.Line(1) + StreetGrid.LaneOffset, 0f },
        { StreetGrid.Line(6) - StreetGrid.LaneOffset, StreetGrid.Line(5) + 40f, 180f },
        { StreetGrid.Line(4) + 60f, StreetGrid.Line(3) - StreetGrid.LaneOffset, 270f },
        { StreetGrid.Line(2) - StreetGrid.LaneOffset, StreetGrid.Line(4) - 30f, 180f },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void EveryWayKeepsToLanesInTheirDirectionAlongLinksThatExistAndIsNoShorterThanTheCrowFlies(float x, float z, float yaw)
    {
        using CityPlay play = CityPlay.OpenCity(trafficVehicles: 0);
        // Only live waypoints go in, and the same array later serves to look up the links behind
        // each point of a way.
        AIWaypoint[] waypoints = play.World.Objects.Where(o => o.IsLive).Select(o => o.GetComponent<AIWaypoint>()).OfType<AIWaypoint>().ToArray();
        LaneGraph graph = LaneGraph.From(waypoints);
        var from = new Vector3(x, 0f, z);
        // Yaw 0 looks along +Z, and the search takes this direction as well as the position.
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, yaw, 0f));
        // The goals are the delivery point of every job, with the garage exit added as the last
        // one.
        Vector3[] goals = Enumerable.Range(0, JobsKit.Jobs.Count).Select(j => play.World.Objects.First(o => o.Name == JobsKit.PointName(j))).Select(p => p.Transform.Position)
            .Append(CidadeScene.GarageExit).ToArray();

        foreach (Vector3 goal in goals)
        {
            IReadOnlyList<Vector3> way = graph.Find(from, heading, goal).Points;
            // Two points make the shortest way the checks below can use. With five points the link
            // loop covers the pairs 0–1, 1–2 and 2–3 and leaves out the last leg, which ends at
            // the goal.
            Assert.True(way.Count >= 2, $"no way from {from} to {goal}");
            // Between the first and the last point the way runs from waypoint to waypoint, each linked to the next.
            for (int i = 1; i + 1 < way.Count; i++)
            {
                // The left turns of a crossing share its middle, so a point may be one of several waypoints.
                Assert.True(At(waypoints, way[i - 1]).Any(a => At(waypoints, way[i]).Any(b => a.nextWaypoint.Contains(b.Transform))),
                    $"no link leads from {way[i - 1]} to {way[i]}");
            }
            // Unlike the link check, this one includes the last leg.
            for (int i = 1; i < way.Count; i++) AssertOnTheRightOfItsStreet(way[i - 1], way[i]);
            // The gap from the start to the first point is counted too; without it a way could
            // come out shorter than the straight line. The 0.01 m below absorbs rounding.
            float length = Vector3.Distance(from, way[0]) + way.Zip(way.Skip(1), Vector3.Distance).Sum();
            Assert.True(length >= Vector3.Distance(from, goal with { Y = 0f }) - 0.01f, $"{length} m from {from} to {goal}");
            Assert.True(Vector3.Distance(way[^1], goal with { Y = 0f }) < 0.5f, $"the way ends at {way[^1]}, not at {goal}");
        }
    }

    [Fact]
    public void ADriverWhoFollowsTheWayArrivesAndTheHintGivesItsLength()
    {
        using CityPlay play = CityPlay.StartDriving();
        play.Click("Trabalhos");
        play.Click("Madeira");
        Rota route = play.World.FindObjectOfType<Rota>()!;
        // Gives the route a frame to take up the chosen job before its target and length are read.
        play.Frame();
        Assert.Equal(4, route.Alvo);
        Vector3 destination = play.World.Find(JobsKit.PointName(4))!.Transform.Position;
        // The 50 m margin rules out a route that is just a straight line to the goal.
        Assert.True(route.Comprimento > Vector3.Distance(play.VehiclePosition with { Y = 0f }, destination) + 50f, "the way goes round the blocks, farther than the crow flies");
        UiText hint = play.World.Find(JobsKit.HintName)!.Transform.FindChild("Painel/Texto")!.SceneObject.GetComponent<UiText>()!;
        // The hint shows whole metres with the culture's digit grouping, so the expected text is
        // built with the same format.
        Assert.Equal($"Destino: {route.Comprimento:N0} m", hint.Text);

        // The first point is skipped because the car is already there. The copy keeps the driver
        // on the way first found, even if the route works out another meanwhile.
        Vector3[] way = route.Pontos.Skip(1).ToArray();
        foreach (Vector3 point in way)
        {
            // The drop-off can be reached before the last point, and driving on could carry the
            // car out of it.
            if (play.Shows("Entregar")) break;
            play.DriveTo(point, 4000, kmh: 25f);
        }
        play.FramesUntil(() => play.Shows("Entregar"), 300, "the \"Entregar\" button at the destination");
        Assert.True(route.Comprimento < 10f, $"{route.Comprimento} m still to go at the destination");
    }

    [Fact]
    public void AVehicleThatLeavesTheWayGetsANewOneWithinTwoFramesAndWithoutAJobTheWayLeadsToTheGarage()
    {
        using CityPlay play = CityPlay.StartDriving(trafficVehicles: 0);
        play.PutVehicleAt(new Vector3(StreetGrid.Line(3) + 40f, 0.3f, StreetGrid.Line(3) + StreetGrid.LaneOffset), Rotations.LookRotation(Vector3.UnitX, Vector3.UnitY));
        play.Frame();
        Rota route = play.World.FindObjectOfType<Rota>()!;
        // No job has been taken in this session, so the route falls back to the garage.
        Assert.Equal(route.GarageTarget, route.Alvo);
        Assert.True(Vector3.Distance(route.Pontos[^1], CidadeScene.GarageExit with { Y = 0f }) < 0.5f);

        // Compared below with greater-than, so more than one search within the two frames also
        // passes.
        int before = route.Calculos;
        Vector3 elsewhere = new(StreetGrid.Line(5) - StreetGrid.LaneOffset, 0.3f, StreetGrid.Line(1) + 50f);
        play.PutVehicleAt(elsewhere, Rotations.LookRotation(-Vector3.UnitZ, Vector3.UnitY));
        play.Frames(2);
        Assert.True(route.Calculos > before, "the way was not worked out again");
        Assert.True(Vector3.Distance(route.Pontos[0], elsewhere with { Y = 0f }) < 1f);
        Assert.True(Rota.DistanceToSegment(play.VehiclePosition with { Y = 0f }, route.Pontos[0], route.Pontos[1]) < 1f, "the new way starts where the car is");
        Vector3 firstLeg = route.Pontos[1] - route.Pontos[0];
        Assert.True(Vector3.Dot(firstLeg, -Vector3.UnitZ) > 0f, "the new way leads on the way the car faces, down its lane");
    }

    [Fact]
    public void FollowingTheWayEveryFrameAllocatesNothingAndFindsItOnlyOnce()
    {
        // A bare world without the city keeps other systems' allocations out of the measurement.
        using var test = new CityDrive.Testing.TestWorld();
        SceneObject player = null!;
        Rota route = null!;
        test.Load("Volta", world =>
        {
            // A one-way loop round a square, 100 m a side, driven anticlockwise seen from above.
            Vector3[] corners = { new(0f, 0f, 0f), new(100f, 0f, 0f), new(100f, 0f, 100f), new(0f, 0f, 100f) };
            // Each side gives five points, 20 m apart, at k/5 = 0 to 0.8. The far corner is left
            // to the next side, so the 20 points hold no duplicate.
            Vector3[] points = corners.SelectMany((c, i) => Enumerable.Range(0, 5).Select(k => Vector3.Lerp(c, corners[(i + 1) % 4], k / 5f))).ToArray();
            AIWaypoint[] lane = TrafficKit.Lane(world, points, loop: true);
            player = world.CreateObject("Jogador");
            SceneObject destination = world.CreateObject("Destino");
            destination.Transform.Position = new Vector3(100f, 0f, 70f);
            route = Rota.Build(world, LaneGraph.From(lane), () => player, new[] { destination }, new[] { Color.White }, null);
        });
        player.Transform.Rotation = Rotations.LookRotation(Vector3.UnitX, Vector3.UnitY);
        // The first frames do the search and any one-time work, which must be over before
        // allocations are counted.
        test.Frames(3);
        // From the origin the way runs 100 m along the first side and 70 m up the second.
        Assert.Equal(170f, route.Comprimento, 1f);
        int found = route.Calculos;

        // The counter covers the current thread only, so it sees just what RunFrame allocates on
        // this one.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 60; i++)
        {
            // Steps of 1.5 m take the player to x = 90, still on the first side, so there is no
            // reason for a new search.
            player.Transform.Position = new Vector3(i * 1.5f, 0f, 0f);
            test.World.RunFrame(CityDrive.Testing.TestWorld.FrameTime);
        }
        // Taken before the asserts, whose own allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(found, route.Calculos);
        // The 170 m at the start less the 90 m driven.
        Assert.Equal(80f, route.Comprimento, 1f);
    }

    /// <summary>
    /// Returns the waypoints within 0.1 m of the point (0.01 is the square of that) and fails the
    /// test if there are none. The point must already have Y = 0, since only the waypoints are
    /// flattened.
    /// </summary>
    private static AIWaypoint[] At(AIWaypoint[] waypoints, Vector3 point)
    {
        AIWaypoint[] found = waypoints.Where(w => Vector3.DistanceSquared(w.Transform.Position with { Y = 0f }, point) < 0.01f).ToArray();
        Assert.NotEmpty(found);
        return found;
    }

    /// <summary>A stretch along a street runs on the right of its centre line, as the traffic drives.</summary>
    private static void AssertOnTheRightOfItsStreet(Vector3 a, Vector3 b)
    {
        Vector3 along = b - a;
        // Short stretches are let through because turns and crossings need not run along a street.
        if (along.Length() < 20f) return;
        Vector3 heading = Vector3.Normalize(along);
        bool alongX = MathF.Abs(heading.X) > 0.99f, alongZ = MathF.Abs(heading.Z) > 0.99f;
        Assert.True(alongX || alongZ, $"the stretch {a} → {b} runs along no street");
        Vector3 middle = (a + b) / 2f;
        // A stretch along X is placed by its Z, and one along Z by its X.
        float across = alongX ? middle.Z : middle.X;
        float line = StreetGrid.Line((int)MathF.Round(across / StreetGrid.Pitch + StreetGrid.DefaultBlocks / 2f));
        Vector3 offset = alongX ? new Vector3(0f, 0f, across - line) : new Vector3(across - line, 0f, 0f);
        // The dot product is positive only on the right-hand side: 4 m to the right gives 4, while
        // 4 m to the left gives −4 and fails.
        Assert.True(Vector3.Dot(offset, StreetGrid.RightOf(heading)) > 2f, $"the stretch {a} → {b} is not on the right of its street");
    }
}
