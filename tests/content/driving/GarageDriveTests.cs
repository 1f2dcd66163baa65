/*
 * Loads the whole city scene and follows the step from the garage's showroom to driving.
 * StartDrive picks a vehicle and starts it the way the selection component does; the tests then
 * check that camera, player tag, marker, speed text, traffic and culling have gone over to that
 * vehicle. The class belongs to a collection that keeps its tests from running side by side,
 * because they share static state.
 */
using System.Numerics;
using CityDrive.Content.Tests.City;
using CityDrive.Game;
using CityDrive.Game.Tests;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Driving;

/// <summary>Bringing a vehicle out of the city's garage and driving off in it.</summary>
[Collection(StaticState.Name)]
public class GarageDriveTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the reset runs before every one of them.
    /// </summary>
    public GarageDriveTests() => StaticState.Reset();

    private static TestWorld City()
    {
        TestWorld t = CityWorld.Create();
        t.World.Scenes.LoadScene(CidadeScene.Name);
        t.Frames(2);
        return t;
    }

    /// <summary>
    /// Expects a freshly loaded city with the first vehicle selected: each Proximo moves on by one,
    /// so number 4 takes four calls. The vehicle is looked up by name only after Começar and thirty
    /// frames, since it does not exist before the drive starts.
    /// </summary>
    private static SceneObject StartDrive(TestWorld t, int number)
    {
        for (int i = 0; i < number; i++) t.World.FindObjectOfType<SeleçaoCarros>()!.Proximo();
        t.Frame();
        t.World.FindObjectOfType<SeleçaoCarros>()!.Começar();
        t.Frames(30);
        return t.World.Find("Dirigivel" + number)!;
    }

    [Fact]
    public void BeforeTheDriveTheShowroomKeepsTheCameraAndAMarkerStandsForThePlayerAtTheGarage()
    {
        using TestWorld t = City();
        SceneObject player = t.World.FindWithTag(DrivableVehicle.PlayerTag)!;
        ChaseCamera chase = t.World.Find("Main Camera")!.GetComponent<ChaseCamera>()!;

        Assert.Equal(PlayerMarker.Name, player.Name);
        Assert.Equal(CidadeScene.GarageTurntable, player.Transform.Position);
        Assert.False(chase.Enabled);
        Assert.All(Enumerable.Range(0, VehicleModels.Count), n => Assert.Null(t.World.Find("Dirigivel" + n)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void StartingTheDriveHandsTheCameraAndThePlayerMarkerToTheVehicleAndShowsItsSpeed(int number)
    {
        using TestWorld t = City();
        SceneObject vehicle = StartDrive(t, number);
        t.World.Input.PressKey("w");
        t.Frames(3 * 60);

        VehicleController controller = vehicle.GetComponent<VehicleController>()!;
        ChaseCamera chase = t.World.Find("Main Camera")!.GetComponent<ChaseCamera>()!;
        SceneObject marker = t.World.FindObjectOfType<PlayerMarker>()!.SceneObject;
        UiText speed = t.World.Find("Velocidade")!.GetComponent<UiText>()!;
        // Points from the camera to the vehicle, so a positive dot product with the vehicle's
        // forward means that the camera is behind it.
        Vector3 behind = vehicle.Transform.Position - chase.Transform.Position;

        Assert.Equal(DrivableVehicle.PlayerTag, vehicle.Tag);
        Assert.True(controller.SpeedKmh > 30f, $"at {controller.SpeedKmh} km/h");
        Assert.True(chase.IsActiveAndEnabled);
        Assert.Same(vehicle.Transform, chase.Target);
        Assert.True(Vector3.Dot(behind, vehicle.Transform.Forward) > 4f, $"camera {behind} from the vehicle");
        Assert.Same(vehicle.Transform, marker.Transform.Parent);
        Assert.Equal(vehicle.Transform.Position, marker.Transform.Position);
        Assert.False(marker.Transform.FindChild("Presenca")!.SceneObject.ActiveSelf);
        // Built from the absolute speed, so the text carries no minus sign when reversing.
        Assert.Equal($"{MathF.Round(MathF.Abs(controller.SpeedKmh))} km/h", speed.Text);
        Assert.True(speed.SceneObject.IsLive);
    }

    [Fact]
    public void TheCityCullsAndSpawnsAroundTheVehicleOnceItDrivesAway()
    {
        using TestWorld t = City();
        SceneObject vehicle = StartDrive(t, 0);
        Otimizacao culling = t.World.FindObjectOfType<Otimizacao>()!;
        AIController traffic = t.World.FindObjectOfType<AIController>()!;
        Vector3 across = StreetGrid.Crossing(5, 5) + new Vector3(-20f, 0.05f, StreetGrid.LaneOffset);
        // The vehicle is set down far from the garage instead of being driven there; the frames
        // that follow let culling and traffic react to its new place.
        vehicle.Transform.Position = across;
        t.Frames(10);

        Assert.Equal(vehicle.Transform.Position, traffic.player!.Position);
        SceneObject[] shown = culling._OBJETOS.Where(o => o.ActiveSelf).ToArray();
        // Assert.All passes on an empty array, so without this line a city with every prop hidden
        // would satisfy the distance check.
        Assert.NotEmpty(shown);
        Assert.All(shown, o => Assert.True(Vector3.Distance(o.Transform.Position, across) < CidadeScene.PropDistance));
        // Asks only that the vehicle is among the tagged objects, not that it is the only one.
        Assert.Contains(t.World.FindAllWithTag(DrivableVehicle.PlayerTag), o => o == vehicle);
    }
}
