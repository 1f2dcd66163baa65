/*
 * Runs cars far from the player and then close to it, to show which parts and sounds distance
 * takes away and that they come back. Each test builds its own scene, lowers one distance
 * threshold on a car, lets game time pass with the player far off, then moves the player beside
 * the car and runs on.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Game.Tests.Traffic;

/// <summary>Vehicles past the distance nobody sees or hears: coarser, undrawn and silent, yet where a near one would be.</summary>
public class FarTrafficTests
{
    [Fact]
    public void AFarVehicleKeepsPaceWithANearOneUndrawnAndSilentAndShowsAgainWhenThePlayerComes()
    {
        using var scene = new TrafficScenes();
        SceneObject player = scene.Player(new Vector3(-1000f, 0f, 0f));
        AIWaypoint far = scene.Waypoint(new Vector3(0f, 0f, 5000f));
        AIWaypoint farToo = scene.Waypoint(new Vector3(20f, 0f, 5000f));
        AIVehicle near = scene.AddCar(Vector3.Zero, far.Transform, player.Transform);
        AIVehicle coarse = scene.AddCar(new Vector3(20f, 0f, 0f), farToo.Transform, player.Transform);
        // Both cars stay at least 1000 m from the player, so this threshold alone sets them apart;
        // the other car keeps its default and is the reference for pace and sound.
        coarse.distanceToSimplify = 500;
        MeshRenderer body = coarse.SceneObject.AddComponent<MeshRenderer>();

        scene.RunFor(30f);

        // Allows 2% of drift: had the near car covered 300 m, the coarse one would have to lie
        // between 294 m and 306 m.
        Assert.InRange(coarse.Transform.Position.Z, near.Transform.Position.Z * 0.98f, near.Transform.Position.Z * 1.02f);
        Assert.False(body.Enabled);
        Assert.False(coarse.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(near.GetComponent<AudioSource>()!.IsPlaying);

        player.Transform.Position = coarse.Transform.Position + new Vector3(-30f, 0f, 0f);
        scene.RunFor(6f);

        Assert.True(body.Enabled);
        Assert.True(coarse.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Empty(scene.Test.Errors);
    }

    [Fact]
    public void AVehiclePastThePlainDistanceIsDrawnByItsBodyAloneAndWholeAgainNear()
    {
        using var scene = new TrafficScenes();
        SceneObject player = scene.Player(new Vector3(-300f, 0f, 0f));
        AIWaypoint far = scene.Waypoint(new Vector3(0f, 0f, 5000f));
        AIVehicle car = scene.AddCar(Vector3.Zero, far.Transform, player.Transform);
        car.distanceToDrawPlain = 100;
        // The template car carries no renderers, so the body and one wheel get theirs here, before
        // any frame runs.
        car.body = car.SceneObject.AddComponent<MeshRenderer>();
        MeshRenderer wheel = car.wheels[0].SceneObject.AddComponent<MeshRenderer>();

        scene.RunFor(10f);

        Assert.True(car.body.Enabled);
        Assert.False(wheel.Enabled);

        player.Transform.Position = car.Transform.Position + new Vector3(-30f, 0f, 0f);
        scene.RunFor(6f);

        Assert.True(car.body.Enabled && wheel.Enabled);
        Assert.Empty(scene.Test.Errors);
    }
}
