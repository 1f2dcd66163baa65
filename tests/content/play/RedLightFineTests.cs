/*
 * Red-light fines are checked at one junction, approached eastbound, for the player and for a
 * traffic car. Hold freezes the junction's lights in a chosen state, after which a car is placed
 * before the line and moved through or stopped. Money and the fine count are then compared with
 * their values from before, and the drive-through test also watches the buzzer and the message.
 * Traffic is switched off in each test, so no other car disturbs the run.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Game.Tests;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Play;

/// <summary>Red lights as the player meets them: driven through on red, on green, stopped at the line, with fines off, and traffic.</summary>
[Collection(StaticState.Name)]
public class RedLightFineTests
{
    /// <summary>The junction east of the garage, met heading east, as the player leaving the garage meets it.</summary>
    private static readonly Vector3 Crossing = StreetGrid.Crossing(1, 1);

    /// <summary>
    /// Taking the dot product of a position relative to Crossing with this gives the metres along
    /// the approach: negative before the middle, positive beyond it.
    /// </summary>
    private static readonly Vector3 Heading = Vector3.UnitX;

    public enum Light
    {
        Red,
        Green,
    }

    /// <summary>
    /// Only red with both canPay and the option on costs money. Each of the other rows changes one
    /// of the three conditions and expects nothing; canPay false stands for the moments just after
    /// a change of light.
    /// </summary>
    [Theory]
    [InlineData(Light.Red, true, true, 1)]
    [InlineData(Light.Green, true, true, 0)]
    [InlineData(Light.Red, false, true, 0)]
    [InlineData(Light.Red, true, false, 0)]
    public void DrivingThroughTheLineFinesOnlyOnRedOutsideTheTwoSecondsAfterAChangeAndWithFinesOn(Light light, bool canPay, bool finesOn, int fines)
    {
        using CityPlay play = CityPlay.StartDriving(trafficVehicles: 0);
        play.World.Services.Options.Fines = finesOn;
        TrafficLights group = Hold(play, light, canPay);
        float before = CityPlay.Money;

        // The start is 45 m before the middle, in the eastbound lane and slightly above the road,
        // which leaves room to gain speed before the line.
        play.PutVehicleAt(StreetGrid.At(Crossing, Heading, -45f, StreetGrid.LaneOffset) + Vector3.UnitY * 0.3f, Rotations.LookRotation(Heading, Vector3.UnitY));

        Aviso aviso = play.World.FindObjectOfType<Aviso>()!;
        bool buzzed = false;
        var messages = new HashSet<string>();
        play.Input.PressKey("w");
        // The condition also serves as a sampler: buzz and message may be over by the time the car
        // is through, so they are gathered while it drives. It ends 10 m past the middle.
        play.FramesUntil(() =>
        {
            buzzed |= play.World.InterfaceSounds.Playing.Any(shot => shot.Clip == FineBuzz.Clip);
            messages.Add(aviso.Mensagem);
            return Vector3.Dot(play.VehiclePosition - Crossing, Heading) > 10f;
        }, 400, "the car through the crossing");
        play.Input.ReleaseKey("w");
        play.Brake(300);

        // The exact amount also catches a double charge: with fines at 1, losing twice UsualFine
        // fails here.
        Assert.Equal(before - fines * CityServices.UsualFine, CityPlay.Money);
        Assert.Equal(fines, play.World.Services.Stats.Fines);
        Assert.Equal(fines == 1, buzzed);
        Assert.Equal(fines == 1, messages.Contains(AvisoMulta.Mensagem(CityServices.UsualFine)));
        // A fine message with any other amount would start with the same word, so it is caught
        // here even if the right one was shown too.
        Assert.DoesNotContain(messages, m => m.StartsWith("Multa", StringComparison.Ordinal) && m != AvisoMulta.Mensagem(CityServices.UsualFine));
        // Confirms that the light was still as Hold left it, without which the fine count would
        // prove little.
        Assert.Equal(light == Light.Red, group.trafficLights[IndexOf(group, Heading)].red!.ActiveSelf);
    }

    [Fact]
    public void AVehicleStoppedAtTheLineIsNotFinedAndGoesOnAtGreen()
    {
        using CityPlay play = CityPlay.StartDriving(trafficVehicles: 0);
        TrafficLights group = Hold(play, Light.Red, canPay: true);
        float before = CityPlay.Money;
        play.PutVehicleAt(StreetGrid.At(Crossing, Heading, -45f, StreetGrid.LaneOffset) + Vector3.UnitY * 0.3f, Rotations.LookRotation(Heading, Vector3.UnitY));

        // The careful driver brakes for the stop line at red and stands before it.
        Vector3 beyond = StreetGrid.At(Crossing, Heading, 30f, StreetGrid.LaneOffset);
        // The target lies 30 m beyond the middle, so at red this drive is expected to run out of
        // frames, not to arrive.
        DriveTowards(play, beyond, 400);
        // Before the middle the value is negative, so standing short of the line means being less
        // than minus StopLineDistance.
        float along = Vector3.Dot(play.VehiclePosition - Crossing, Heading);
        Assert.True(along < -CityTraffic.StopLineDistance, $"the car stood {along} m from the middle, over the line");
        Assert.Equal(before, CityPlay.Money);

        // The group's own cycle is off, so green comes only by opening it here. The next drive is
        // not wrapped, so a car that fails to arrive fails the test.
        group.Open(IndexOf(group, Heading));
        play.DriveTo(beyond, 900);
        Assert.Equal(before, CityPlay.Money);
        Assert.Equal(0, play.World.Services.Stats.Fines);
    }

    [Fact]
    public void TrafficThroughARedLightIsNeverFined()
    {
        using CityPlay play = CityPlay.StartDriving(trafficVehicles: 0);
        Hold(play, Light.Red, canPay: true);
        float before = CityPlay.Money;
        SceneObject car = play.World.Instantiate(TrafficTemplates.Sedan, StreetGrid.At(Crossing, Heading, -30f, StreetGrid.LaneOffset), Rotations.LookRotation(Heading, Vector3.UnitY));
        // With its driver off, the car moves only by the loop below: 90 steps of 0.5 m take it
        // from 30 m before the middle to about 15 m past it.
        car.GetComponent<AIVehicle>()!.Enabled = false;

        for (int i = 0; i < 90; i++)
        {
            car.Transform.Position += Heading * 0.5f;
            play.Frame();
        }

        Assert.True(Vector3.Dot(car.Transform.Position - Crossing, Heading) > 0f);
        Assert.Equal(before, CityPlay.Money);
        Assert.Equal(0, play.World.Services.Stats.Fines);
    }

    /// <summary>Stops the junction's cycle and holds its eastbound approach at <paramref name="light"/>, with <paramref name="canPay"/>.</summary>
    private static TrafficLights Hold(CityPlay play, Light light, bool canPay)
    {
        // Single makes the test fail at once if no group, or more than one, stands at the
        // crossing.
        TrafficLights group = play.World.Objects.Select(o => o.GetComponent<TrafficLights>()).OfType<TrafficLights>()
            .Single(g => Vector3.Distance(g.Transform.Position, Crossing) < 1f);
        // The cycle is stopped before a light is opened, or it could move on during the drive.
        group.Enabled = false;
        int mine = IndexOf(group, Heading);
        // Red is reached by opening the next approach instead. The remainder wraps the index: with
        // four lights and mine at 3, light 0 opens.
        group.Open(light == Light.Green ? mine : (mine + 1) % group.trafficLights.Length);
        group.canPay = canPay;
        return group;
    }

    /// <summary>The light of the approach driven along <paramref name="heading"/>: its fine zone faces that way.</summary>
    private static int IndexOf(TrafficLights group, Vector3 heading) =>
        group.Transform.Children.Select(c => c.SceneObject.GetComponent<Multa>()).OfType<Multa>()
            .Single(m => Vector3.Dot(m.Transform.Forward, heading) > 0.9f).indice;

    /// <summary>
    /// Returns normally whether the car arrived or ran out of frames, so the caller has to check
    /// where it stands. Other exceptions still fail the test.
    /// </summary>
    private static void DriveTowards(CityPlay play, Vector3 target, int frames)
    {
        try
        {
            play.DriveTo(target, frames);
        }
        catch (TimeoutException)
        {
            // Held at the line for as long as the light stays red: what this drive is for.
        }
    }
}
