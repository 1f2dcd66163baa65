using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Traffic;

/// <summary>
/// A vehicle nobody sees steps coarser, yet each of its steps lands where the every-frame
/// simulation would have put it: the same scene is run twice, once with the bands and once
/// without, and the two cars are compared frame by frame.
/// </summary>
public class BandChangeTests
{
    /// <summary>How far apart the two may be: a hand's width at a few hundred metres is under a pixel.</summary>
    private const float Tolerance = 0.1f;

    private static readonly Vector3 FarAway = new(-3000f, 0f, 0f);

    [Fact]
    public void ACoarseVehicleRoundALoopOfTurnsIsWhereTheEveryFrameOneIsAndComesNearWithoutAJump()
    {
        using var fine = new LoopScene(banded: false);
        using var coarse = new LoopScene(banded: true);

        float worst = 0f;
        int steps = 0;
        for (int frame = 0; frame < 30 * 60; frame++)
        {
            Vector3 before = coarse.Car.Transform.Position;
            fine.Scene.Frame();
            coarse.Scene.Frame();
            if (coarse.Car.Transform.Position == before) continue;
            steps++;
            worst = MathF.Max(worst, Vector3.Distance(coarse.Car.Transform.Position, fine.Car.Transform.Position));
        }
        Assert.Equal(AIVehicle.FarFrames, coarse.Car.StepFrames);
        Assert.InRange(steps, 30 * 60 / AIVehicle.FarFrames - 2, 30 * 60 / AIVehicle.FarFrames + 2);
        Assert.True(worst <= Tolerance, $"a coarse step landed {worst:F3} m from the every-frame car");

        // The player comes near: at its next step the car catches up with the frames it skipped,
        // no farther than it drives in them, and from then on it runs every frame.
        coarse.Player.Transform.Position = coarse.Car.Transform.Position + new Vector3(-40f, 0f, 0f);
        fine.Player.Transform.Position = coarse.Player.Transform.Position;
        float frameWay = coarse.Car.maxVelocity / 3.6f * TestWorld.FrameTime;
        int caughtUp = -1;
        for (int frame = 0; frame < 3 * 60; frame++)
        {
            Vector3 before = coarse.Car.Transform.Position;
            fine.Scene.Frame();
            coarse.Scene.Frame();
            float moved = Vector3.Distance(coarse.Car.Transform.Position, before);
            if (caughtUp < 0 && moved == 0f) continue;
            if (caughtUp < 0) caughtUp = frame;
            float limit = frame == caughtUp ? AIVehicle.FarFrames * frameWay : frameWay * 1.01f;
            Assert.True(moved <= limit, $"the car moved {moved:F2} m in frame {frame} after the player came near");
            float off = Vector3.Distance(coarse.Car.Transform.Position, fine.Car.Transform.Position);
            Assert.True(off <= Tolerance, $"the car is {off:F3} m off in frame {frame} after the player came near");
        }
        Assert.InRange(caughtUp, 0, AIVehicle.FarFrames);
        Assert.Equal(1, coarse.Car.StepFrames);
        Assert.Empty(coarse.Scene.Test.Errors);
    }

    [Fact]
    public void ACoarseVehicleStopsBehindAStandingOneWhereTheEveryFrameOneStops()
    {
        float[] stops = new[] { false, true }.Select(banded =>
        {
            using var scene = new TrafficScenes();
            SceneObject player = scene.Player(FarAway);
            AIWaypoint[] lane = scene.Lane(20f, 200f);
            scene.AddCar(new Vector3(0f, 0f, 120f), lane[^1].Transform, player.Transform, maxVelocity: 0);
            AIVehicle car = scene.AddCar(Vector3.Zero, lane[0].Transform, player.Transform, maxVelocity: 50);
            car.distanceToSimplify = banded ? 10_000 : 0;
            scene.RunFor(20f);
            Assert.Equal(banded ? AIVehicle.FarFrames : 1, car.StepFrames);
            Assert.Empty(scene.Test.Errors);
            return car.Transform.Position.Z;
        }).ToArray();

        float front = 120f - TrafficScenes.CarLength;
        Assert.InRange(stops[0], front - 5f, front);
        Assert.InRange(stops[1], stops[0] - 0.5f, front);
    }

    /// <summary>A square of four waypoints 60 m a side and a car going round it; with the bands on, the player is kilometres away.</summary>
    private sealed class LoopScene : IDisposable
    {
        public LoopScene(bool banded)
        {
            Scene = new TrafficScenes();
            Player = Scene.Player(FarAway);
            AIWaypoint[] corners =
            {
                Scene.Waypoint(new Vector3(0f, 0f, 60f)), Scene.Waypoint(new Vector3(60f, 0f, 60f)),
                Scene.Waypoint(new Vector3(60f, 0f, 0f)), Scene.Waypoint(Vector3.Zero),
            };
            for (int i = 0; i < corners.Length; i++) TrafficScenes.Link(corners[i], corners[(i + 1) % corners.Length]);
            Car = Scene.AddCar(new Vector3(0f, 0f, 5f), corners[0].Transform, Player.Transform, maxVelocity: 50);
            Car.distanceToSimplify = banded ? 10_000 : 0;
        }

        public TrafficScenes Scene { get; }
        public SceneObject Player { get; }
        public AIVehicle Car { get; }

        public void Dispose() => Scene.Dispose();
    }
}
