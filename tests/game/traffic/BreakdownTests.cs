/*
 * Checks what happens to an AIVehicle that is hit, left standing or left far behind the player. A
 * breakdown is seen from outside by two signs: the Rigidbody stops being kinematic and the engine
 * sound stops, and both return after seven seconds. Most tests hold the car still with
 * StandingCar, drop a box on it through TrafficScenes and step the scene by time or by frame. The
 * horn tests watch the horn's AudioSource each frame, and the removal tests place a player at a
 * chosen distance.
 */
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game.Tests.Traffic;

public sealed class BreakdownTests
{
    [Theory]
    [InlineData(SceneObject.Untagged, true)]
    [InlineData("Player", true)]
    [InlineData("Jogador", false)]
    public void A_collision_breaks_the_car_unless_the_other_side_is_tagged_Jogador(string tag, bool breaks)
    {
        using var scene = new TrafficScenes();
        AIVehicle car = StandingCar(scene);
        scene.DropOn(car, tag);

        // Two seconds leave the box time to fall and hit, yet end well inside a seven-second
        // breakdown, so a broken car is still broken when checked.
        scene.RunFor(2f);

        Assert.Equal(breaks, !Body(car).IsKinematic);
        Assert.Equal(breaks, !Engine(car).IsPlaying);
    }

    [Fact]
    public void A_breakdown_lasts_seven_seconds_from_the_first_collision_whatever_else_hits_the_car()
    {
        using var scene = new TrafficScenes();
        AIVehicle car = StandingCar(scene);
        SceneObject first = scene.DropOn(car);
        scene.FramesUntil(() => !Body(car).IsKinematic, 10 * 60, "the car to break down");
        // The breakdown is noticed after the frame in which it began, so this time can be a frame
        // late. The checks at 6.9 and 7.1 seconds leave room for that.
        float brokenAt = scene.Now;
        // Removed so that the box still lying on the car cannot hit it again and blur the test.
        scene.World.Destroy(first);

        scene.RunUntil(brokenAt + 3f);
        // A second hit three seconds in. If it restarted the count, the car would be repaired at
        // about 10 seconds instead of 7.
        SceneObject second = scene.DropOn(car);
        scene.RunUntil(brokenAt + 5f);
        scene.World.Destroy(second);
        scene.RunUntil(brokenAt + 6.9f);
        Assert.False(Body(car).IsKinematic);
        Assert.False(Engine(car).IsPlaying);

        scene.RunUntil(brokenAt + 7.1f);
        Assert.True(Body(car).IsKinematic);
        Assert.True(Engine(car).IsPlaying);

        // The ignored hit left nothing behind to cut the next breakdown short.
        scene.RunUntil(brokenAt + 8f);
        // A repair left over from the second hit would come at about 3 + 7 = 10 seconds, some two
        // seconds into this breakdown. The check at 6.9 seconds after it began would then find the
        // car already kinematic.
        scene.DropOn(car);
        scene.FramesUntil(() => !Body(car).IsKinematic, 10 * 60, "the car to break down");
        float again = scene.Now;
        scene.RunUntil(again + 6.9f);
        Assert.False(Body(car).IsKinematic);
        scene.RunUntil(again + 7.1f);
        Assert.True(Body(car).IsKinematic);
    }

    [Fact]
    public void A_car_drives_on_after_its_breakdown()
    {
        using var scene = new TrafficScenes();
        AIWaypoint[] lane = scene.Lane(20f, 400f);
        AIVehicle car = scene.AddCar(Vector3.Zero, lane[0].Transform);
        scene.RunFor(3f);
        SceneObject box = scene.DropOn(car);
        scene.FramesUntil(() => !Body(car).IsKinematic, 10 * 60, "the car to break down");
        scene.World.Destroy(box);
        float brokenAt = scene.Now;
        scene.RunUntil(brokenAt + 6.9f);
        Assert.False(Body(car).IsKinematic);
        scene.RunUntil(brokenAt + 7.1f);
        // Taken just after the repair, so the distance below counts driving alone and not any
        // movement from the collision.
        Vector3 repaired = car.Transform.Position;

        scene.RunFor(3f);

        Assert.True(Vector3.Distance(repaired, car.Transform.Position) > 15f, $"from {repaired} to {car.Transform.Position}");
    }

    /// <summary>
    /// The three situations of the horn test: held by a wall, driving on a long free lane, and
    /// broken again as soon as each breakdown ends.
    /// </summary>
    public enum HornCase
    {
        Standing,
        Moving,
        KeptBroken,
    }

    [Theory]
    [InlineData(HornCase.Standing)]
    [InlineData(HornCase.Moving)]
    [InlineData(HornCase.KeptBroken)]
    public void The_horn_sounds_now_and_then_only_while_the_car_stands_and_is_not_broken(HornCase situation)
    {
        // The horn sounds at random moments, so the seed is fixed to give the same run each time.
        using var scene = new TrafficScenes(seed: 11);
        AIVehicle car = situation == HornCase.Moving
            ? scene.AddCar(Vector3.Zero, scene.Lane(20f, 3000f)[0].Transform, maxVelocity: 30)
            : StandingCar(scene);
        AudioSource horn = Horn(car);
        SceneObject? hammer = null;
        int starts = 0;
        int framesBroken = 0;
        int frames = 0;
        bool wasPlaying = false;

        while (scene.Now < 150f)
        {
            // A new box for every breakdown that ends, so the car is broken nearly all the time.
            if (situation == HornCase.KeptBroken && Body(car).IsKinematic && hammer == null) hammer = scene.DropOn(car);
            // The box goes once it has broken the car. Clearing the variable lets the line above
            // drop a new one when the car is repaired.
            if (hammer != null && !Body(car).IsKinematic)
            {
                scene.World.Destroy(hammer);
                hammer = null;
            }
            // Read before the frame, because a breakdown can begin or end within it. The check
            // below fails a horn start only if the car was broken on both sides of the frame.
            bool brokenBefore = !Body(car).IsKinematic;
            scene.Frame();
            frames++;
            if (brokenBefore) framesBroken++;
            // Counts the change from silent to playing, so a blast lasting many frames is one
            // start.
            if (horn.IsPlaying && !wasPlaying)
            {
                starts++;
                Assert.False(brokenBefore && !Body(car).IsKinematic, $"the horn started while the car was broken, at {scene.Now} s");
            }
            wasPlaying = horn.IsPlaying;
        }

        switch (situation)
        {
            case HornCase.Standing:
                // A wide range over 150 seconds: the horn must sound repeatedly but stay
                // occasional.
                Assert.InRange(starts, 3, 25);
                break;
            case HornCase.Moving:
                Assert.Equal(0, starts);
                break;
            default:
                // The ban on horn starts is checked inside the loop. This shows that it was really
                // put to the test, with the car broken for over nine tenths of the frames.
                Assert.True(framesBroken > frames * 0.9f, $"broken in {framesBroken} of {frames} frames");
                break;
        }
    }

    [Fact]
    public void The_horn_is_never_restarted_while_it_plays()
    {
        using var scene = new TrafficScenes(seed: 2);
        // Twelve seconds instead of the usual half, so that the next moment to sound the horn can
        // fall while it is still playing.
        AIVehicle car = StandingCar(scene, hornSeconds: 12f);
        AudioSource horn = Horn(car);
        float last = 0f;
        bool wasPlaying = false;
        int blasts = 0;

        while (scene.Now < 200f)
        {
            scene.Frame();
            if (horn.IsPlaying && !wasPlaying) blasts++;
            // A restart would set the playback time back. The comparison needs the horn to play in
            // both frames, since a new blast rightly begins near zero.
            if (horn.IsPlaying && wasPlaying) Assert.True(horn.PlaybackTime >= last, $"restarted {last} s into the blast");
            wasPlaying = horn.IsPlaying;
            last = horn.PlaybackTime;
        }

        // Without at least two blasts the loop would have checked little or nothing.
        Assert.True(blasts >= 2, $"{blasts} blasts");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_farther_than_its_removal_distance_is_removed_at_its_first_check_broken_or_not(bool broken)
    {
        using var scene = new TrafficScenes();
        SceneObject player = scene.World.CreateObject("Jogador");
        // Sixty metres away with a removal distance of 50, so the car is out of range from the
        // start.
        player.Transform.Position = new Vector3(0f, 0f, -60f);
        AIVehicle car = StandingCar(scene, player.Transform, distanceToDestroy: 50);
        if (broken) scene.DropOn(car);

        // The car must still exist here, so distance alone does not remove it at once; the check
        // falls between 2.95 and 7.1 seconds. In the broken case the box has already hit by now.
        scene.RunUntil(2.95f);
        Assert.False(car.SceneObject.IsDestroyed);
        Assert.Equal(broken, !Body(car).IsKinematic);
        scene.RunUntil(7.1f);

        Assert.True(car.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_car_within_its_removal_distance_stays()
    {
        using var scene = new TrafficScenes();
        SceneObject player = scene.World.CreateObject("Jogador");
        // One metre inside the limit of 50. Running for a minute covers many checks, not just the
        // first.
        player.Transform.Position = new Vector3(0f, 0f, -49f);
        AIVehicle car = StandingCar(scene, player.Transform, distanceToDestroy: 50);

        scene.RunUntil(60f);

        Assert.False(car.SceneObject.IsDestroyed);
    }

    /// <summary>A car held at a standstill by a wall two metres ahead.</summary>
    private static AIVehicle StandingCar(TrafficScenes scene, Transform? player = null, int distanceToDestroy = 10_000, float hornSeconds = 0.5f)
    {
        // The target lies beyond the wall, so the car has a reason to drive and stands because of
        // the obstacle.
        AIWaypoint target = scene.Waypoint(new Vector3(0f, 0f, 100f));
        scene.Blocker(new Vector3(0f, 1f, TrafficScenes.CarLength / 2f + 2f), new Vector3(3f, 2f, 0.5f));
        return scene.AddCar(Vector3.Zero, target.Transform, player, distanceToDestroy: distanceToDestroy, hornSeconds: hornSeconds);
    }

    private static Rigidbody Body(AIVehicle car) => car.GetComponent<Rigidbody>()!;

    private static AudioSource Engine(AIVehicle car) => car.GetComponent<AudioSource>()!;

    /// <summary>
    /// The horn sits on the sensor's object and the engine sound on the car itself, which is how
    /// the two AudioSources are told apart.
    /// </summary>
    private static AudioSource Horn(AIVehicle car) => car.sensorStartPosition!.SceneObject.GetComponent<AudioSource>()!;
}
