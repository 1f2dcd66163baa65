/*
 * Plays the vehicles' dances through the on-screen buttons and checks the motion that results.
 * GadgetScene loads and starts the vehicles and clicks the buttons, while Record runs frames and
 * notes the body's pose after each. The tests use these poses to check that a dance moves, loops,
 * differs from the others and stays clear of the road, and that the stop button restores the rest
 * pose.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Gadgets;

public sealed class DancesTests : IDisposable
{
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    public static IEnumerable<object[]> Numbers => Enumerable.Range(0, VehicleModels.Count).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Numbers))]
    public void EveryDanceMovesTheBodyClearOfTheRoadLoopsAndPararPutsEverythingBack(int number)
    {
        GadgetScene scene = GadgetScene.Load(_test, number);
        SceneObject vehicle = scene.Start(0);
        // The body comes first and the wheels follow, so parts[0] and rest[0] are the body. The
        // rest poses must be taken here, before the first dance moves anything.
        Transform[] parts = VehicleParts.Wheels.Select(w => vehicle.Transform.FindChild(w)!).Prepend(GadgetScene.Body(vehicle)).ToArray();
        (Vector3, Quaternion)[] rest = parts.Select(p => (p.LocalPosition, p.LocalRotation)).ToArray();
        AnimationController[] dances = vehicle.GetComponent<Danca>()!.Anim1;

        for (int dance = 1; dance <= 9; dance++)
        {
            scene.Click(GadgetKit.DanceButtonName(dance));
            int loop = (int)MathF.Round(dances[dance - 1].Length / TestWorld.FrameTime);
            // The ten frames beyond one full loop give the check below something to compare: pose
            // i against pose i + loop for the first ten frames.
            List<(Vector3 Position, Quaternion Rotation)> body = Record(parts[0], loop + 10, out float lowest);

            // Adds shift and turn into one figure, with one unit of angle counting as a
            // centimetre, so a dance that only tilts the body still counts as moving.
            float moved = body.Max(p => Vector3.Distance(p.Position, rest[0].Item1) + 0.01f * GadgetScene.Angle(p.Rotation, rest[0].Item2));
            Assert.True(moved > 0.03f, $"dance {dance} hardly moves the body");
            Assert.True(lowest >= GadgetKit.LowestClearance - 0.002f, $"dance {dance} brings the body to {lowest} m above the road");
            for (int i = 0; i < 10; i++)
            {
                Assert.True(Vector3.Distance(body[i].Position, body[i + loop].Position) < 0.01f, $"dance {dance} does not loop");
            }

            scene.Click(GadgetKit.StopButtonName);
            _test.Frame();
            // Exact equality, for the wheels as well as the body: stopping has to restore the
            // stored pose, not merely come close to it.
            for (int i = 0; i < parts.Length; i++) Assert.Equal(rest[i], (parts[i].LocalPosition, parts[i].LocalRotation));
        }
    }

    [Fact]
    public void TheNineDancesDifferAndTheLastPressedWins()
    {
        GadgetScene scene = GadgetScene.Load(_test, 0);
        SceneObject vehicle = scene.Start(0);
        Transform body = GadgetScene.Body(vehicle);
        var paths = new List<List<(Vector3 Position, Quaternion Rotation)>>();
        for (int dance = 1; dance <= 9; dance++)
        {
            // Stopping first lets each recording begin from rest instead of from the previous
            // dance's pose.
            scene.Click(GadgetKit.StopButtonName);
            _test.Frame();
            scene.Click(GadgetKit.DanceButtonName(dance));
            paths.Add(Record(body, 60, out _));
        }

        for (int a = 0; a < paths.Count; a++)
        {
            for (int b = a + 1; b < paths.Count; b++)
            {
                float apart = paths[a].Zip(paths[b]).Max(p => Vector3.Distance(p.First.Position, p.Second.Position) + 0.01f * GadgetScene.Angle(p.First.Rotation, p.Second.Rotation));
                Assert.True(apart > 0.02f, $"dances {a + 1} and {b + 1} move alike");
            }
        }

        scene.Click(GadgetKit.DanceButtonName(3));
        scene.Click(GadgetKit.DanceButtonName(7));
        // Names is counted from zero while the buttons start at one, so dance 7 is entry 6.
        Assert.Equal(DanceControllers.Names[6], vehicle.GetComponent<Animator>()!.Controller!.Name);
    }

    [Fact]
    public void TheDanceButtonsDriveOnlyTheStartedVehicle()
    {
        GadgetScene scene = GadgetScene.Load(_test, 0, 4);
        // Pressed before any vehicle is started; the check for an empty error list at the end
        // covers this click too.
        scene.Click(GadgetKit.DanceButtonName(2));
        // The argument is a position in the list given to Load, not a model number: 1 starts model
        // 4, and Vehicles[0] stays parked.
        SceneObject started = scene.Start(1);

        scene.Click(GadgetKit.DanceButtonName(5));

        Assert.Equal(DanceControllers.Names[4], started.GetComponent<Animator>()!.Controller!.Name);
        Assert.Equal("Normal", scene.Vehicles[0].GetComponent<Animator>()!.Controller!.Name);
        Assert.Empty(_test.Errors);
    }

    /// <summary>The body's pose at the end of each of the next frames, and how close it came to the road.</summary>
    private List<(Vector3, Quaternion)> Record(Transform body, int frames, out float lowest)
    {
        // The body's points are taken once in its own frame and then carried through each frame's
        // pose, instead of being collected again every frame.
        Vector3[] shape = GadgetScene.Points(body, frame: body);
        var poses = new List<(Vector3, Quaternion)>();
        lowest = float.MaxValue;
        for (int i = 0; i < frames; i++)
        {
            _test.Frame();
            poses.Add((body.LocalPosition, body.LocalRotation));
            // The rotated point's height plus the body's local height gives the height above the
            // vehicle's origin, which is taken as road level.
            foreach (Vector3 p in shape) lowest = MathF.Min(lowest, body.LocalPosition.Y + Vector3.Transform(p, body.LocalRotation).Y);
        }
        return poses;
    }
}
