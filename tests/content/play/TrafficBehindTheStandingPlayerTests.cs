/*
 * Checks that a traffic car coming up from behind queues instead of pushing a player who stands
 * still. Each test brings the player to rest, notes a reference value, places a traffic car with
 * TrafficCarBehind and runs twelve seconds of frames. AssertStandsBehind then measures the gap
 * along the heading of whatever stands in front, the car or its trailer. The camera test also
 * looks at the camera in every frame and again after the traffic car is gone.
 */
using System.Numerics;
using CityDrive.Game.Tests;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Play;

/// <summary>A player standing in the street with the car raised, or with the trailer hitched, and traffic coming up behind.</summary>
[Collection(StaticState.Name)]
public class TrafficBehindTheStandingPlayerTests
{
    /// <summary>
    /// Metres. Used both to place the traffic car and as the largest gap accepted once it has
    /// stopped.
    /// </summary>
    private const float Behind = 18f;
    /// <summary>
    /// In frames, at 60 a second: 720.
    /// </summary>
    private const int TwelveSeconds = 12 * 60;

    [Fact]
    public void TrafficStopsBehindTheCarRaisedToTheTopOfItsSuspension()
    {
        using CityPlay play = CityPlay.StartDriving(seed: 3);
        // The accessories panel may be folded away; the player unfolds it to reach the slider.
        if (play.World.Find(GadgetKit.HeightSliderName) == null) play.Click("Acessórios");
        // The slider's top end; the 120 frames after it let the body finish rising before its
        // position is taken as the reference.
        play.Slide(GadgetKit.HeightSliderName, 1f);
        play.Frames(120);
        SceneObject player = play.Vehicle!;
        Vector3 standing = play.VehiclePosition;

        SceneObject car = play.TrafficCarBehind(TrafficTemplates.Hatch, Behind);
        play.Frames(TwelveSeconds);

        Assert.True(Vector3.Distance(standing, play.VehiclePosition) < 0.1f, $"the raised car was pushed {Vector3.Distance(standing, play.VehiclePosition):F2} m");
        AssertStandsBehind(car, player);
        Assert.Empty(play.Test.Errors);
    }

    [Fact]
    public void TrafficStopsBehindTheTrailer()
    {
        using CityPlay play = CityPlay.StartDriving(seed: 3);
        play.Click("Trabalhos");
        play.Click(JobsKit.Jobs[2].Label);
        // Choosing the job is what brings the trailer, so it can be looked up only after the two
        // clicks.
        SceneObject trailer = play.World.Find("Carretinha") ?? throw new InvalidOperationException("no trailer behind the car");
        play.Frames(60);
        Vector3 standing = play.VehiclePosition;

        SceneObject car = play.TrafficCarBehind(TrafficTemplates.Van, Behind);
        play.Frames(TwelveSeconds);

        Assert.True(Vector3.Distance(standing, play.VehiclePosition) < 0.1f, $"the car with the trailer was pushed {Vector3.Distance(standing, play.VehiclePosition):F2} m");
        // Measured against the trailer, not the car, because the trailer is the last thing in the
        // row.
        AssertStandsBehind(car, trailer);
        Assert.Empty(play.Test.Errors);
    }

    [Theory]
    [InlineData("Hatch")]
    [InlineData("Van")]
    public void TheCameraNeverEndsInsideTheVehicleQueuingBehindAndComesBackOnceItLeaves(string template)
    {
        using CityPlay play = CityPlay.StartDriving(seed: 3);
        play.Frames(120);
        ChaseCamera camera = play.World.FindObjectOfType<ChaseCamera>()!;
        SceneObject player = play.Vehicle!;
        // Taken after two seconds of standing, with no traffic behind yet; the camera must return
        // to this height at the end.
        float usualHeight = camera.Transform.Position.Y - player.Transform.Position.Y;

        // Single throws unless exactly one template name ends with the given word.
        SceneObject car = play.TrafficCarBehind(TrafficTemplates.All.Single(t => t.Name.EndsWith(template, StringComparison.Ordinal)), Behind);
        float highest = usualHeight;
        for (int frame = 0; frame < TwelveSeconds; frame++)
        {
            // Checked after each single frame, since a camera that dips into the vehicle for a
            // moment would be missed by a check at the end.
            play.Frame();
            Collider? inside = play.World.Physics.CheckSphere(camera.Transform.Position, 0.1f, player);
            Assert.True(inside == null, $"frame {frame}: the camera's point lies inside {inside?.SceneObject.Name}");
            highest = MathF.Max(highest, camera.Transform.Position.Y - player.Transform.Position.Y);
        }
        AssertStandsBehind(car, player);

        play.World.Destroy(car);
        play.Frames(4 * 60);
        Assert.Equal(usualHeight, camera.Transform.Position.Y - player.Transform.Position.Y, 0.1f);
        Assert.Empty(play.Test.Errors);
    }

    /// <summary>The traffic car stands, unbroken, with its front short of the back of what is ahead.</summary>
    private static void AssertStandsBehind(SceneObject car, SceneObject ahead)
    {
        Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic, "the traffic car ran into it and broke down");
        Vector3 heading = ahead.Transform.Forward;
        // Positions are projected on the heading of the object ahead, so the result holds for any
        // street direction. With a heading of +Z, a 4 m car centred at z = -10 has its front at
        // -8; a back at -2 gives a gap of 6.
        float front = Vector3.Dot(car.Transform.Position, heading) + car.GetComponent<BoxCollider>()!.Size.Z / 2f;
        BoxCollider[] boxes = ahead.GetComponentsInChildren<BoxCollider>();
        Assert.True(boxes.Length > 0, $"{ahead.Name} shows traffic no body");
        // TransformPoint takes each box's rear face to world space, and Min picks the rearmost, so
        // boxes on child objects count too.
        float back = boxes.Min(b => Vector3.Dot(b.Transform.TransformPoint(b.Center - new Vector3(0f, 0f, b.Size.Z / 2f)), heading));
        Assert.InRange(back - front, 0.2f, Behind);
    }
}
