using System.Numerics;
using CityDrive.Game;
using CityDrive.Game.Tests;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Play;

/// <summary>
/// The street as the player meets it with the car's nose: the furniture on the sidewalks stops
/// the car, a hit sounds and shakes the view, and a car run into keeps its share of the speed.
/// </summary>
[Collection(StaticState.Name)]
public class SolidStreetTests
{
    [Theory]
    [InlineData("Poste")]
    [InlineData("Arvore")]
    [InlineData("Lixeira")]
    public void DrivenAtFromTheRoadAPropStopsTheCarWithAThumpAndAShake(string prop)
    {
        using CityPlay play = CityPlay.StartDriving(seed: 3, trafficVehicles: 0);
        SceneObject car = play.Vehicle!;
        SceneObject target = play.World.Objects.Where(o => o.IsLive && o.Name == prop && o.Transform.Parent == null && OnASidewalk(o.Transform.Position))
            .MinBy(o => Vector3.Distance(o.Transform.Position, car.Transform.Position))!;
        // Every prop stands on a sidewalk; the nearest street is whichever way is farther from the block's middle.
        Vector3 toStreet = StreetSide(target.Transform.Position);
        Vector3 start = (target.Transform.Position with { Y = 0f }) + toStreet * 12f;
        car.Transform.Position = start;
        car.Transform.Rotation = Rotations.LookRotation(-toStreet, Vector3.UnitY);
        play.Frames(2);
        ImpactFeel feel = car.GetComponent<ImpactFeel>()!;
        AudioSource thump = car.Transform.FindChild("Batida")!.SceneObject.GetComponent<AudioSource>()!;
        ChaseCamera camera = play.World.FindObjectOfType<ChaseCamera>()!;

        play.Input.PressKey("w");
        play.FramesUntil(() => feel.LastStrength > 0f, 6 * 60, $"the car to hit the {prop}");
        bool thumped = thump.OneShots.Count > 0;
        bool shaking = camera.Shaking;
        play.Frames(2 * 60);
        play.Input.ReleaseKey("w");

        Assert.True(thumped, "no thump sounded as the car hit");
        Assert.True(shaking, "the view did not shake as the car hit");
        // Pressed against it, the car's middle stays on the street's side of the prop.
        Assert.True(Vector3.Dot(car.Transform.Position - target.Transform.Position, toStreet) > 1f,
            $"the car drove through the {prop}: it is at {car.Transform.Position}, the {prop} at {target.Transform.Position}");
        Assert.Empty(play.Test.Errors);
    }

    [Fact]
    public void RunIntoAStandingTrafficCarAt60TheCarKeepsAboutHalfItsSpeedAndPushesItOn()
    {
        using CityPlay play = CityPlay.StartDriving(seed: 3, trafficVehicles: 0);
        Transform driven = play.Vehicle!.Transform;
        Rigidbody body = play.Vehicle!.GetComponent<Rigidbody>()!;
        Vector3 heading = Vector3.Normalize(driven.Forward with { Y = 0f });
        SceneObject traffic = play.TrafficCarAhead(TrafficTemplates.Hatch, 45f);
        // It stands, as a car waiting at a light would.
        traffic.GetComponent<AIVehicle>()!.maxVelocity = 0;
        ImpactFeel feel = play.Vehicle!.GetComponent<ImpactFeel>()!;

        play.Input.PressKey("w");
        play.FramesUntil(() => body.Velocity.Length() * 3.6f > 60f, 8 * 60, "the car to reach 60 km/h");
        play.Input.ReleaseKey("w");
        float before = body.Velocity.Length();
        play.FramesUntil(() => feel.LastStrength > 0f, 3 * 60, "the car to hit the traffic car");
        play.Frames(10);

        float after = Vector3.Dot(body.Velocity, heading);
        float pushed = Vector3.Dot(traffic.GetComponent<Rigidbody>()!.Velocity, heading);
        Assert.InRange(after, 0.35f * before, 0.65f * before);
        Assert.InRange(pushed, 0.35f * before, 0.75f * before);
        Assert.True(feel.LastStrength > 0.5f, $"a hit at {before * 3.6f:F0} km/h felt as {feel.LastStrength:F2}");
        Assert.Empty(play.Test.Errors);
    }

    /// <summary>From a point on a sidewalk, the way to the nearer street: away from its block's middle along the axis it is farther out on.</summary>
    private static Vector3 StreetSide(Vector3 onSidewalk)
    {
        Vector3 fromMiddle = onSidewalk - BlockMiddle(onSidewalk);
        return MathF.Abs(fromMiddle.X) > MathF.Abs(fromMiddle.Z)
            ? new Vector3(MathF.Sign(fromMiddle.X), 0f, 0f)
            : new Vector3(0f, 0f, MathF.Sign(fromMiddle.Z));
    }

    /// <summary>Between the kerb and the lots, not in a park inside the block.</summary>
    private static bool OnASidewalk(Vector3 p)
    {
        Vector3 fromMiddle = p - BlockMiddle(p);
        float outward = MathF.Max(MathF.Abs(fromMiddle.X), MathF.Abs(fromMiddle.Z));
        return outward > StreetGrid.HalfLot && outward < StreetGrid.HalfBlock;
    }

    private static Vector3 BlockMiddle(Vector3 p) => new(Middle(p.X), 0f, Middle(p.Z));

    private static float Middle(float coordinate)
    {
        float line = StreetGrid.Line(0);
        return line + (MathF.Floor((coordinate - line) / StreetGrid.Pitch) + 0.5f) * StreetGrid.Pitch;
    }
}
