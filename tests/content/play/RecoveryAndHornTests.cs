/*
 * An overturned car is put back on a lane by key or pad, and the horn is held and released the
 * same two ways. The recovery test takes its expected place and heading from NearestLane, and a
 * separate test pins NearestLane itself to known streets, so the two together cover the whole
 * result. Each case opens its own play session and gives the physics or sound some frames before
 * it checks.
 */
using System.Numerics;
using CityDrive.Game.Tests;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Play;

/// <summary>A car on its roof off the road, put back on a lane by "R", and the horn on "H".</summary>
[Collection(StaticState.Name)]
public class RecoveryAndHornTests
{
    /// <summary>
    /// The second case lies 14 m from a north-south line and 40 m from an east-west one, so the
    /// lane must be chosen by distance and not by a fixed direction.
    /// </summary>
    public static TheoryData<string, float, float, bool> Stuck => new()
    {
        // Where the car lies, and whether the player uses the pad.
        { "on its roof on a pavement by the garage street", CidadeScene.GarageExit.X + 30f, CidadeScene.GarageExit.Z + 5.5f, false },
        { "on its roof in a block, nearer a north-south street", StreetGrid.Line(2) + 14f, StreetGrid.Line(3) + 40f, true },
    };

    [Theory]
    [MemberData(nameof(Stuck))]
    public void RPutsAnOverturnedCarUprightOnTheNearestLaneFacingAlongIt(string where, float x, float z, bool pad)
    {
        using CityPlay play = CityPlay.StartDriving();
        // The 30° yaw matters: cos 30° is about 0.87, under the 0.98 asked for below, so the car
        // cannot pass the facing check without being turned.
        play.PutVehicleAt(new Vector3(x, 0.6f, z), Rotations.Euler(0f, 30f, 170f));
        play.Frames(30);

        if (pad) play.PressPad(PadButton.Back);
        else play.Press("r");
        play.Frames(60);

        Transform car = play.Vehicle!.Transform;
        (Vector3 lane, Vector3 heading) = NearestLane.To(new Vector3(x, 0f, z), StreetGrid.Default);
        // A dot product of 0.98 allows a tilt of about 11°. The lane is worked out from the x and
        // z where the car was laid, not from where it ended.
        Assert.True(Vector3.Dot(car.Up, Vector3.UnitY) > 0.98f, $"{where}: the car is not upright (up {car.Up})");
        Assert.True(Vector3.Distance(car.Position with { Y = 0f }, lane) < 0.5f, $"{where}: the car stands at {car.Position}, not on the lane at {lane}");
        Assert.True(Vector3.Dot(car.Forward, heading) > 0.98f, $"{where}: the car faces {car.Forward}, the lane runs {heading}");
        Assert.True(StreetGrid.Default.OnRoad(car.Position), $"{where}: {car.Position} is off the road");
    }

    /// <summary>
    /// Each point lies a little off its lane, so the exact coordinate shows that the result is
    /// moved onto the lane. Facing +Z, the right-hand side is −X, hence the street's line minus
    /// LaneOffset.
    /// </summary>
    [Fact]
    public void TheNearestLaneRunsOnTheRightOfItsTraffic()
    {
        (Vector3 eastbound, Vector3 east) = NearestLane.To(CidadeScene.GarageExit + new Vector3(10f, 0f, 0.5f), StreetGrid.Default);
        Assert.Equal(Vector3.UnitX, east);
        Assert.Equal(CidadeScene.GarageExit.Z, eastbound.Z, 3);

        float street = StreetGrid.Line(4);
        (Vector3 northbound, Vector3 north) = NearestLane.To(new Vector3(street - 3f, 0f, 20f), StreetGrid.Default);
        Assert.Equal(Vector3.UnitZ, north);
        Assert.Equal(street - StreetGrid.LaneOffset, northbound.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HOrTheLeftStickPressSoundsTheHornForAsLongAsItIsHeld(bool pad)
    {
        using CityPlay play = CityPlay.StartDriving();
        AudioSource horn = play.Vehicle!.GetComponent<VehicleHorn>()!.Horn!;
        // Silence before the press proves that the sound checked later comes from the button.
        Assert.False(horn.IsPlaying);

        if (pad) play.Input.PressPadButton(PadButton.LeftStickPress);
        else play.Input.PressKey("h");
        // Longer than any one pass through the horn's clip.
        play.Frames(90);
        Assert.True(horn.IsPlaying, "the horn did not sound for as long as it was held");
        Assert.Same(TrafficSounds.HornHeld, horn.Clip);

        if (pad) play.Input.ReleasePadButton(PadButton.LeftStickPress);
        else play.Input.ReleaseKey("h");
        // A single frame is all the horn gets to fall silent.
        play.Frame();
        Assert.False(horn.IsPlaying, "the horn went on after it was let go");
    }
}
