/*
 * Drops a four-wheeled car onto a floor and checks how its wheel colliders carry, drive, steer and
 * brake it. LoadCar builds the scene for each test; the test then steps frames until the car has
 * settled, since the wheels need ground contact and a steady ride height before a measurement
 * means anything. After that it sets torque, brake, steering or suspension on the wheels, steps
 * on, and compares the car's pose and velocity with limits. Front and rear wheels are told apart
 * by the sign of their local Z, and torques stay set until a test changes them.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Physics;

public class WheelTests
{
    /// <summary>
    /// Shared by LoadCar and the check that a wheel resting on the flat floor has its centre this
    /// far above it.
    /// </summary>
    private const float Radius = 0.35f;

    [Fact]
    public void FourWheelCarSettlesOnItsSuspension()
    {
        using var t = new TestWorld();
        SceneObject car = LoadCar(t, suspension: 0.3f);
        var body = car.GetComponent<Rigidbody>()!;
        // Starts at the drop height of 1.2 m. The car begins at rest, so rising above that would
        // mean the suspension had added energy.
        float highest = car.Transform.Position.Y;
        for (int i = 0; i < 180; i++)
        {
            t.Frame();
            highest = MathF.Max(highest, car.Transform.Position.Y);
        }
        // Measured again 60 frames later to tell a car at rest from one still sinking or bouncing.
        // The underside of the box is 0.25 m below this point, half of its 0.5 m height.
        float settled = car.Transform.Position.Y;
        t.Frames(60);

        Assert.True(highest <= 1.2f + 0.01f, $"rose to {highest}");
        Assert.Equal(settled, car.Transform.Position.Y, 0.005f);
        Assert.True(MathF.Abs(body.Velocity.Y) < 0.02f, $"velocity {body.Velocity}");
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.999f);
        foreach (WheelCollider wheel in car.GetComponentsInChildren<WheelCollider>())
        {
            Assert.True(wheel.IsGrounded);
            // Away from both ends of the range: the spring carries the load, neither hanging free
            // nor pressed to its stop.
            Assert.InRange(wheel.Compression, 0.05f, 0.95f);
            Assert.Equal(Radius, wheel.WheelCenter.Y, 0.01f);
            Assert.Equal(0f, wheel.ContactPoint.Y, 0.001f);
        }
        // The body hangs on its wheels, clear of the floor.
        Assert.True(settled - 0.25f > 0.1f, $"car at {settled}");
    }

    [Fact]
    public void RaisingTheSuspensionLiftsTheCarWithoutLaunchingIt()
    {
        using var t = new TestWorld();
        SceneObject car = LoadCar(t, suspension: 0.1f);
        var body = car.GetComponent<Rigidbody>()!;
        WheelCollider[] wheels = car.GetComponentsInChildren<WheelCollider>();
        t.Frames(180);
        float before = car.Transform.Position.Y;

        // The distance grows by 0.4 m, which at 1 m/s takes 0.4 s, so the easing is over well
        // before the loop ends.
        foreach (WheelCollider wheel in wheels) wheel.SuspensionDistance = 0.5f;
        float fastestUp = 0f;
        for (int i = 0; i < 180; i++)
        {
            t.Frame();
            fastestUp = MathF.Max(fastestUp, body.Velocity.Y);
        }

        Assert.All(wheels, w => Assert.Equal(0.5f, w.SuspensionDistance));
        Assert.All(wheels, w => Assert.Equal(0.5f, w.EffectiveSuspensionDistance));
        // Eased in at 1 m/s, half of which lifts the body (the spring aims at mid-travel); a jump of
        // the whole 0.4 m at once throws it up at about twice that.
        Assert.True(fastestUp < 0.75f, $"rose at {fastestUp} m/s");
        // Half of the extra 0.4 m would lift the body by about 0.2 m; 0.15 leaves room for the
        // spring settling differently.
        Assert.True(car.Transform.Position.Y - before > 0.15f, $"from {before} to {car.Transform.Position.Y}");
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void SuspensionChangeIsEasedInAtItsOwnPace()
    {
        using var t = new TestWorld();
        SceneObject car = LoadCar(t, suspension: 0.1f);
        WheelCollider wheel = car.GetComponentInChildren<WheelCollider>()!;
        t.Frames(30);

        // From 0.1 m, ten steps add 0.2 m and give 0.3. The tolerance of 0.021 lets the count be
        // one step of 0.02 m off. SuspensionDistance reads back the target at once, while the
        // effective value is still on its way.
        wheel.SuspensionDistance = 0.5f;
        t.Frames(12);

        // Ten steps of 0.02 s at 1 m/s: a fifth of a metre on.
        Assert.Equal(0.3f, wheel.EffectiveSuspensionDistance, 0.021f);
        Assert.Equal(0.5f, wheel.SuspensionDistance);
    }

    [Fact]
    public void DriveTorqueMovesTheCarForwardAndBrakesStopIt()
    {
        using var t = new TestWorld();
        SceneObject car = LoadCar(t, suspension: 0.3f);
        var body = car.GetComponent<Rigidbody>()!;
        WheelCollider[] wheels = car.GetComponentsInChildren<WheelCollider>();
        t.Frames(120);

        // Drives the axle at z = -1.4. Set once, the torque goes on acting over the following
        // frames.
        foreach (WheelCollider rear in wheels.Where(w => w.Transform.LocalPosition.Z < 0f)) rear.MotorTorque = 1500f;
        t.Frames(120);

        // Projected onto the car's own axes, so the result does not depend on which way it has
        // come to face.
        float forward = Vector3.Dot(body.Velocity, car.Transform.Forward);
        float sideways = Vector3.Dot(body.Velocity, car.Transform.Right);
        Assert.True(forward > 5f, $"forward {forward}");
        Assert.True(MathF.Abs(sideways) < 0.2f, $"sideways {sideways}");
        Assert.All(wheels, w => Assert.True(w.Rpm > 0f));
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.99f);

        foreach (WheelCollider wheel in wheels)
        {
            // The motor has to be cleared as well, or the rear wheels would go on pushing against
            // their brakes.
            wheel.MotorTorque = 0f;
            wheel.BrakeTorque = 3000f;
        }
        t.Frames(240);

        Assert.True(body.Velocity.Length() < 0.1f, $"still at {body.Velocity}");
    }

    /// <summary>A positive angle is clockwise seen from above: toward the car's right, which faces -X at the start.</summary>
    [Theory]
    [InlineData(20f, 1)]
    [InlineData(-20f, -1)]
    public void SteeredFrontWheelsTurnTheCarTowardTheirAngle(float steer, int towardRight)
    {
        using var t = new TestWorld();
        SceneObject car = LoadCar(t, suspension: 0.3f);
        WheelCollider[] wheels = car.GetComponentsInChildren<WheelCollider>();
        t.Frames(120);
        Vector3 start = car.Transform.Position;
        // Kept from before the turn, because the car's own right swings round with it. Heading and
        // path are both measured against this fixed direction.
        Vector3 right = car.Transform.Right;

        foreach (WheelCollider wheel in wheels)
        {
            if (wheel.Transform.LocalPosition.Z > 0f) wheel.SteerAngle = steer;
            else wheel.MotorTorque = 600f;
        }
        WheelCollider front = wheels.First(w => w.Transform.LocalPosition.Z > 0f);
        // Read before the next frame, so the drawn wheel has to show the new angle at once. At 20°
        // its forward leans sin 20° = 0.34 to the side, just over the 0.3 asked for below;
        // towardRight flips the sign for the left turn.
        front.GetWorldPose(out _, out Quaternion drawn);
        t.Frames(150);

        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, drawn), right) * towardRight > 0.3f, $"drawn wheel faces {Vector3.Transform(Vector3.UnitZ, drawn)}");
        Assert.True(Vector3.Dot(car.Transform.Forward, right) * towardRight > 0.2f, $"heading {car.Transform.Forward}");
        Assert.True(Vector3.Dot(car.Transform.Position - start, right) * towardRight > 1f, $"at {car.Transform.Position}");
    }

    /// <summary>Either axle driven, the car runs straight: no wheel pulls it round.</summary>
    [Theory]
    [InlineData(false, 800f)]
    [InlineData(false, 1500f)]
    [InlineData(true, 1500f)]
    public void CarUnderDriveTorqueKeepsItsHeading(bool frontDriven, float torque)
    {
        using var t = new TestWorld();
        SceneObject car = LoadCar(t, suspension: 0.3f);
        WheelCollider[] wheels = car.GetComponentsInChildren<WheelCollider>();
        t.Frames(120);
        // The comparison with zero binds tighter than ==, so this picks the wheels in front when
        // frontDriven is true and those behind when it is false.
        foreach (WheelCollider wheel in wheels.Where(w => w.Transform.LocalPosition.Z > 0f == frontDriven)) wheel.MotorTorque = torque;
        t.Frames(30);
        // Taken with the torque already on, so the heading check covers the steady run and not the
        // first pull. The sideways check is stricter in time: it measures from x = 0, where the
        // car was dropped.
        float before = Heading(car);

        t.Frames(240);

        Assert.True(MathF.Abs(Heading(car) - before) < 0.05f, $"turned from {before} to {Heading(car)} degrees");
        Assert.True(MathF.Abs(car.Transform.Position.X) < 0.01f, $"drifted to {car.Transform.Position}");
    }

    /// <summary>
    /// Named for the way the car faces. It looks along +Z, and turning by -8° about X lifts that
    /// direction by sin 8° = 0.14 per metre, so the negative angle is the uphill one. Across tilts
    /// the floor about Z, raising the +X side.
    /// </summary>
    public enum Ground { Flat, Uphill, Downhill, Across }

    /// <summary>Brakes on from the drop: once settled, the car holds on the flat and on an 8° slope facing up, down or across it.</summary>
    [Theory]
    [InlineData(Ground.Flat)]
    [InlineData(Ground.Uphill)]
    [InlineData(Ground.Downhill)]
    [InlineData(Ground.Across)]
    public void BrakedCarStandsStill(Ground ground)
    {
        using var t = new TestWorld();
        Quaternion slope = ground switch
        {
            Ground.Uphill => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -8f * Rotations.Deg2Rad),
            Ground.Downhill => Quaternion.CreateFromAxisAngle(Vector3.UnitX, 8f * Rotations.Deg2Rad),
            Ground.Across => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 8f * Rotations.Deg2Rad),
            _ => Quaternion.Identity,
        };
        SceneObject car = LoadCar(t, suspension: 0.3f, slope);
        foreach (WheelCollider wheel in car.GetComponentsInChildren<WheelCollider>()) wheel.BrakeTorque = 3000f;
        t.Frames(180);
        // Taken after the drop has settled, so that what is compared is creep alone: under 2 mm
        // over the next 300 frames.
        Vector3 held = car.Transform.Position;

        t.Frames(300);

        Assert.True(Vector3.Distance(held, car.Transform.Position) < 0.002f, $"crept from {held} to {car.Transform.Position}");
        Assert.True(car.GetComponent<Rigidbody>()!.Velocity.Length() < 0.001f, $"moving at {car.GetComponent<Rigidbody>()!.Velocity}");
    }

    /// <summary>
    /// Degrees from +Z toward +X: a forward of (1, 0, 0) gives 90, and a turn to the car's right,
    /// toward -X, gives a negative value. It jumps at ±180, far from the headings compared here.
    /// </summary>
    private static float Heading(SceneObject car) => MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z) * Rotations.Rad2Deg;

    /// <summary>A low volume is below the wheels' mount points, a tall one around them.</summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(1.5f)]
    public void CarDrivesThroughAStopLineWithoutRidingUpIt(float height)
    {
        using var t = new TestWorld();
        SceneObject car = LoadCar(t, suspension: 0.3f);
        // Stands on the floor from z = 9.5 to 10.5 and is wider than the car, so neither side can
        // pass beside it. On this layer rays meet it but bodies do not, so a wheel that took it
        // for ground would climb it.
        PhysicsScenes.StaticBox(t.World, "StopLine", new Vector3(0f, height / 2f, 10f), new Vector3(6f, height, 1f), Layers.RaysOnly);
        WheelCollider[] wheels = car.GetComponentsInChildren<WheelCollider>();
        t.Frames(120);
        float rideHeight = car.Transform.Position.Y;

        foreach (WheelCollider rear in wheels.Where(w => w.Transform.LocalPosition.Z < 0f)) rear.MotorTorque = 800f;
        float highest = rideHeight;
        for (int i = 0; i < 240; i++)
        {
            t.Frame();
            highest = MathF.Max(highest, car.Transform.Position.Y);
        }

        // With its centre at 14 the car's tail is at 12, so the whole car has passed the volume.
        Assert.True(car.Transform.Position.Z > 14f, $"at {car.Transform.Position}");
        Assert.True(highest - rideHeight < 0.03f, $"rose {highest - rideHeight} m");
    }

    /// <summary>A 1000 kg car on four wheels, dropped from 1.2 m onto a floor, which may be tilted about the origin.</summary>
    private static SceneObject LoadCar(TestWorld t, float suspension, Quaternion? slope = null)
    {
        Quaternion tilt = slope ?? Quaternion.Identity;
        t.Load("S", w =>
        {
            Transform floor = PhysicsScenes.Floor(w, 400f).Transform;
            floor.Rotation = tilt;
            // The position is turned together with the rotation, so the floor pivots about the
            // origin; turning the rotation alone would pivot it about its own centre. The car gets
            // the same turn and so starts at the same height, square to the slope.
            floor.Position = Vector3.Transform(floor.Position, tilt);
            SceneObject car = w.CreateObject("Car");
            car.Transform.Position = Vector3.Transform(new Vector3(0f, 1.2f, 0f), tilt);
            car.Transform.Rotation = tilt;
            car.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.8f, 0.5f, 4f));
            car.AddComponent<Rigidbody>(r =>
            {
                r.Mass = 1000f;
                // Lower than the underside of the box, which is at -0.25, to keep the car from
                // tipping over.
                r.CenterOfMass = new Vector3(0f, -0.3f, 0f);
            });
            foreach (var (x, z) in new[] { (-0.8f, 1.4f), (0.8f, 1.4f), (-0.8f, -1.4f), (0.8f, -1.4f) })
            {
                SceneObject mount = w.CreateObject("Wheel", car);
                // Level with the underside of the box. The tests rely on z being positive for the
                // front pair and negative for the rear one.
                mount.Transform.LocalPosition = new Vector3(x, -0.25f, z);
                mount.AddComponent<WheelCollider>(wheel =>
                {
                    wheel.Radius = Radius;
                    wheel.SuspensionDistance = suspension;
                });
            }
        });
        return t.World.Find("Car")!;
    }
}
