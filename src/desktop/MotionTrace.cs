using System.Globalization;
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Desktop;

/// <summary>
/// With --motion-trace, one line a drawn frame: the frame, where the player's vehicle and the
/// camera were drawn, and the vehicle's speed, so a run can be checked for frames in which what
/// moves stood still or jumped.
/// </summary>
internal sealed class MotionTrace : IDisposable
{
    public const string Header = "frame x y z camera_x camera_y camera_z speed";

    private readonly StreamWriter _writer;
    private Rigidbody? _vehicle;

    private MotionTrace(StreamWriter writer) => _writer = writer;

    public static MotionTrace? Open(string? path)
    {
        if (path == null) return null;
        var trace = new MotionTrace(new StreamWriter(path, append: false));
        trace._writer.WriteLine(Header);
        return trace;
    }

    /// <summary>After the frame is drawn: the player's driven vehicle, if there is one, and the camera.</summary>
    public void Write(World world)
    {
        Rigidbody? vehicle = DrivenVehicle(world);
        Camera? camera = world.Cameras.FirstOrDefault(c => c.IsActiveAndEnabled);
        if (vehicle == null || camera == null) return;
        Vector3 p = world.DrawnPoses.Position(vehicle.Transform);
        Vector3 c = world.DrawnPoses.Position(camera.Transform);
        float speed = vehicle.Velocity.Length();
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{world.Time.FrameCount} {p.X:F4} {p.Y:F4} {p.Z:F4} {c.X:F4} {c.Y:F4} {c.Z:F4} {speed:F4}"));
    }

    public void Dispose() => _writer.Dispose();

    /// <summary>The live dynamic body tagged "Player": the vehicle being driven, not the marker that stands in for it.</summary>
    private Rigidbody? DrivenVehicle(World world)
    {
        if (_vehicle is { IsActiveAndEnabled: true, IsKinematic: false }) return _vehicle;
        _vehicle = null;
        foreach (SceneObject tagged in world.FindAllWithTag("Player"))
        {
            if (tagged.GetComponent<Rigidbody>() is { IsKinematic: false } body) return _vehicle = body;
        }
        return null;
    }
}
