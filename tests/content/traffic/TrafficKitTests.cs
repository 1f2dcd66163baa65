/*
 * Checks the pieces that TrafficKit builds for a city: light groups, lanes, spawn points and
 * zones. Each test builds a small world without a store, adds only the pieces it needs and
 * inspects the objects, in some cases after running frames to see a light change, a car stop or a
 * zone wake its district. Ground lays the floor for worlds where vehicles drive.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Traffic;

public sealed class TrafficKitTests
{
    [Fact]
    public void A_light_group_has_a_lit_lamp_pair_a_stop_line_and_a_fine_zone_per_approach()
    {
        using var test = new TestWorld(withStore: false);
        TrafficLights group = TrafficKit.LightGroup(test.World, Vector3.Zero, 8f,
            new TrafficApproach(new Vector3(-1.75f, 0f, -6f), Vector3.UnitZ),
            new TrafficApproach(new Vector3(-6f, 0f, 1.75f), Vector3.UnitX, Width: 7f));
        test.Frame();

        Assert.Equal(2, group.trafficLights.Length);
        Assert.Equal(8f, group.time);
        foreach (TrafficLight light in group.trafficLights)
        {
            // The stop line is a solid collider on a layer of its own; it is on while its light is
            // red and off while it is green.
            Assert.Equal(TrafficKit.StopLineLayer, light.collider!.SceneObject.Layer);
            Assert.False(light.collider.IsTrigger);
            Assert.NotEqual(Color.Black, light.green!.GetComponent<MeshRenderer>()!.SharedMaterial!.Emission);
            Assert.NotEqual(Color.Black, light.red!.GetComponent<MeshRenderer>()!.SharedMaterial!.Emission);
        }
        // The group starts with its first approach open and its second closed.
        Assert.True(group.trafficLights[0].green!.ActiveSelf);
        Assert.True(group.trafficLights[1].collider!.Enabled);
        Assert.Equal(7f, group.trafficLights[1].collider!.Size.X);
        Multa[] fines = group.SceneObject.GetComponentsInChildren<Multa>();
        Assert.Equal(2, fines.Length);
        // Each fine zone finds its lights by searching up through its parents, so it has to hang
        // below the group.
        Assert.All(fines, f => Assert.Same(group, f.GetComponentInParent<TrafficLights>()));

        // One full phase of 8 s. With the frame already run this is 481 frames, just past the
        // change at 480.
        test.World.RunFrames(8 * 60, TestWorld.FrameTime);
        Assert.True(group.trafficLights[1].green!.ActiveSelf);
        Assert.False(group.trafficLights[1].collider!.Enabled);
    }

    [Fact]
    public void A_red_line_stops_traffic_but_lets_the_players_car_through()
    {
        using var test = new TestWorld(withStore: false);
        World world = test.World;
        Ground(world);
        // A phase of 60 s outlasts the 15 s run, so the second approach stays red throughout. The
        // first one, which has the green, stands 20 m off the lane.
        TrafficLights group = TrafficKit.LightGroup(world, new Vector3(0f, 0f, 30f), 60f,
            new TrafficApproach(new Vector3(20f, 0f, 24f), Vector3.UnitZ),
            new TrafficApproach(new Vector3(0f, 0f, 24f), Vector3.UnitZ));
        // The lane goes on well past the line at z = 24, so the car has somewhere to drive and
        // only the red light holds it.
        AIWaypoint[] lane = TrafficKit.Lane(world, new[] { new Vector3(0f, 0f, 20f), new Vector3(0f, 0f, 80f), new Vector3(0f, 0f, 400f) }, loop: true);
        SceneObject car = world.Instantiate(TrafficTemplates.Sedan, Vector3.Zero, Quaternion.Identity);
        car.GetComponent<AIVehicle>()!.LookAt = lane[0].Transform;
        // The car serves as its own player, which keeps the distance between the two at zero for
        // the whole run.
        car.GetComponent<AIVehicle>()!.player = car.Transform;
        SceneObject player = world.CreateObject("Jogador");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(3f, 1f, 10f);
        // Without gravity the box glides 0.3 m above the ground at 8 m/s. In 15 s it could cover
        // 120 m from z = 10, so ending short of z = 40 means that something held it.
        player.AddComponent<Rigidbody>(r =>
        {
            r.UseGravity = false;
            r.Velocity = new Vector3(0f, 0f, 8f);
        });
        player.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.6f, 1.4f, 3.8f));
        // The line reaches across the player's lane too, beside the car's.
        SceneObject line = group.trafficLights[1].collider!.SceneObject;
        line.Transform.LocalScale = new Vector3(3f, 1f, 1f);

        world.RunFrames(15 * 60, TestWorld.FrameTime);

        Assert.True(group.trafficLights[1].collider!.Enabled);
        // With 2.25 added, the car must end close before the line at z = 24. The lower bound fails
        // a car that never drove up to it.
        Assert.InRange(car.Transform.Position.Z + 2.25f, 18f, 23.8f);
        Assert.True(player.Transform.Position.Z > 40f, $"the player's car at z = {player.Transform.Position.Z}");
        Assert.Empty(test.Errors);
    }

    [Fact]
    public void Lanes_link_their_waypoints_in_driving_order_and_links_add_successors()
    {
        using var test = new TestWorld(withStore: false);
        Vector3[] points = { new(0f, 0f, 0f), new(0f, 0f, 20f), new(20f, 0f, 20f) };
        // Built twice from the same points: the open lane must end without a successor, the ring
        // must lead from its last point back to its first.
        AIWaypoint[] open = TrafficKit.Lane(test.World, points);
        AIWaypoint[] ring = TrafficKit.Lane(test.World, points, loop: true);
        AIWaypoint branch = TrafficKit.Waypoint(test.World, new Vector3(0f, 0f, 40f));

        TrafficKit.Link(open[1], branch);

        Assert.Equal(new[] { open[1].Transform }, open[0].nextWaypoint);
        // Order counts here: the linked branch comes after the successor the lane already had.
        Assert.Equal(new[] { open[2].Transform, branch.Transform }, open[1].nextWaypoint);
        Assert.Empty(open[2].nextWaypoint);
        Assert.Equal(new[] { ring[0].Transform }, ring[2].nextWaypoint);
        Assert.Equal(points[2], open[2].Transform.Position);
        Assert.Equal(TrafficKit.DefaultWaypointRadius, branch.radius);
        // With no collider, and on the layer that raycasts skip, a waypoint cannot stand in the
        // way of the cars it guides.
        Assert.Null(branch.GetComponent<Collider>());
        Assert.Equal(Layers.IgnoreRaycast, branch.SceneObject.Layer);
    }

    [Fact]
    public void A_spawn_point_hangs_below_its_controller_and_faces_its_first_waypoint_level()
    {
        using var test = new TestWorld(withStore: false);
        AIController controller = TrafficKit.AddController(test.World, test.World.CreateObject("Jogador").Transform);
        SceneObject district = TrafficKit.SpawnGroup(test.World, controller, "Centro");
        // Placed 2 m above the spawn point, so that aiming straight at it would tilt the vehicle
        // upwards.
        AIWaypoint first = TrafficKit.Waypoint(test.World, new Vector3(10f, 2f, 10f));

        AIInstantiate spawn = TrafficKit.SpawnPoint(test.World, first, Vector3.Zero, district);

        // The search starts at the parent, so the controller has to be found above the spawn
        // point.
        Assert.Same(controller, spawn.Transform.Parent!.SceneObject.GetComponentInParent<AIController>());
        Assert.Same(first.Transform, spawn.nextWaypoint);
        Vector3 forward = spawn.Transform.Forward;
        // Level, and along (1, 0, 1): the waypoint's height is left out of the direction.
        Assert.Equal(0f, forward.Y, 4);
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(new Vector3(1f, 0f, 1f))) > 0.9999f);
        BoxCollider volume = spawn.GetComponent<BoxCollider>()!;
        Assert.True(volume.IsTrigger);
        Assert.Equal(Layers.IgnoreRaycast, spawn.SceneObject.Layer);
        Assert.Equal(6, controller.vehiclesToInstantiate.Length);
    }

    [Fact]
    public void A_zone_hides_its_objects_until_the_player_drives_in()
    {
        using var test = new TestWorld(withStore: false);
        World world = test.World;
        AIController controller = TrafficKit.AddController(world);
        SceneObject district = TrafficKit.SpawnGroup(world, controller, "Centro");
        TrafficKit.Zone(world, new Vector3(0f, 0f, 50f), new Vector3(40f, 10f, 40f), new[] { district });
        SceneObject player = world.CreateObject("Jogador");
        player.Tag = "Player";
        // Kinematic, so the player neither falls nor drifts and moves only when its position is
        // set.
        player.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        player.AddComponent<BoxCollider>();
        // Hidden as soon as the zone is built, before any frame has run.
        Assert.False(district.ActiveSelf);

        // The zone reaches from z = 30 to 70, so the player at the origin is outside it and the
        // district must stay hidden.
        test.Frames(10);
        Assert.False(district.ActiveSelf);
        player.Transform.Position = new Vector3(0f, 0f, 50f);
        test.Frames(10);

        Assert.True(district.ActiveSelf);
    }

    /// <summary>
    /// A box 1 m thick centred at y = -0.5, so its top lies at y = 0, the height the roads are laid
    /// at. FigureEightCrossing uses it too.
    /// </summary>
    internal static void Ground(World world)
    {
        SceneObject ground = world.CreateObject("Chao");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(2000f, 1f, 2000f));
    }
}
