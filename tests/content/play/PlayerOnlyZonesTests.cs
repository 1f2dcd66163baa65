/*
 * Two play-throughs check that traffic standing in a drop-off or checkpoint changes nothing there,
 * while the player's car gets paid or takes the gate. Each parks a traffic car in the zone and
 * lets frames pass with no effect expected, then puts the player's car in and waits for the
 * effect. The class joins the StaticState collection, whose tests xUnit doesn't run side by side,
 * because values such as CityPlay.Money are read statically.
 */
using System.Numerics;
using CityDrive.Game.Tests;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Play;

/// <summary>Drop-offs and checkpoints stand on traffic lanes: traffic passes through them, only the player takes them.</summary>
[Collection(StaticState.Name)]
public class PlayerOnlyZonesTests
{
    [Fact]
    public void TrafficInADropOffShowsNoDeliveryButTheDriverIsPaidThere()
    {
        using CityPlay play = CityPlay.StartDriving();
        play.Click("Trabalhos");
        play.Click("Correios");
        Vector3 dropOff = play.World.Find(JobsKit.PointName(0))!.Transform.Position;

        play.ParkTrafficAt(dropOff);
        play.Frames(120);
        Assert.False(play.Shows("Entregar"), "a traffic car in the drop-off showed \"Entregar\"");

        // Read after the traffic car's wait and just before the click, so the difference at the
        // end is the job's pay alone.
        float before = CityPlay.Money;
        play.PutVehicleAt(dropOff + new Vector3(0f, 0.5f, 0f));
        play.FramesUntil(() => play.Shows("Entregar"), 120, "\"Entregar\" with the player in the drop-off");
        Assert.Empty(LayoutCheck.Faults(play.World));
        play.Click("Entregar");
        play.Frame();
        Assert.Equal(before + JobsKit.Jobs[0].Pay, CityPlay.Money);
    }

    [Fact]
    public void TrafficLeavesTheCheckpointsForThePlayerWhoTakesThemByDrivingThrough()
    {
        using CityPlay play = CityPlay.OpenCity(seed: 3);
        // A minute in the garage while traffic passes the route in front of it.
        play.Frames(60 * 60);
        // Gates is queried afresh each time, since an array taken earlier would go on holding
        // gates destroyed since.
        Assert.Equal(3, Gates(play).Length);

        play.Click("Dirigir");
        SceneObject first = Gates(play)[0];
        SceneObject standing = play.ParkTrafficAt(first.Transform.Position);
        play.Frames(60);
        Assert.Equal(3, Gates(play).Length);
        // The parked car fills the gate itself, so it has to go before the player can drive
        // through.
        play.World.Destroy(standing);
        // The run-up must be free: traffic may be standing where the player's car is put.
        Vector3 runUp = first.Transform.Position - first.Transform.Forward * 8f;
        // The 12 m circle lies around a point 8 m before the gate, so it also clears traffic up to
        // 4 m beyond it.
        foreach (SceneObject car in play.World.FindAllWithTag("AI").Where(c => Vector3.Distance(c.Transform.Position, runUp) < 12f)) play.World.Destroy(car);

        play.PutVehicleAt(first.Transform.Position - first.Transform.Forward * 8f + new Vector3(0f, 0.5f, 0f), first.Transform.Rotation);
        UiImage badge = play.World.Find("ImagemCheckpoint0")!.GetComponent<UiImage>()!;
        play.Input.PressKey("w");
        // Taking a gate has two stages: the badge comes on first, and only later does the gate
        // leave the world. The key stays down through both.
        play.FramesUntil(() => badge.Enabled, 300, "the first gate's badge as the player drives through it");
        Assert.Empty(LayoutCheck.Faults(play.World));
        play.FramesUntil(() => Gates(play).Length == 2, 600, "the first gate to be gone once its chime is over");
        play.Input.ReleaseKey("w");
    }

    private static SceneObject[] Gates(CityPlay play) =>
        play.World.Objects.Where(o => o.IsLive && o.GetComponent<CityDrive.Game.CONTADOR>() != null).ToArray();
}
