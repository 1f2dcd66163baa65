/*
 * Checks the traffic car templates by instantiating them into a fresh TestWorld. The first test
 * reads the parts a car must have as soon as it exists: body, driver, sensor, horn, engine and
 * wheels. The second runs one frame, because the paint and the extra are chosen only then. The
 * rest compare the templates with each other and check the table of spawn chances.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Traffic;

public sealed class TrafficTemplatesTests
{
    /// <summary>
    /// Each case carries only an index, and the test looks the template up in TrafficTemplates.All.
    /// </summary>
    public static IEnumerable<object[]> Templates => TrafficTemplates.All.Select((t, i) => new object[] { i });

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_traffic_car_is_a_tagged_kinematic_body_with_its_driver_sensor_horn_and_engine(int index)
    {
        using var test = new TestWorld(withStore: false);
        SceneObject root = test.World.Instantiate(TrafficTemplates.All[index], new Vector3(5f, 0f, 5f), Quaternion.Identity);

        Assert.Equal("AI", root.Tag);
        Assert.True(root.GetComponent<Rigidbody>()!.IsKinematic);
        BoxCollider box = root.GetComponent<BoxCollider>()!;
        Assert.False(box.IsTrigger);
        // The junctions hold cars back by their middles with room for the longest.
        Assert.InRange(box.Size.Z, 3f, TrafficTemplates.LongestLength);
        Assert.Equal(Layers.Default, root.Layer);

        AIVehicle driver = root.GetComponent<AIVehicle>()!;
        Assert.InRange(driver.maxVelocity, 30, 60);
        Transform sensor = driver.sensorStartPosition!;
        Assert.Same(root.Transform, sensor.Parent);
        // The sensor sits just ahead of the car's own box, at bumper height.
        Assert.InRange(sensor.LocalPosition.Z - (box.Center.Z + box.Size.Z / 2f), 0f, 0.2f);
        Assert.InRange(sensor.LocalPosition.Y, 0.3f, 1f);
        Assert.Same(TrafficSounds.HornBlast, sensor.SceneObject.GetComponent<AudioSource>()!.Clip);

        AudioSource engine = root.GetComponent<AudioSource>()!;
        Assert.Same(TrafficSounds.EngineHum, engine.Clip);
        Assert.True(engine.Loop);
        // No frame has run yet, so the engine must be playing from the moment the car is
        // instantiated.
        Assert.True(engine.IsPlaying);

        // Distinct catches a template that lists the same wheel twice.
        Assert.Equal(4, driver.wheels.Distinct().Count());
        Assert.All(driver.wheels, w => Assert.Same(root.Transform, w.Parent));
        Assert.All(driver.wheels, w => Assert.NotEmpty(w.SceneObject.GetComponentsInChildren<MeshRenderer>()));
        // A thousand of them must stay cheap to move and to draw.
        Assert.InRange(CountObjects(root.Transform), 10, 40);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Before_its_first_frame_a_car_gets_its_own_colour_and_one_extra(int index)
    {
        // The seed is fixed because the colours are drawn at random: two cars may draw the same
        // one, and with another seed the comparison below could fail.
        using var test = new TestWorld(seed: 9, withStore: false);
        SceneObject first = test.World.Instantiate(TrafficTemplates.All[index], Vector3.Zero, Quaternion.Identity);
        SceneObject second = test.World.Instantiate(TrafficTemplates.All[index], new Vector3(10f, 0f, 0f), Quaternion.Identity);
        Transform ahead = test.World.CreateObject("Destino").Transform;
        foreach (SceneObject car in new[] { first, second })
        {
            // The driver needs its target and its player before the first frame, which must pass
            // without errors.
            car.GetComponent<AIVehicle>()!.LookAt = ahead;
            car.GetComponent<AIVehicle>()!.player = ahead;
        }
        Transform extras = first.Transform.FindChild(TrafficTemplates.ExtrasName)!;
        // A fresh car has all its extras switched off; the frame below turns exactly one on.
        Assert.All(extras.Children, c => Assert.False(c.SceneObject.ActiveSelf));

        test.Frame();

        Assert.Single(extras.Children, c => c.SceneObject.ActiveSelf);
        // Single also checks that a car has exactly one painted renderer. IndexPrincipal then
        // tells which of its materials carries the colour.
        RandomMat paint = first.GetComponentsInChildren<RandomMat>().Single();
        RandomMat other = second.GetComponentsInChildren<RandomMat>().Single();
        Color colour = paint.GetComponent<MeshRenderer>()!.Materials[paint.IndexPrincipal].Color;
        Assert.NotEqual(colour, other.GetComponent<MeshRenderer>()!.Materials[other.IndexPrincipal].Color);
        Assert.Empty(test.Errors);
    }

    [Fact]
    public void The_cars_look_different_and_carry_the_extras_of_the_list()
    {
        using var test = new TestWorld(withStore: false);
        // The cars all stand on the same spot, which does no harm because no frame is run and they
        // are only inspected.
        SceneObject[] cars = TrafficTemplates.All.Select(t => test.World.Instantiate(t, Vector3.Zero, Quaternion.Identity)).ToArray();

        Assert.True(cars.Select(c => c.GetComponent<BoxCollider>()!.Size).Distinct().Count() >= 5);
        string[] extras = cars.SelectMany(c => c.Transform.FindChild(TrafficTemplates.ExtrasName)!.Children).Select(e => e.SceneObject.Name).ToArray();
        Assert.Contains("RackDeTeto", extras);
        Assert.Contains("PlacaTaxi", extras);
        Assert.Contains("Aerofolio", extras);
        Assert.Contains("Nenhum", extras);
    }

    [Fact]
    public void Every_spawn_table_is_new_and_weighs_every_car()
    {
        Vehicles[] table = TrafficTemplates.SpawnTable();
        Vehicles[] again = TrafficTemplates.SpawnTable();

        Assert.Equal(TrafficTemplates.All, table.Select(e => e.vehicleTemplate));
        Assert.Equal(1f, table.Sum(e => e.chanceInstantiate), 4);
        Assert.All(table, e => Assert.InRange(e.chanceInstantiate, 0.05f, 1f));
        // The two tables hold the same cars, so an empty intersection means that the entries are
        // separate objects. Changing a chance in one table then leaves the other alone.
        Assert.Empty(table.Intersect(again));
    }

    /// <summary>
    /// Counts the object itself and everything below it, including extras that are switched off.
    /// </summary>
    private static int CountObjects(Transform t) => 1 + t.Children.Sum(CountObjects);
}
