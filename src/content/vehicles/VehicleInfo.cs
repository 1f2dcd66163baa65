using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// What the showroom and the driving scripts need to know about one vehicle. Sizes are in
/// metres: Length and Width are the body's (mirrors and wheel-arch flares stick out a little
/// beyond Width), Height is the top of the vehicle standing on the road, Track is the distance
/// between the left and right wheel centres.
/// </summary>
public sealed record VehicleInfo(
    int Number,
    string Name,
    float Price,
    float Length,
    float Width,
    float Height,
    float WheelBase,
    float Track,
    float WheelRadius,
    Color BodyColor,
    int Doors,
    TrunkKind Trunk)
{
    /// <summary>The boot's open rotation: a lid or hatch lifts, a tailgate drops.</summary>
    public Vector3 TrunkOpen => Trunk == TrunkKind.Tailgate ? VehicleParts.TailgateOpen : VehicleParts.TrunkLidOpen;

    /// <summary>The open rotation (Euler degrees) of one of <see cref="VehicleParts.OpeningParts"/>.</summary>
    public Vector3 OpenRotation(string part) => part switch
    {
        VehicleParts.DoorLeft or VehicleParts.RearDoorLeft => VehicleParts.LeftDoorOpen,
        VehicleParts.DoorRight or VehicleParts.RearDoorRight => VehicleParts.RightDoorOpen,
        VehicleParts.Hood => VehicleParts.HoodOpen,
        VehicleParts.Trunk => TrunkOpen,
        _ => throw new ArgumentException($"\"{part}\" does not open.", nameof(part)),
    };
}
