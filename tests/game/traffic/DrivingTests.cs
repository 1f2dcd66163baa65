/*
 * Checks how traffic cars speed up, brake for what their rays meet, turn, and pass from waypoint
 * to waypoint. Each test builds its own TrafficScenes with waypoints, cars and blockers, advances
 * it by frames or seconds, and then judges positions, speeds and targets. Lanes run along positive
 * z, so z tells how far a car has come. Within a frame a car moves before its rays look, so an
 * obstacle takes effect one frame later, and several limits allow for that first creep.
 */
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game.Tests.Traffic;

public sealed class DrivingTests
{
    /// <summary>
    /// Thin, so that only a ray pointing almost exactly at the post meets it.
    /// </summary>
    private static readonly Vector3 PostSize = new(0.1f, 2f, 0.1f);

    [Fact]
    public void A_car_speeds_up_toward_its_cruising_speed_and_follows_the_lane()
    {
        using var scene = new TrafficScenes();
        AIWaypoint[] lane = scene.Lane(20f, 400f);
        AIVehicle car = scene.AddCar(new Vector3(0f, 0f, 0f), lane[0].Transform, maxVelocity: 36);

        scene.RunFor(2f);
        // With the gap to 10 m/s closing by a third per second, the speed after t seconds is about
        // 10 × (1 - e^(-t/3)): 4.9 m/s after 2 s and 9.99 m/s after 22 s.
        float early = scene.Speed(car);
        scene.RunFor(20f);
        float late = scene.Speed(car);

        // 36 km/h is 10 m/s; the gap shrinks by a third of the frame time each frame.
        Assert.InRange(early, 4f, 6f);
        Assert.InRange(late, 9.9f, 10f);
        Assert.InRange(car.Transform.Position.X, -0.01f, 0.01f);
        // Each waypoint passed hands over the next one along the lane.
        float z = car.Transform.Position.Z;
        // The waypoints are 20 m apart, so the target is at most one spacing ahead; the 2 m on
        // both sides allow for where the handover happens.
        Assert.InRange(car.LookAt!.Position.Z, z - 2f, z + 22f);
    }

    /// <summary>
    /// The cases bracket the frame length from which braking takes all the speed at once: 0.15 s
    /// still leaves more than 1 m/s, 0.2 s leaves none.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.15f, false)]
    public void A_long_enough_frame_stops_a_braking_car_at_once(float frame, bool stops)
    {
        using var scene = new TrafficScenes();
        AIWaypoint[] lane = scene.Lane(20f, 800f);
        AIVehicle car = scene.AddCar(Vector3.Zero, lane[0].Transform);
        // The car needs speed to lose, and the blocker can only be placed afterwards, as it is
        // measured from where the sensor is by then.
        scene.RunFor(15f);
        scene.Blocker(SensorOf(car) + new Vector3(0f, 0f, 3f), new Vector3(3f, 2f, 0.5f));
        // The car moves, then its rays find the blocker.
        scene.Frame();

        float speed = scene.Speed(car, frame);

        if (stops) Assert.Equal(0f, speed);
        else Assert.True(speed > 1f, $"{speed} m/s");
    }

    [Fact]
    public void A_car_made_in_front_of_an_obstacle_creeps_in_its_first_frame_then_stands()
    {
        using var scene = new TrafficScenes();
        AIWaypoint[] lane = scene.Lane(20f, 400f);
        // The car does not exist yet, so its front is worked out as half a car length from its
        // centre, and the blocker is set 2 m beyond.
        scene.Blocker(new Vector3(0f, 1f, TrafficScenes.CarLength / 2f + 2f), new Vector3(3f, 2f, 0.5f));
        AIVehicle car = scene.AddCar(Vector3.Zero, lane[0].Transform);

        scene.Frame();
        float first = car.Transform.Position.Z;
        scene.RunFor(5f);

        Assert.True(first > 0f);
        Assert.InRange(car.Transform.Position.Z - first, 0f, 0.02f);
        Assert.Equal(0f, scene.Speed(car));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(22f, true)]
    [InlineData(-22f, true)]
    [InlineData(35f, false)]
    [InlineData(-35f, false)]
    public void The_rays_look_straight_ahead_and_22_degrees_to_either_side(float degrees, bool stops)
    {
        using var scene = new TrafficScenes();
        AIWaypoint[] lane = scene.Lane(20f, 400f);
        AIVehicle car = scene.AddCar(Vector3.Zero, lane[0].Transform);
        Vector3 direction = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, degrees, 0f));
        // At 35 degrees the post lies 13 degrees outside the side ray, about 0.7 m at this
        // distance. Driving on only widens that angle, so no ray meets the post later either.
        scene.Blocker(SensorOf(car) + direction * 3f, PostSize);

        scene.RunFor(3f);

        // The 5 cm cover the creep before the rays first take effect.
        if (stops) Assert.InRange(car.Transform.Position.Z, 0f, 0.05f);
        else Assert.True(car.Transform.Position.Z > 3f, $"at z = {car.Transform.Position.Z}");
    }

    [Theory]
    [InlineData(Layers.Default, true)]
    [InlineData(Layers.RaysOnly, true)]
    [InlineData(Layers.IgnoreRaycast, false)]
    public void The_rays_see_every_layer_but_the_ignored_one(int layer, bool stops)
    {
        using var scene = new TrafficScenes();
        AIWaypoint[] lane = scene.Lane(20f, 400f);
        AIVehicle car = scene.AddCar(Vector3.Zero, lane[0].Transform);
        scene.Blocker(SensorOf(car) + new Vector3(0f, 0f, 3f), new Vector3(3f, 2f, 0.4f), layer: layer);

        scene.RunFor(3f);

        Assert.Equal(stops, car.Transform.Position.Z < 0.05f);
    }

    [Fact]
    public void A_car_brakes_behind_a_slower_one_and_never_runs_into_it()
    {
        using var scene = new TrafficScenes();
        AIWaypoint[] lane = scene.Lane(20f, 2000f);
        AIVehicle slow = scene.AddCar(new Vector3(0f, 0f, 30f), lane[2].Transform, maxVelocity: 20);
        AIVehicle fast = scene.AddCar(Vector3.Zero, lane[0].Transform, maxVelocity: 60);

        float closest = float.MaxValue;
        while (scene.Now < 60f)
        {
            scene.Frame();
            // Measured from centre to centre, so a gap of one car length means the bumpers touch.
            closest = MathF.Min(closest, slow.Transform.Position.Z - fast.Transform.Position.Z);
        }

        Assert.InRange(closest, TrafficScenes.CarLength, TrafficScenes.CarLength + 5f);
        // The slow car does 20 km/h, about 333 m in the minute. Passing 200 m shows that the fast
        // one kept following and did not just stop.
        Assert.True(fast.Transform.Position.Z > 200f);
    }

    [Fact]
    public void A_car_turns_toward_its_target_and_its_wheels_roll_forward()
    {
        using var scene = new TrafficScenes();
        AIWaypoint target = scene.Waypoint(new Vector3(100f, 0f, 100f));
        // Linked to itself, the waypoint hands the car the same target again if it gets there.
        TrafficScenes.Link(target, target);
        AIVehicle car = scene.AddCar(Vector3.Zero, target.Transform);
        Transform wheel = car.wheels[0];
        // Kept short on purpose of the check below: the forward part of the wheel's own up axis
        // grows only while that axis points upward. After a longer run a wheel rolling forward
        // could just as well lower it.
        scene.RunFor(0.5f);
        Vector3 topBefore = wheel.TransformDirection(Vector3.UnitY);

        // The top of a wheel rolling forward moves forward.
        scene.Frame();
        Vector3 forward = car.Transform.Forward;
        Assert.True(Vector3.Dot(topBefore, forward) + 0.01f < Vector3.Dot(wheel.TransformDirection(Vector3.UnitY), forward));
        scene.RunFor(8f);

        Vector3 heading = Vector3.Normalize(target.Transform.Position - car.Transform.Position);
        Assert.True(Vector3.Dot(heading, car.Transform.Forward) > 0.99f);
    }

    [Fact]
    public void A_standing_car_does_not_turn()
    {
        using var scene = new TrafficScenes();
        // At a right angle to the car, so that any turning would show.
        AIWaypoint target = scene.Waypoint(new Vector3(100f, 0f, 0f));
        scene.Blocker(new Vector3(0f, 1f, TrafficScenes.CarLength / 2f + 2f), new Vector3(3f, 2f, 0.5f));
        AIVehicle car = scene.AddCar(Vector3.Zero, target.Transform);
        // Lets the car come to rest before its rotation is taken as the reference.
        scene.RunFor(1f);
        Quaternion standing = car.Transform.Rotation;

        scene.RunFor(5f);

        // A quaternion and its negative are the same rotation, hence the absolute value; 1 means
        // no turn.
        Assert.True(MathF.Abs(Quaternion.Dot(standing, car.Transform.Rotation)) > 1f - 1e-6f);
    }

    [Fact]
    public void A_car_without_a_cruising_speed_stays_where_it_is()
    {
        using var scene = new TrafficScenes();
        AIWaypoint target = scene.Waypoint(new Vector3(30f, 0f, 30f));
        AIVehicle car = scene.AddCar(new Vector3(1f, 0f, 2f), target.Transform, maxVelocity: 0);

        scene.RunFor(2f);

        // Compared exactly, as even a slight drift would be wrong for a car with no speed.
        Assert.Equal(new Vector3(1f, 0f, 2f), car.Transform.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, car.Transform.Rotation)) > 1f - 1e-6f);
        Assert.Empty(scene.Test.Errors);
    }

    [Fact]
    public void A_waypoint_hands_a_new_target_only_to_the_car_heading_for_it()
    {
        using var scene = new TrafficScenes();
        AIWaypoint through = scene.Waypoint(new Vector3(0f, 0f, 20f));
        AIWaypoint next = scene.Waypoint(new Vector3(0f, 0f, 300f));
        AIWaypoint beyond = scene.Waypoint(new Vector3(0f, 0f, 200f));
        TrafficScenes.Link(through, next);
        TrafficScenes.Link(next, next);
        TrafficScenes.Link(beyond, beyond);
        AIVehicle heading = scene.AddCar(new Vector3(0f, 0f, 0f), through.Transform);
        // This car drives through the waypoint at z = 20 while its own target is at z = 200. By z
        // = 40 both cars have passed the first waypoint, but only the other one was heading for
        // it.
        AIVehicle passing = scene.AddCar(new Vector3(0f, 0f, -12f), beyond.Transform);

        scene.FramesUntil(() => passing.Transform.Position.Z >= 40f, 60 * 60, "the passing car to reach z = 40");

        Assert.Same(next.Transform, heading.LookAt);
        Assert.Same(beyond.Transform, passing.LookAt);
    }

    [Fact]
    public void Every_successor_of_a_waypoint_gets_picked()
    {
        // The fixed seed keeps the picks the same from run to run.
        using var scene = new TrafficScenes(seed: 5);
        AIWaypoint fork = scene.Waypoint(Vector3.Zero);
        AIWaypoint[] branches = { scene.Waypoint(new Vector3(-50f, 0f, 50f)), scene.Waypoint(new Vector3(0f, 0f, 50f)), scene.Waypoint(new Vector3(50f, 0f, 50f)) };
        TrafficScenes.Link(fork, branches);

        var picked = new List<Transform?>();
        for (int i = 0; i < 60; i++)
        {
            // The car starts on the fork, so it gets its next target within two frames. It is
            // destroyed afterwards so that the next car does not start inside it.
            AIVehicle car = scene.AddCar(Vector3.Zero, fork.Transform);
            scene.Frame();
            scene.Frame();
            picked.Add(car.LookAt);
            scene.World.Destroy(car.SceneObject);
        }

        Assert.All(branches, b => Assert.Contains(b.Transform, picked));
        // The reverse check: a car still aiming at the fork, or at nothing, fails here.
        Assert.All(picked, p => Assert.Contains(p, branches.Select(b => b.Transform)));
    }

    [Fact]
    public void Driving_braking_and_standing_cars_allocate_nothing_from_frame_to_frame()
    {
        using var scene = new TrafficScenes();
        AIWaypoint far = scene.Waypoint(new Vector3(0f, 0f, 5000f));
        var cars = new List<AIVehicle>();
        for (int i = 0; i < 20; i++)
        {
            // The cars stand 6 m apart in x, each in a lane of its own. Of the 20, every fourth
            // gets a wall at z = 30 and is standing by the time of the measurement.
            cars.Add(scene.AddCar(new Vector3(i * 6f, 0f, 0f), far.Transform));
            if (i % 4 == 0) scene.Blocker(new Vector3(i * 6f, 1f, 30f), new Vector3(3f, 2f, 0.5f));
        }
        // Long enough for every check and horn to have come round once, and over the stretch, so that
        // the physics has met all of it; then back to the start, where a wall on some lanes makes
        // their cars brake. The cars of the first walls keep standing.
        scene.RunFor(30f);
        for (int i = 0; i < cars.Count; i++)
        {
            if (i % 4 == 0) continue;
            cars[i].Transform.Position = cars[i].Transform.Position with { Z = 0f };
            // This gives all three states at once: 5 cars stand, 5 brake for the nearer wall and
            // 10 drive freely.
            if (i % 4 == 2) scene.Blocker(new Vector3(i * 6f, 1f, 14f), new Vector3(3f, 2f, 0.5f));
        }
        // One frame outside the count takes in the moved cars and the new walls.
        scene.Frame();

        // The counter covers this thread only, so allocations on other threads would not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.RunFor(2f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Gives the point the rays start from as it is now, so a blocker has to be placed before the
    /// car moves on. The car must have its sensor set.
    /// </summary>
    private static Vector3 SensorOf(AIVehicle car) => car.sensorStartPosition!.Position;
}
