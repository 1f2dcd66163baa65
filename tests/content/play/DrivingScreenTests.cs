using System.Numerics;
using CityDrive.Game;
using CityDrive.Game.Tests;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Play;

/// <summary>What the player sees of the street once at the wheel: the panels out of the way, the car and the road in view.</summary>
[Collection(StaticState.Name)]
public class DrivingScreenTests
{
    [Fact]
    public void TheGadgetColumnStartsFoldedAndAcessoriosOpensItWithWorkingDoors()
    {
        using CityPlay play = CityPlay.StartDriving();
        Assert.False(play.Shows("Porta E"), "the gadget column is open when the drive starts");

        play.Click("Acessórios");
        play.Click("Porta E");
        play.Frames(120);

        Transform door = play.Vehicle!.GetComponentInChildren<PORTAESQUERDA>()!.Transform;
        Assert.True(Quaternion.Dot(door.LocalRotation, Quaternion.Identity) < 0.99f, "the left door stays shut after its button");
    }

    /// <summary>The garage stands open toward the street: with its door behind the car, neither view may look out from inside it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AtTheGarageDoorTheCameraStaysOutsideWithTheCarInSight(bool farView)
    {
        using CityPlay play = CityPlay.StartDriving();
        if (farView) play.Press(ChaseCamera.ToggleKey);
        play.PutVehicleAt(CidadeScene.GarageExit, Rotations.LookRotation(Vector3.UnitZ, Vector3.UnitY));
        play.Frames(90);

        Vector3 camera = CameraPosition(play);
        Assert.False(Blocked(play, camera, Vector3.UnitY, 30f), $"the camera at {camera} stands under a roof");
        Vector3 car = play.VehiclePosition + Vector3.UnitY;
        Assert.False(Blocked(play, camera, car - camera, Vector3.Distance(car, camera)), $"something solid stands between the camera at {camera} and the car");
    }

    /// <summary>Backed up to a building, the camera is pulled in by the wall and must still see over the car to the road ahead.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackedUpToAWallTheCameraStillSeesTheRoadAheadOverTheCar(bool farView)
    {
        using CityPlay play = CityPlay.StartDriving();
        if (farView) play.Press(ChaseCamera.ToggleKey);
        // A building's front on the north side of the street in front of the garage.
        Vector3 street = CidadeScene.GarageExit + new Vector3(60f, 1f, 0f);
        Assert.True(play.World.Physics.Raycast(street, Vector3.UnitZ, 20f, out RaycastHit facade, play.Vehicle), "no building north of the street");
        Vector3 away = -Vector3.UnitZ;
        play.PutVehicleAt(new Vector3(street.X, 0.02f, facade.Point.Z - 4.5f), Rotations.LookRotation(away, Vector3.UnitY));
        play.Frames(90);

        Vector3 camera = CameraPosition(play);
        Vector3 road = play.VehiclePosition + away * 12f + Vector3.UnitY * 0.05f;
        bool carInTheWay = play.World.Physics.Raycast(camera, road - camera, Vector3.Distance(road, camera), out RaycastHit hit) && hit.Rigidbody != null;
        Assert.False(carInTheWay, $"from {camera} the car hides the road 12 m ahead of it");
    }

    [Fact]
    public void TheCameraStandsFartherBackWhileATrailerIsHitched()
    {
        using CityPlay play = CityPlay.StartDriving();
        play.Frames(90);
        float alone = Vector3.Distance(CameraPosition(play), play.VehiclePosition);

        play.Click("Trabalhos");
        play.Click("Mudança");
        play.Frames(240);
        float towing = Vector3.Distance(CameraPosition(play), play.VehiclePosition);

        Assert.True(towing > alone + 3f, $"the camera stands {towing:F1} m from the car with the trailer, {alone:F1} m without");
    }

    private static Vector3 CameraPosition(CityPlay play) => play.World.FindObjectOfType<ChaseCamera>()!.Transform.Position;

    /// <summary>Whether a wall or roof (no vehicle) lies along the ray.</summary>
    private static bool Blocked(CityPlay play, Vector3 from, Vector3 direction, float distance) =>
        play.World.Physics.Raycast(from, direction, distance, out RaycastHit hit, play.Vehicle) && hit.Rigidbody == null && hit.SceneObject.Layer != TrafficKit.StopLineLayer;
}
