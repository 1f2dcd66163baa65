using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>The two front wheels that <see cref="TesteSuspUI"/> drives.</summary>
public sealed class CollidersWheels
{
    public WheelCollider? FL;
    public WheelCollider? FR;
}
