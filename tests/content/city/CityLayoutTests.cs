/*
 * Checks the finished city scene and the way it loads. The layout tests share one world from
 * CityFixture and read its lights, spawn points, zones and renderers, measuring them against
 * StreetGrid and the constants of the traffic and the scene. The light cycle test runs that shared
 * world forward, so the other layout tests must hold at whatever moment they find it. The build
 * test makes a world of its own and steps the load frame by frame. Both classes belong to the
 * StaticState collection, which keeps them from running in parallel.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Game.Tests;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.City;

/// <summary>The city's lights, its traffic's set-up, how it is built and how much it costs to draw.</summary>
[Collection(StaticState.Name)]
public class CityLayoutTests(CityFixture city) : IClassFixture<CityFixture>
{
    [Fact]
    public void EveryApproachOfEveryJunctionHasALightWhoseStopLineCrossesItsLaneBeforeTheTurns()
    {
        TrafficLights[] groups = city.All<TrafficLights>();
        foreach ((int i, int j) in StreetGrid.Default.AllCrossings())
        {
            Vector3 crossing = StreetGrid.Crossing(i, j);
            // Groups are matched to crossings by position, within a centimetre, so a group that is
            // slightly displaced counts as missing.
            TrafficLights[] here = groups.Where(g => Vector3.Distance(g.Transform.Position, crossing) < 0.01f).ToArray();
            if (!StreetGrid.Default.IsJunction(i, j))
            {
                Assert.Empty(here);
                continue;
            }
            TrafficLights group = Assert.Single(here);
            // One light for each arm; together with the loop below, each incoming heading must
            // find its own light.
            Assert.Equal(StreetGrid.Default.Arms(i, j).Count(), group.trafficLights.Length);
            foreach (Vector3 heading in StreetGrid.Default.IncomingHeadings(i, j))
            {
                // A dot product above 0.99 means the stop line faces within about 8 degrees of the
                // driving direction.
                TrafficLight light = Assert.Single(group.trafficLights, l => Vector3.Dot(l.collider!.Transform.Forward, heading) > 0.99f);
                AssertStopsTheLane(light, crossing, heading);
                Assert.NotSame(light.green, light.red);
                // Inactive children are included because only one of the two lamps is shown at a
                // time.
                Assert.NotNull(light.green!.GetComponentInChildren<MeshRenderer>(includeInactive: true));
                Assert.NotNull(light.red!.GetComponentInChildren<MeshRenderer>(includeInactive: true));
            }
        }
    }

    /// <summary>The lane's middle, where the vehicles drive, is inside the line's box, which lies past the kerb line of the cross street and short of the entry waypoint.</summary>
    private static void AssertStopsTheLane(TrafficLight light, Vector3 crossing, Vector3 heading)
    {
        BoxCollider line = light.collider!;
        Assert.Equal(TrafficKit.StopLineLayer, line.SceneObject.Layer);
        // The heading points towards the crossing, so a line ahead of it gives a negative value:
        // 12 m before the crossing is -12, and the range below tests 12.
        float along = Vector3.Dot(line.Transform.Position - crossing, heading);
        Assert.InRange(-along, CityTraffic.EntryDistance + 1f, StreetGrid.Pitch / 2f);
        Vector3 lane = StreetGrid.At(crossing, heading, along, StreetGrid.LaneOffset) + Vector3.UnitY * 0.6f;
        // In the line's own frame the same half-size test serves every heading; subtracting Center
        // allows for a box set off from its object.
        Vector3 local = line.Transform.InverseTransformPoint(lane) - line.Center;
        Assert.True(MathF.Abs(local.X) < line.Size.X / 2f && MathF.Abs(local.Y) < line.Size.Y / 2f && MathF.Abs(local.Z) < line.Size.Z / 2f,
            $"the lane at {lane} misses the stop line at {line.Transform.Position}");
        // The line leaves the middle of the street free, so vehicles leaving beside it do not see it.
        float nearEdge = Vector3.Dot(line.Transform.Position - crossing, StreetGrid.RightOf(heading)) - line.Size.X / 2f;
        // With its middle 3 m right of the centre line and a width of 3 m, a line's near edge
        // would lie at 1.5 m and pass.
        Assert.True(nearEdge > 1f, $"the stop line reaches {nearEdge} m from the centre line");
    }

    [Fact]
    public void EveryLightGroupCyclesWithOneGreenAtATimeEvenFarFromThePlayer()
    {
        TrafficLights[] groups = city.All<TrafficLights>();
        Assert.NotEmpty(groups);
        for (int phase = 0; phase < 3; phase++)
        {
            // Each round advances about one phase; the cast drops a part frame, so the moment of
            // checking drifts by less than a frame a round.
            city.Test.Frames((int)(CityTraffic.PhaseSeconds / TestWorld.FrameTime));
            foreach (TrafficLights group in groups)
            {
                Assert.True(group.IsActiveAndEnabled);
                // A light is open when its stop line's collider is disabled, so the lamps are
                // checked against what the collider does.
                TrafficLight[] open = group.trafficLights.Where(l => !l.collider!.Enabled).ToArray();
                TrafficLight green = Assert.Single(open);
                Assert.True(green.green!.ActiveSelf && !green.red!.ActiveSelf);
                Assert.All(group.trafficLights.Except(open), l => Assert.True(l.red!.ActiveSelf && !l.green!.ActiveSelf && l.collider!.IsActiveAndEnabled));
            }
        }
    }

    [Fact]
    public void SpawnPointsStandOnTheirLanesFacingTheirFirstWaypointAndEveryDistrictHasAZone()
    {
        AIInstantiate[] points = city.All<AIInstantiate>();
        AIOtimization[] zones = city.All<AIOtimization>();
        AIController controller = Assert.Single(city.All<AIController>());

        Assert.True(controller.vehiclesToInstantiate.Length >= 4);
        Assert.Equal(CidadeScene.GarageTurntable, controller.player!.Position);
        // Four points for each pair of line and block: 7 lines and 6 blocks would need 7 * 6 * 4 =
        // 168.
        Assert.Equal(StreetGrid.Default.Lines * StreetGrid.Default.Blocks * 4, points.Length);
        foreach (AIInstantiate point in points)
        {
            Vector3 ahead = point.nextWaypoint!.Position - point.Transform.Position;
            // A point standing exactly on its waypoint fails too, since normalizing a zero vector
            // gives NaN and no comparison with NaN is true.
            Assert.True(Vector3.Dot(Vector3.Normalize(ahead), point.Transform.Forward) > 0.999f);
            Assert.True(Vector3.Dot(point.nextWaypoint.Forward, point.Transform.Forward) > 0.999f);
            Assert.NotNull(point.Transform.Parent!.SceneObject.GetComponentInParent<AIController>());
        }
        // Districts are counted along one side, hence the square below: 6 blocks at 3 to a
        // district would give 2 a side and 4 zones.
        int districts = StreetGrid.Default.Blocks / CityTraffic.DistrictBlocks;
        Assert.Equal(districts * districts, zones.Length);
        // Each spawn point wakes with exactly one zone, the one whose box holds it.
        foreach (AIInstantiate point in points)
        {
            // Zones list the object above the spawn point, not the point itself, so the match is
            // on the parent.
            AIOtimization zone = Assert.Single(zones, z => z.objects.Any(o => point.Transform.Parent == o.Transform));
            Assert.True(Inside(zone, point.Transform.Position), $"the spawn point at {point.Transform.Position} wakes with a zone elsewhere");
        }
    }

    /// <summary>
    /// Height is ignored and the edge counts as inside. Neither the zone's rotation nor the box's
    /// Center is applied, so this holds for unrotated zones with centred boxes.
    /// </summary>
    private static bool Inside(AIOtimization zone, Vector3 p)
    {
        BoxCollider box = zone.GetComponent<BoxCollider>()!;
        Vector3 local = p - zone.Transform.Position;
        return MathF.Abs(local.X) <= box.Size.X / 2f && MathF.Abs(local.Z) <= box.Size.Z / 2f;
    }

    [Fact]
    public void BuildingsSeenFromAfarKeepTheirOutlinesAndHeightsWithAFractionOfTheVertices()
    {
        MeshRenderer[] blocks = city.World.Renderers.Where(r => r.SceneObject.Name == "Construcoes" && r.FarMesh != null).ToArray();
        // Every block but the square and the park has buildings, drawn a quarter at a time.
        int built = StreetGrid.Default.Blocks * StreetGrid.Default.Blocks - 2;
        // With 6 blocks a side, 34 would be built and 102 to 136 renderers accepted, which leaves
        // room for quarters without a building.
        Assert.InRange(blocks.Length, 3 * built, 4 * built);
        foreach (MeshRenderer r in blocks)
        {
            (Vector3 nearMin, Vector3 nearMax) = Bounds(r.Mesh);
            (Vector3 farMin, Vector3 farMax) = Bounds(r.FarMesh!);
            // The far mesh must have fewer than half the vertices of the near one.
            Assert.True(r.FarMesh!.Vertices.Length * 2 < r.Mesh.Vertices.Length, $"{r.FarMesh.Vertices.Length} of {r.Mesh.Vertices.Length} vertices");
            // The awnings stand out from the walls less than a metre.
            Assert.InRange(Vector3.Distance(nearMin with { Y = 0f }, farMin with { Y = 0f }), 0f, 1.5f);
            Assert.InRange(Vector3.Distance(nearMax with { Y = 0f }, farMax with { Y = 0f }), 0f, 1.5f);
            // Only the parapet and the plant on the roof are left out.
            Assert.InRange(nearMax.Y - farMax.Y, 0f, 3f);
            // The switch is probed a metre to either side of FarDistance; which mesh is drawn
            // exactly there is left open.
            Assert.Same(r.FarMesh, r.MeshAt(r.FarDistance + 1f));
            Assert.Same(r.Mesh, r.MeshAt(r.FarDistance - 1f));
        }
    }

    /// <summary>
    /// Corners of the box round the mesh, in the mesh's own coordinates. Aggregate has no seed
    /// here, so a mesh without vertices throws.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Bounds(Mesh mesh) =>
        (mesh.Vertices.Aggregate(Vector3.Min), mesh.Vertices.Aggregate(Vector3.Max));

    [Fact]
    public void TheFixedCityIsDrawnAQuarterBlockOrAStretchOfStreetARendererAndOnlyThePropsNearThePlayerAreShown()
    {
        Otimizacao culling = Assert.Single(city.All<Otimizacao>());
        var culled = new HashSet<SceneObject>(culling._OBJETOS);
        MeshRenderer[] shown = city.World.Renderers.Where(r => r.SceneObject.IsLive).ToArray();
        // Pieces are counted only if the culling does not manage them, directly or through a
        // parent, so no renderer falls in both counts.
        int fixedCity = shown.Count(r => !UnderAny(r.SceneObject, culled) && IsCityPiece(r.SceneObject));
        int props = shown.Count(r => UnderAny(r.SceneObject, culled));

        // The lower limit also catches renamed root objects, which IsCityPiece would no longer
        // recognise.
        Assert.InRange(fixedCity, 20, 300);
        Assert.True(culling._OBJETOS.Length > 500, $"{culling._OBJETOS.Length} culled objects");
        Assert.True(props < 300, $"{props} prop renderers shown at the garage");
        // This works one way only: a shown prop must be near the turntable, but a near prop that
        // is hidden does not fail.
        Assert.All(culling._OBJETOS.Where(o => o.ActiveSelf),
            o => Assert.True(Vector3.Distance(o.Transform.Position, CidadeScene.GarageTurntable) < CidadeScene.PropDistance));
    }

    /// <summary>
    /// The walk starts at the object itself, so a root counts as being under itself.
    /// </summary>
    private static bool UnderAny(SceneObject o, HashSet<SceneObject> roots)
    {
        for (Transform? t = o.Transform; t != null; t = t.Parent)
        {
            if (roots.Contains(t.SceneObject)) return true;
        }
        return false;
    }

    /// <summary>
    /// Membership goes by the name of the topmost object, so a piece moved under another root drops
    /// out of the count.
    /// </summary>
    private static bool IsCityPiece(SceneObject o)
    {
        string root = o.Transform.Root.SceneObject.Name;
        return root.StartsWith("Quadra", StringComparison.Ordinal) || root.StartsWith("Pintura", StringComparison.Ordinal)
            || root is "Asfalto" or "Campo" or "Garagem";
    }
}

/// <summary>The city's build, piece by piece as the loading screen runs it.</summary>
[Collection(StaticState.Name)]
public class CityBuildTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the static state is reset before the world is
    /// created.
    /// </summary>
    public CityBuildTests() => StaticState.Reset();

    [Fact]
    public void BuildingTheCityReportsItsProgressInManyRisingSteps()
    {
        using TestWorld t = CityWorld.Create();
        SceneLoadOperation load = t.World.Scenes.LoadSceneAsync(CidadeScene.Name)!;
        var progress = new List<float>();
        // The cap of 500 frames ends a load that hangs; the scene check below then reports it.
        while (!load.IsDone && progress.Count < 500)
        {
            t.Frame();
            progress.Add(load.Progress);
        }
        t.Frame();

        Assert.Equal(CidadeScene.Name, t.World.Scenes.CurrentScene);
        Assert.True(progress.Distinct().Count() >= 20, $"{progress.Distinct().Count()} steps");
        // Equal to its sorted copy means progress never falls; repeats are allowed, so 0.1, 0.1,
        // 0.2 passes and 0.2, 0.1 fails.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Empty(t.Errors);
    }
}
