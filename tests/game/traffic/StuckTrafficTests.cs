using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game.Tests.Traffic;

/// <summary>A car stuck for longer than its patience goes only where nobody could see it go.</summary>
public sealed class StuckTrafficTests
{
    private const int Patience = 90;
    private const float DrawDistance = 180f;
    private static readonly Vector3 CarAt = new(0f, 0f, 300f);

    /// <summary>
    /// The car stands 300 m up the road from the player, behind a blocker, with a camera (or none)
    /// placed and turned as each row says; only out of the camera's view and past the draw
    /// distance from it does it go.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true, false)]       // far, but straight ahead in the picture
    [InlineData(0f, 180f, true, true)]      // far and behind the camera
    [InlineData(200f, 180f, true, false)]   // behind the camera but within the draw distance: a look round finds it
    [InlineData(200f, 0f, true, false)]     // near and in the picture
    [InlineData(0f, 90f, true, true)]       // far and off to the side of a wide window
    [InlineData(0f, 0f, false, true)]       // no camera: nothing is drawn
    public void AStuckCarGoesOnlyOutOfTheCamerasViewAndBeyondTheDrawDistance(float cameraZ, float cameraYaw, bool camera, bool goes)
    {
        using var scene = new TrafficScenes();
        scene.World.Graphics.QualityLevels = new[] { new QualityLevel("Baixo", 1024, false, false, DrawDistance) };
        if (camera)
        {
            SceneObject view = scene.World.CreateObject("Camera");
            view.Transform.Position = new Vector3(0f, 2f, cameraZ);
            view.Transform.Rotation = Rotations.Euler(0f, cameraYaw, 0f);
            view.AddComponent<Camera>(c => c.FarClip = 1200f);
        }
        scene.Blocker(CarAt + new Vector3(0f, 1f, 3f), new Vector3(3f, 2f, 0.5f));
        AIWaypoint ahead = scene.Waypoint(CarAt + new Vector3(0f, 0f, 50f));
        AIVehicle car = scene.AddCar(CarAt, ahead.Transform);
        car.timeToDestroyStuck = Patience;
        car.distanceToDestroyStuck = 80;

        scene.RunFor(Patience - 5f);
        Assert.False(car.SceneObject.IsDestroyed, "gone before its patience ran out");
        scene.RunFor(15f);

        Assert.Equal(goes, car.SceneObject.IsDestroyed);
    }
}
