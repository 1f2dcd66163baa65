using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// "R" (the pad's Back) puts a stuck or overturned vehicle back on its wheels on the nearest
/// traffic lane, facing the way the lane runs, at rest.
/// </summary>
public sealed class VehicleRecovery : ScriptComponent
{
    public const string Key = "r";
    public const PadButton Button = PadButton.Back;

    /// <summary>How high above the road the vehicle is set down, so its wheels settle onto it.</summary>
    public const float DropHeight = 0.05f;

    /// <summary>The nearest lane's point and heading for a position; the city's lanes unless set.</summary>
    public Func<Vector3, (Vector3 Point, Vector3 Heading)> Lane = p => NearestLane.To(p, StreetGrid.Default);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key) || Input.GetPadButtonDown(Button)) Recover();
    }

    public void Recover()
    {
        (Vector3 point, Vector3 heading) = Lane(Transform.Position);
        Transform.Position = point + Vector3.UnitY * DropHeight;
        Transform.Rotation = Rotations.LookRotation(heading, Vector3.UnitY);
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
