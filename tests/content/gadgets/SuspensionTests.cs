/*
 * Moves the height slider and measures what happens to the body and wheels of a started vehicle.
 * Heights are taken at rest first and compared after enough frames for the suspension to settle.
 * Axles fixes two points on the body at rest and Height follows them afterwards, which separates a
 * level lift from a tilt. Other tests cover the lowest setting, a dance on top of a raised body,
 * and vehicles that bring their own wheel colliders.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Gadgets;

public sealed class SuspensionTests : IDisposable
{
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    public static IEnumerable<object[]> Numbers => Enumerable.Range(0, VehicleModels.Count).Select(n => new object[] { n });

    // The body rises by half of each metre of suspension travel, where the springs hold the wheels.
    [Theory]
    [InlineData(0, 0.5f, 0.25f, 0.25f)]
    [InlineData(0, 0.1f, 0.05f, 0.05f)]
    [InlineData(9, -0.2f, -0.1f, -0.1f)]
    [InlineData(GadgetKit.FrontSuspensionVehicle, 0.5f, 0.1f, 0f)]
    [InlineData(GadgetKit.FrontSuspensionVehicle, 0.4f, 0.05f, 0f)]
    public void TheSliderRaisesAndLowersTheBodyOverWheelsThatStayOnTheRoad(int number, float slider, float frontRise, float rearRise)
    {
        GadgetScene scene = GadgetScene.Load(_test, number);
        SceneObject vehicle = scene.Start(0);
        (Vector3 front, Vector3 rear) = Axles(vehicle);
        // Both resting heights and the wheel positions must be read before the slider moves, as
        // every later check is a difference from them.
        float frontAtRest = Height(vehicle, front), rearAtRest = Height(vehicle, rear);
        Vector3[] wheels = Wheels(vehicle).Select(w => w.Position).ToArray();

        scene.Widget<UiSlider>(GadgetKit.HeightSliderName).Value = slider;
        _test.Frame();
        // The wheels take up new travel at a metre a second, so the body moves half as fast.
        Assert.InRange(MathF.Abs(Height(vehicle, front) - frontAtRest), 0f, 0.5f * TestWorld.FrameTime + 1e-4f);
        // The longest travel in the data, 0.5 m, takes half a second at that speed, so the body is
        // at rest again when it is measured.
        _test.Frames(120);

        Assert.Equal(frontRise, Height(vehicle, front) - frontAtRest, 0.002f);
        Assert.Equal(rearRise, Height(vehicle, rear) - rearAtRest, 0.002f);
        // Compared exactly: the wheels may not shift at all while the body moves.
        Assert.Equal(wheels, Wheels(vehicle).Select(w => w.Position));
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void FullyLoweredTheBodySitsJustAboveTheRoad(int number)
    {
        GadgetScene scene = GadgetScene.Load(_test, number);
        SceneObject vehicle = scene.Start(0);
        float clearance = GadgetScene.Lowest(GadgetScene.Body(vehicle));

        scene.Widget<UiSlider>(GadgetKit.HeightSliderName).Value = GadgetKit.HeightMin;
        _test.Frames(120);

        float lowered = GadgetScene.Lowest(GadgetScene.Body(vehicle));
        // The body must come down by at least 3 cm and still keep 1.5 cm of air under its lowest
        // drawn point.
        Assert.InRange(lowered, 0.015f, clearance - 0.03f);
    }

    [Fact]
    public void ADanceMovesTheRaisedBodyAndPararLeavesItRaised()
    {
        GadgetScene scene = GadgetScene.Load(_test, 0);
        SceneObject vehicle = scene.Start(0);
        Transform body = GadgetScene.Body(vehicle);
        float rest = body.LocalPosition.Y;
        scene.Widget<UiSlider>(GadgetKit.HeightSliderName).Value = GadgetKit.HeightMax;
        _test.Frames(120);
        float raised = body.LocalPosition.Y;
        // The full slider travel of 0.5 m lifts the body by half of that.
        Assert.Equal(rest + 0.25f, raised, 0.002f);

        scene.Click(GadgetKit.DanceButtonName(1));
        var heights = new List<float>();
        for (int i = 0; i < 42; i++)
        {
            _test.Frame();
            heights.Add(body.LocalPosition.Y);
        }
        // The dance has to play on top of the raised height: its low point stays at that height,
        // and its peak is 5 to 9 cm above it. A dance that started from the resting height would
        // fall about 25 cm short.
        Assert.InRange(heights.Min(), raised - 0.001f, raised + 0.01f);
        Assert.InRange(heights.Max(), raised + 0.05f, raised + 0.09f);

        scene.Click(GadgetKit.StopButtonName);
        _test.Frame();
        // One frame after the stop button the body must be back at the raised height, not at rest.
        Assert.Equal(raised, body.LocalPosition.Y, 1e-4f);
    }

    /// <summary>A vehicle that its driving controller has put on wheels of its own and a body that the physics carries.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSliderDrivesTheWheelsTheVehicleHasOrFourOnItsWheelObjects(bool hasWheels)
    {
        // This callback runs before the vehicle is equipped, so the suspension finds the four
        // colliders already in place and must use them.
        GadgetScene scene = GadgetScene.Load(_test, vehicle =>
        {
            if (!hasWheels) return;
            vehicle.AddComponent<Rigidbody>(r => r.UseGravity = false);
            foreach (Transform wheel in Wheels(vehicle))
            {
                // The name prefix lets the checks below tell these colliders from ones that
                // equipping creates.
                SceneObject mount = vehicle.World.CreateObject("Suspensao" + wheel.SceneObject.Name, vehicle);
                mount.Transform.LocalPosition = wheel.LocalPosition + new Vector3(0f, 0.2f, 0f);
                mount.AddComponent<WheelCollider>(w => w.SuspensionDistance = 0.4f);
            }
        }, 0);
        SceneObject vehicle = scene.Start(0);
        Vector3 rest = GadgetScene.Body(vehicle).LocalPosition;

        scene.Widget<UiSlider>(GadgetKit.HeightSliderName).Value = 0.2f;
        _test.Frames(30);

        WheelCollider[] all = vehicle.GetComponentsInChildren<WheelCollider>();
        Assert.Equal(4, all.Length);
        // The slider value is added to the starting distance: 0.4 + 0.2 = 0.6 with the vehicle's
        // own wheels, 0.3 + 0.2 = 0.5 with the created ones.
        Assert.All(all, w => Assert.Equal((hasWheels ? 0.4f : 0.3f) + 0.2f, w.SuspensionDistance, 1e-6f));
        Assert.All(all, w => Assert.Equal(hasWheels, w.SceneObject.Name.StartsWith("Suspensao")));
        if (!hasWheels) Assert.All(all, w => Assert.Equal(VehicleModels.Info(0).WheelRadius, w.Radius));
        // Where the physics carries the vehicle, the springs lift it all; the body stays put on it.
        Assert.Equal(hasWheels, GadgetScene.Body(vehicle).LocalPosition == rest);
    }

    private static IEnumerable<Transform> Wheels(SceneObject vehicle) => VehicleParts.Wheels.Select(w => vehicle.Transform.FindChild(w)!);

    /// <summary>Points on the front and rear axle lines in the body's own frame, as it rests.</summary>
    private static (Vector3 Front, Vector3 Rear) Axles(SceneObject vehicle)
    {
        // Call this before the slider moves. The points are stored in body space, so they travel
        // with the body, and X is set to zero to put them on the centre line.
        Transform body = GadgetScene.Body(vehicle);
        Vector3 front = body.InverseTransformPoint(vehicle.Transform.FindChild(VehicleParts.WheelFrontLeft)!.Position);
        Vector3 rear = body.InverseTransformPoint(vehicle.Transform.FindChild(VehicleParts.WheelRearLeft)!.Position);
        return (front with { X = 0f }, rear with { X = 0f });
    }

    /// <summary>The height of a point of the body in the vehicle's own frame.</summary>
    private static float Height(SceneObject vehicle, Vector3 bodyPoint) =>
        vehicle.Transform.InverseTransformPoint(GadgetScene.Body(vehicle).TransformPoint(bodyPoint)).Y;
}
