/*
 * Soaks a simulated crossing for ten minutes of game time, once per seed, and checks the traffic
 * after every frame. The test itself bounds the number of cars, while Watch follows each car and
 * light from one check to the next. When a light changes, Watch notes which cars must now wait or
 * go, and later checks hold them to it. Totals at the end prove that enough cars came, stopped and
 * started for those checks to mean something.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Traffic;

/// <summary>
/// Ten minutes of game time at a lit crossing with the player standing at its corner: the
/// traffic stays within its limit, stops at red and goes at green, never stands for long with
/// nothing ahead of it, and nothing goes wrong.
/// </summary>
public sealed class CrossingSoakTests
{
    private const float Minutes = 10f;

    // A car this far before the line when its light turns red has room to stop.
    private const float RoomToStop = 6f;

    /// <summary>
    /// Two phases, after which a light has come round to where it was.
    /// </summary>
    private const float LightCycle = FigureEightCrossing.Phase * 2f;

    [Theory]
    [InlineData(1)]
    [InlineData(20250)]
    public void Traffic_at_a_lit_crossing_keeps_to_its_rules_for_ten_minutes(int seed)
    {
        using var test = new TestWorld(seed, withStore: false);
        World world = test.World;
        var crossing = new FigureEightCrossing(world);
        var watch = new Watch(crossing);
        // Every spawn point may add a car on each attempt between two counts.
        int attemptsBetweenChecks = crossing.SpawnPoints.Count * (FigureEightCrossing.TimeToCheck / FigureEightCrossing.TimeToIntantiate + 1);
        // Cars may overshoot the maximum until the next count. With 4 spawn points, a count every
        // 10 and an attempt every 3, that is 4 × (3 + 1) = 16 more.
        int limit = FigureEightCrossing.MaxVehicles + attemptsBetweenChecks;
        int most = 0;

        while (world.Time.Time < Minutes * 60f)
        {
            test.Frame();
            SceneObject[] cars = world.FindAllWithTag("AI");
            most = Math.Max(most, cars.Length);
            Assert.True(cars.Length <= limit, $"{cars.Length} cars at {world.Time.Time} s");
            watch.Check(cars);
        }

        Assert.Empty(test.Errors);
        // The lower bound shows that traffic really built up. An almost empty crossing would keep
        // the rules without testing them.
        Assert.InRange(most, FigureEightCrossing.MaxVehicles / 2, limit);
        Assert.True(watch.Spawned > 40, $"{watch.Spawned} cars in all");
        Assert.True(watch.StoppedAtRed > 10, $"{watch.StoppedAtRed} stops at red");
        Assert.True(watch.WentAtGreen > 10, $"{watch.WentAtGreen} starts at green");
    }

    /// <summary>What each car and light did over the run.</summary>
    private sealed class Watch(FigureEightCrossing crossing)
    {
        /// <summary>
        /// Entries stay after a car is gone, so the size of the dictionary is the number of cars
        /// seen over the whole run.
        /// </summary>
        private readonly Dictionary<SceneObject, CarTrack> _cars = new();
        /// <summary>
        /// Starts as not red, so a light that is red at the first check counts as having just
        /// turned red.
        /// </summary>
        private readonly bool[] _red = new bool[crossing.Approaches.Length];
        private readonly List<(SceneObject Car, int Approach)> _mustWait = new();
        private readonly List<(SceneObject Car, int Approach, float Until)> _mustGo = new();

        public int Spawned => _cars.Count;
        public int StoppedAtRed { get; private set; }
        public int WentAtGreen { get; private set; }

        /// <summary>
        /// Must run after each frame, and its order matters: car tracks are updated first because
        /// TurnedGreen reads them, then the lights, then the cars that have to wait or go.
        /// </summary>
        public void Check(SceneObject[] cars)
        {
            World world = crossing.Player.World;
            float now = world.Time.Time;
            foreach (SceneObject car in cars)
            {
                if (!_cars.TryGetValue(car, out CarTrack? track)) _cars[car] = track = new CarTrack(car.Transform.Position, now);
                // A move of more than 1 mm counts. Position changes just then, so slow creeping
                // adds up until it counts as movement.
                if (Vector3.DistanceSquared(track.Position, car.Transform.Position) > 1e-6f) (track.Position, track.MovingAt) = (car.Transform.Position, now);
                // Two full light cycles give a waiting car time to get away, so standing longer
                // needs something in front of it.
                if (now - track.MovingAt > 2f * LightCycle) Assert.True(SomethingAhead(car), $"{car.Name} has stood with nothing ahead since {track.MovingAt} s");
            }
            for (int a = 0; a < _red.Length; a++)
            {
                // The light's collider is enabled while it is red, which is how the test reads its
                // state.
                bool red = crossing.Lights.trafficLights[a].collider!.Enabled;
                if (red && !_red[a]) TurnedRed(cars, a);
                if (!red && _red[a]) TurnedGreen(cars, a, now);
                _red[a] = red;
            }
            foreach ((SceneObject car, int a) in _mustWait)
            {
                // The light states above are already new, so a car is no longer held to a red that
                // has just ended.
                if (car.IsDestroyed || !_red[a]) continue;
                Assert.True(Along(car, a) < 0f, $"{car.Name} ran the red light of approach {a} at {now} s");
            }
            _mustWait.RemoveAll(w => w.Car.IsDestroyed || !_red[w.Approach]);
            // Runs backwards so that removing an entry does not shift those still to be visited.
            for (int i = _mustGo.Count - 1; i >= 0; i--)
            {
                (SceneObject car, int a, float until) = _mustGo[i];
                // A car that was removed from the world counts as having gone, like one whose
                // front is more than 0.5 past the line.
                if (car.IsDestroyed || Along(car, a) > 0.5f)
                {
                    WentAtGreen++;
                    _mustGo.RemoveAt(i);
                    continue;
                }
                Assert.True(now < until, $"{car.Name} did not go at the green light of approach {a}");
            }
        }

        private void TurnedRed(SceneObject[] cars, int a)
        {
            foreach (SceneObject car in cars)
            {
                // Cars nearer than RoomToStop are left out, since they may be unable to stop and
                // can rightly cross.
                if (OnApproach(car, a) && Along(car, a) < -RoomToStop) _mustWait.Add((car, a));
            }
        }

        private void TurnedGreen(SceneObject[] cars, int a, float now)
        {
            foreach (SceneObject car in cars)
            {
                float along = Along(car, a);
                // Picks cars standing with their front in the last 3 before the line. The lookup
                // cannot fail, because Check has already added a track for every car it was given.
                if (!OnApproach(car, a) || along > 0f || along < -3f || !_cars[car].Standing(now)) continue;
                StoppedAtRed++;
                // The car has one phase to get going, after which Check fails the test.
                _mustGo.Add((car, a, now + FigureEightCrossing.Phase));
            }
        }

        /// <summary>How far the car's front is past the near side of the approach's stop line.</summary>
        private float Along(SceneObject car, int a)
        {
            TrafficApproach approach = crossing.Approaches[a];
            Vector3 front = car.Transform.Position + car.Transform.Forward * (car.GetComponent<BoxCollider>()!.Size.Z / 2f);
            // Negative before the line and positive past it. The 0.2 moves the reference from
            // StopLine to its near side, so a front 1 short of StopLine gives -0.8.
            return Vector3.Dot(front - approach.StopLine, Vector3.Normalize(approach.Heading)) + 0.2f;
        }

        private bool OnApproach(SceneObject car, int a)
        {
            TrafficApproach approach = crossing.Approaches[a];
            Vector3 heading = Vector3.Normalize(approach.Heading);
            Vector3 offset = car.Transform.Position - approach.StopLine;
            // Removing the part along the heading leaves the sideways distance: an offset of 10
            // back and 1 to the side gives 1.
            float across = (offset - heading * Vector3.Dot(offset, heading)).Length();
            // The car must be within half the lane's width, point within about 26 degrees of the
            // heading and be less than 60 before the line. Cars past the line also qualify, so
            // callers check Along too.
            return across < approach.Width / 2f && Vector3.Dot(car.Transform.Forward, heading) > 0.9f && Vector3.Dot(offset, heading) > -60f;
        }

        private static bool SomethingAhead(SceneObject car)
        {
            AIVehicle driver = car.GetComponent<AIVehicle>()!;
            Vector3 origin = driver.sensorStartPosition!.Position;
            Transform t = car.Transform;
            // Casts rays 5 long from the driver's own sensor, straight ahead and 22 degrees to
            // either side. One hit is enough to excuse the standing.
            foreach (float degrees in new[] { 0f, 22f, -22f })
            {
                Vector3 direction = Vector3.Transform(t.Forward, Quaternion.CreateFromAxisAngle(t.Up, degrees * Rotations.Deg2Rad));
                if (car.World.Physics.Raycast(origin, direction, 5f, car)) return true;
            }
            return false;
        }
    }

    private sealed class CarTrack(Vector3 position, float now)
    {
        public Vector3 Position = position;
        /// <summary>
        /// Starts at the time of first sight, so a new car is not taken for one that has long been
        /// standing.
        /// </summary>
        public float MovingAt = now;

        /// <summary>
        /// Half a second without movement separates a stopped car from one that is just passing
        /// slowly.
        /// </summary>
        public bool Standing(float now) => now - MovingAt > 0.5f;
    }
}
