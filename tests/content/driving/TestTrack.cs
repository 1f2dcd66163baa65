using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Driving;

/// <summary>A flat test floor with one drivable vehicle on it, and ways to hold its controls.</summary>
internal sealed class TestTrack : IDisposable
{
    public const float FloorSize = 6000f;

    private TestTrack(TestWorld test, int number, Action<World>? extra)
    {
        Test = test;
        test.Load("Pista", w =>
        {
            SceneObject floor = w.CreateObject("Piso");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(FloorSize, 1f, FloorSize));
            extra?.Invoke(w);
            Vehicle = DrivableVehicle.Build(w, number, new Vector3(0f, 0.02f, -FloorSize / 2f + 200f), Quaternion.Identity);
        });
        Controller = Vehicle.GetComponent<VehicleController>()!;
        Body = Vehicle.GetComponent<Rigidbody>()!;
    }

    public TestWorld Test { get; }
    public World World => Test.World;
    public SceneObject Vehicle { get; private set; } = null!;
    public VehicleController Controller { get; }
    public Rigidbody Body { get; }
    public float Seconds => World.Time.Time;
    public float Kmh => Controller.SpeedKmh;

    /// <summary>Vehicle <paramref name="number"/> on the floor, settled on its springs.</summary>
    public static TestTrack Load(int number = 0, Action<World>? extra = null)
    {
        var track = new TestTrack(new TestWorld(), number, extra);
        track.Frames(60);
        return track;
    }

    public void Frames(int count) => Test.Frames(count);

    public void Run(float seconds) => Frames((int)MathF.Round(seconds / TestWorld.FrameTime));

    public void Hold(params string[] keys)
    {
        foreach (string key in keys) World.Input.PressKey(key);
    }

    public void Release(params string[] keys)
    {
        foreach (string key in keys) World.Input.ReleaseKey(key);
    }

    /// <summary>Sets the gamepad's left stick and triggers as the desktop would feed them, the right stick at rest.</summary>
    public void Pad(Vector2 leftStick = default, float leftTrigger = 0f, float rightTrigger = 0f) =>
        World.Input.SetPadAxes(leftStick, Vector2.Zero, leftTrigger, rightTrigger);

    /// <summary>Runs frames until <paramref name="done"/> holds, for at most <paramref name="limit"/> seconds; the seconds it took, or infinity.</summary>
    public float RunUntil(Func<bool> done, float limit)
    {
        float start = Seconds;
        while (Seconds - start < limit)
        {
            Test.Frame();
            if (done()) return Seconds - start;
        }
        return float.PositiveInfinity;
    }

    /// <summary>Holds the throttle until the vehicle reaches <paramref name="kmh"/>, then lets go.</summary>
    public void SpeedUpTo(float kmh)
    {
        Hold("w");
        RunUntil(() => Kmh >= kmh, 30f);
        Release("w");
    }

    /// <summary>Heading about the vertical, degrees, positive toward the vehicle's right at the start (-X: its left is +X).</summary>
    public float Heading => MathF.Atan2(-Vehicle.Transform.Forward.X, Vehicle.Transform.Forward.Z) * 57.29578f;

    /// <summary>How far the vehicle has gone to its starting right.</summary>
    public float Rightward => -Vehicle.Transform.Position.X;

    public float Uprightness => Vector3.Dot(Vehicle.Transform.Up, Vector3.UnitY);

    public void Dispose() => Test.Dispose();
}
