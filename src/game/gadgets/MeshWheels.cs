using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>The meshes of the two front wheels, as the scenes give them to <see cref="TesteSuspUI"/>.</summary>
public sealed class MeshWheels
{
    public Transform? FL;
    public Transform? FR;
}
