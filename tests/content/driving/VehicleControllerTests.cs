/*
 * Measures how vehicles behave on the flat test track: rest pose, acceleration, steering, braking,
 * reversing, coasting, cornering and the drawn wheels. Each test loads its own track, holds keys
 * or pad axes, runs frames and compares speed, heading, position or tilt with a range. Input stays
 * as set until it is released or overwritten, so the order of Hold, Release, Pad and SpeedUpTo
 * decides what is pressed at each moment. RunUntil returns infinity when a goal is missed, which
 * makes the range checks on times fail. Some tests also write their measured figures to the test
 * output.
 */
using System.Numerics;
using CityDrive.Platform;
using Xunit.Abstractions;

namespace CityDrive.Content.Tests.Driving;

public class VehicleControllerTests(ITestOutputHelper output)
{
    /// <summary>
    /// Counts from the model table, so a newly added model is tested without a change here.
    /// </summary>
    public static TheoryData<int> EveryVehicle => new(Enumerable.Range(0, VehicleModels.Count));

    /// <summary>The lightest, the tallest and the heaviest bodies.</summary>
    public static TheoryData<int> TellingVehicles => new(1, 4, 5, 6);

    [Theory]
    [MemberData(nameof(EveryVehicle))]
    public void SettlesOnItsSpringsAtTheModelsPose(int number)
    {
        using TestTrack track = TestTrack.Load(number);
        track.Run(2f);
        // Taken three seconds after the start, counting the second that Load runs, and compared
        // with the height a second later: a car still bouncing or sinking would differ by more
        // than 3 mm.
        float restHeight = track.Vehicle.Transform.Position.Y;
        track.Run(1f);

        Assert.All(track.Controller.Wheels, w => Assert.True(w.IsGrounded));
        Assert.InRange(restHeight, -0.03f, 0.03f);
        Assert.Equal(restHeight, track.Vehicle.Transform.Position.Y, 0.003f);
        Assert.True(track.Uprightness > 0.999f);
        // The drawn wheels stand on the floor.
        float radius = VehicleModels.Info(number).WheelRadius;
        // The floor's top is at height zero, since its box is 1 m thick and centred at -0.5, so a
        // wheel standing on it has its centre one radius up.
        Assert.All(track.Controller.WheelMeshes, m => Assert.Equal(radius, m.Position.Y, 0.03f));
    }

    [Theory]
    [MemberData(nameof(EveryVehicle))]
    public void ReachesAHundredInAFewSecondsAndTopsOutNearOneHundredAndFifty(int number)
    {
        using TestTrack track = TestTrack.Load(number);
        track.Hold("w");
        float toHundred = track.RunUntil(() => track.Kmh >= 100f, 20f);
        float fastest = 0f;
        // Sixty frames a second for a minute, counted from the moment 100 km/h was reached.
        // Keeping the highest speed as well catches an overshoot that has gone by the end.
        for (int i = 0; i < 60 * 60; i++)
        {
            track.Frames(1);
            fastest = MathF.Max(fastest, track.Kmh);
        }
        output.WriteLine($"vehicle {number}: 0-100 km/h in {toHundred:F2} s, {track.Kmh:F1} km/h after a minute, fastest {fastest:F1}");

        Assert.InRange(toHundred, 4f, 9f);
        Assert.InRange(track.Kmh, 143f, 151f);
        Assert.True(fastest < 151f, $"reached {fastest} km/h");
        Assert.True(track.Uprightness > 0.99f);
        // Held straight for a kilometre and a half at full speed, the car keeps its line within a few degrees.
        Assert.True(MathF.Abs(track.Heading) < 5f, $"drifted to {track.Heading} degrees");
    }

    [Theory]
    [InlineData("d", 1)]
    [InlineData("right", 1)]
    [InlineData("a", -1)]
    [InlineData("left", -1)]
    public void SteeringTurnsTheCarTowardTheKeysSide(string key, int side)
    {
        using TestTrack track = TestTrack.Load();
        track.SpeedUpTo(40f);
        track.Hold("w", key);
        track.Run(1.5f);

        // Multiplying by the side lets one check serve both directions: a left turn to -40 degrees
        // with side -1 gives 40.
        Assert.True(track.Heading * side > 30f, $"heading {track.Heading}");
        Assert.True(track.Rightward * side > 2f, $"at {track.Vehicle.Transform.Position}");
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void TheLeftStickSteersTheWayItLeansAsFarAsItLeans(float stickX, float shareOfTheKey)
    {
        using TestTrack track = TestTrack.Load();
        track.Hold("d");
        track.Run(0.5f);
        // The angle a held key gives is the yardstick, so the rows state only shares of it. The
        // car stands still throughout because the steering angle also depends on speed.
        float byKey = track.Controller.SteerAngle;
        track.Release("d");
        track.Pad(new Vector2(stickX, 0f));
        // Long enough for the wheels to go from the key's full lock to the stick's angle, which
        // for -1 is the whole way across.
        track.Run(1f);

        Assert.Equal(shareOfTheKey * byKey, track.Controller.SteerAngle, 0.3f);
    }

    [Fact]
    public void TheGamepadDrivesTheCarRoundACorner()
    {
        using TestTrack track = TestTrack.Load();
        track.Pad(rightTrigger: 1f);
        track.RunUntil(() => track.Kmh >= 40f, 10f);
        // Pad writes all axes at once, so the trigger has to be given again or steering would
        // release it.
        track.Pad(Vector2.UnitX, rightTrigger: 1f);
        track.Run(1.5f);

        Assert.True(track.Heading > 30f, $"heading {track.Heading}");
        Assert.True(track.Rightward > 2f, $"at {track.Vehicle.Transform.Position}");
    }

    [Fact]
    public void HalfATriggerPullsAndBrakesAboutHalfAsHardAsAFullOne()
    {
        (float fullSpeed, float fullStop) = PullThenBrake(1f);
        (float halfSpeed, float halfStop) = PullThenBrake(0.525f);
        output.WriteLine($"after 3 s: {fullSpeed:F1} / {halfSpeed:F1} km/h; 80 km/h to a stop: {fullStop:F2} / {halfStop:F2} s");

        Assert.InRange(halfSpeed / fullSpeed, 0.35f, 0.7f);
        // Half the braking force takes about twice as long to stop the car, so the ratio is
        // expected around 2.
        Assert.InRange(halfStop / fullStop, 1.6f, 2.5f);

        static (float SpeedAfterThreeSeconds, float SecondsToStop) PullThenBrake(float pull)
        {
            using TestTrack track = TestTrack.Load();
            track.Pad(rightTrigger: pull);
            track.Run(3f);
            float speed = track.Kmh;
            // Releasing the pad and speeding up with the key brings both runs to 80 km/h before
            // braking, whatever speed the pull reached, so the stopping times can be compared.
            track.Pad();
            track.SpeedUpTo(80f);
            track.Pad(leftTrigger: pull);
            return (speed, track.RunUntil(() => track.Kmh < 0.5f, 15f));
        }
    }

    [Fact]
    public void APadRestingSlightlyOffCentreLeavesAStandingCarAsItWouldBeWithoutOne()
    {
        Vector3 untouched = StandFor(3f, _ => { });
        // Worn sticks rest a little off centre; some drivers report a released trigger as -1.
        Vector3 resting = StandFor(3f, t => t.Pad(new Vector2(0.12f, -0.1f), leftTrigger: -1f, rightTrigger: -1f));

        // Compared exactly, so even a tiny input leaking through would show. This relies on two
        // runs with the same input giving the same result.
        Assert.Equal(untouched, resting);

        static Vector3 StandFor(float seconds, Action<TestTrack> input)
        {
            using TestTrack track = TestTrack.Load();
            input(track);
            track.Run(seconds);
            // Checked inside the helper so that it holds for the run with the pad as well as the
            // one without.
            Assert.Equal(0f, track.Controller.SteerAngle);
            return track.Vehicle.Transform.Position;
        }
    }

    [Fact]
    public void SteeringNarrowsWithSpeed()
    {
        using TestTrack track = TestTrack.Load();
        track.Hold("d");
        track.Run(0.5f);
        float standing = track.Controller.SteerAngle;
        // The steering is let go while the car gains speed and pressed again at 120 km/h, so the
        // second angle is the one reached at that speed.
        track.Release("d");
        track.SpeedUpTo(120f);
        track.Hold("w", "d");
        track.Run(0.5f);

        Assert.Equal(track.Controller.MaxSteerAngle, MathF.Abs(standing), 0.5f);
        Assert.InRange(MathF.Abs(track.Controller.SteerAngle), 4f, 12f);
    }

    [Theory]
    [InlineData("space", 80f, 6f)]
    [InlineData("s", 100f, 4.5f)]
    public void BrakingStopsTheCar(string key, float from, float within)
    {
        using TestTrack track = TestTrack.Load();
        track.SpeedUpTo(from);
        track.Hold(key);
        float stopped = track.RunUntil(() => track.Kmh < 0.5f, 15f);
        output.WriteLine($"{key}: {from} km/h to a stop in {stopped:F2} s");
        track.Run(1f);

        Assert.True(stopped < within, $"{key} took {stopped} s from {from} km/h");
        Assert.True(track.Uprightness > 0.99f);
        // Only the handbrake is expected to hold the car still: "s" kept down after the stop
        // drives it backwards, as the reverse test shows.
        if (key == "space") Assert.InRange(track.Kmh, -0.5f, 0.5f);
    }

    [Fact]
    public void ReverseDrivesBackwardsUpToItsLimit()
    {
        using TestTrack track = TestTrack.Load();
        float start = track.Vehicle.Transform.Position.Z;
        track.Hold("s");
        track.Run(12f);

        // Speed is negative in reverse, so the limits swap places: with a reverse limit of 30 the
        // allowed range is -31 to -27.
        Assert.InRange(track.Kmh, -track.Controller.ReverseTopSpeedKmh - 1f, -track.Controller.ReverseTopSpeedKmh + 3f);
        Assert.True(start - track.Vehicle.Transform.Position.Z > 60f, $"backed from {start} to {track.Vehicle.Transform.Position.Z}");
    }

    [Fact]
    public void LettingGoRollsToAStandstillAndHoldsThere()
    {
        using TestTrack track = TestTrack.Load();
        track.SpeedUpTo(50f);
        float coasting = track.RunUntil(() => track.Kmh < 0.1f, 120f);
        Vector3 stoppedAt = track.Vehicle.Transform.Position;
        track.Run(5f);

        // The lower bound rules out a car that brakes by itself as soon as the throttle is
        // released; the upper one rejects the infinity of a car that never stopped.
        Assert.True(coasting is > 5f and < 120f, $"coasted {coasting} s");
        Assert.True(Vector3.Distance(stoppedAt, track.Vehicle.Transform.Position) < 0.15f, $"rolled from {stoppedAt} to {track.Vehicle.Transform.Position}");
        Assert.InRange(track.Kmh, -0.2f, 0.2f);
    }

    [Theory]
    [MemberData(nameof(TellingVehicles))]
    public void StaysOnItsWheelsInAFullLockTurnAtSixty(int number)
    {
        using TestTrack track = TestTrack.Load(number);
        track.SpeedUpTo(60f);
        track.Hold("w", "d");
        float leastUpright = 1f;
        int framesOnTwoWheels = 0;
        float turned = 0f, lastHeading = track.Heading;
        for (int i = 0; i < 4 * 60; i++)
        {
            track.Frames(1);
            leastUpright = MathF.Min(leastUpright, track.Uprightness);
            // Counts frames with at most two wheels on the ground; a single lifted wheel is
            // tolerated.
            if (track.Controller.Wheels.Count(w => w.IsGrounded) <= 2) framesOnTwoWheels++;
            float step = track.Heading - lastHeading;
            // Heading jumps between 180 and -180, so each step is unwrapped before it is added:
            // going from 179 to -179 gives -358, which becomes 2. This holds as long as the car
            // turns less than half a circle in one frame.
            turned += step > 180f ? step - 360f : step < -180f ? step + 360f : step;
            lastHeading = track.Heading;
        }
        output.WriteLine($"vehicle {number}: least upright {leastUpright:F3}, {framesOnTwoWheels} frames on two wheels, turned {turned:F0} degrees");

        // 0.94 is the cosine of about twenty degrees of tilt.
        Assert.True(leastUpright > 0.94f, $"tilted to {MathF.Acos(leastUpright) * 57.3f} degrees");
        Assert.Equal(0, framesOnTwoWheels);
        Assert.True(turned > 60f, $"turned {turned} degrees");
    }

    [Fact]
    public void DrawnWheelsRollWithTheCarAndTurnWithTheSteering()
    {
        using TestTrack track = TestTrack.Load();
        Transform frontLeft = track.Controller.WheelMeshes[0];
        Transform rearLeft = track.Controller.WheelMeshes[2];
        track.Hold("w");
        // Collects the distinct rotations: a wheel that stood still would leave one entry after
        // thirty frames.
        var spins = new HashSet<Quaternion>();
        for (int i = 0; i < 30; i++)
        {
            track.Frames(1);
            spins.Add(rearLeft.LocalRotation);
        }
        track.Hold("a");
        track.Run(0.5f);

        Assert.True(spins.Count > 20, "the rear wheel did not roll");
        // Rolling turns the wheel about its X axis and leaves that axis where it is, so any change
        // in its direction comes from steering alone.
        Vector3 frontAxis = Vector3.Transform(Vector3.UnitX, frontLeft.LocalRotation);
        Vector3 rearAxis = Vector3.Transform(Vector3.UnitX, rearLeft.LocalRotation);
        Assert.True(MathF.Abs(rearAxis.Z) < 0.01f, $"rear axle {rearAxis}");
        // Steered left, the axle's left end (+X) swings back toward the tail.
        Assert.True(frontAxis.Z < -0.2f, $"front axle {frontAxis}");
    }
}
