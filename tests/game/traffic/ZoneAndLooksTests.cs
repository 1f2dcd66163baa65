/*
 * Builds small traffic scenes, runs frames and reads back what the scripts did to objects and
 * materials. The zone tests set a body's position inside or outside a box trigger and then
 * simulate half a second, because entering and leaving are only noticed while the scene runs. The
 * look tests attach a script, run a single frame and inspect colours or active flags. Scripts that
 * choose at random run in a world with a fixed seed, so each run repeats the same picks.
 */
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game.Tests.Traffic;

public sealed class ZoneAndLooksTests
{
    [Theory]
    [InlineData("Player", true)]
    [InlineData("AI", false)]
    [InlineData(SceneObject.Untagged, false)]
    public void A_zone_shows_its_objects_while_the_player_is_inside_and_hides_them_when_it_leaves(string tag, bool reacts)
    {
        using var scene = new TrafficScenes();
        SceneObject[] objects = { scene.World.CreateObject("PontosA"), scene.World.CreateObject("PontosB") };
        foreach (SceneObject o in objects) o.SetActive(false);
        SceneObject zone = scene.World.CreateObject("AIOtimization");
        zone.Layer = Layers.IgnoreRaycast;
        zone.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector3(50f, 10f, 50f);
        });
        zone.AddComponent<AIOtimization>(z => z.objects = objects);
        // The box is 50 wide and reaches x = 25 from the origin, so a body at x = 100 starts
        // outside and the move to zero puts it inside.
        SceneObject body = scene.Player(new Vector3(100f, 0f, 0f), tag);

        scene.RunFor(0.5f);
        // The objects were hidden by hand above, so this proves that a body outside does not show
        // them.
        Assert.All(objects, o => Assert.False(o.ActiveSelf));
        body.Transform.Position = Vector3.Zero;
        scene.RunFor(0.5f);
        Assert.All(objects, o => Assert.Equal(reacts, o.ActiveSelf));

        // Shown by something else meanwhile: leaving hides them all the same.
        foreach (SceneObject o in objects) o.SetActive(true);
        body.Transform.Position = new Vector3(100f, 0f, 0f);
        scene.RunFor(0.5f);
        // For the player the expected value is false, since leaving hides the objects. For the
        // other tags it is true, since the zone must leave alone what was just switched on by
        // hand.
        Assert.All(objects, o => Assert.Equal(!reacts, o.ActiveSelf));
    }

    [Fact]
    public void RandomMat_paints_its_own_copy_of_the_chosen_material_opaque()
    {
        using var scene = new TrafficScenes(seed: 4);
        var trim = new Material("Friso", Color.Black);
        var paint = new Material("Pintura", Color.White);
        MeshRenderer painted = Renderer(scene, "Carro", trim, paint);
        MeshRenderer other = Renderer(scene, "Vizinho", trim, paint);
        // Index 1 selects the second slot, so the black trim in slot 0 has to keep its colour.
        painted.SceneObject.AddComponent<RandomMat>(r => r.IndexPrincipal = 1);

        scene.Frame();

        Color color = painted.Materials[1].Color;
        Assert.NotEqual(Color.White, color);
        Assert.Equal(1f, color.A);
        Assert.All(new[] { color.R, color.G, color.B }, c => Assert.InRange(c, 0f, 1f));
        Assert.Equal(Color.Black, painted.Materials[0].Color);
        // The source material must stay white and the neighbour must still refer to it. Painting
        // the shared material in place would recolour every car that uses it.
        Assert.Equal(Color.White, paint.Color);
        Assert.Same(paint, other.SharedMaterials[1]);
    }

    [Fact]
    public void RandomMat_colours_differ_from_car_to_car()
    {
        using var scene = new TrafficScenes(seed: 4);
        var paint = new Material("Pintura", Color.White);
        MeshRenderer[] cars = Enumerable.Range(0, 20).Select(i => Renderer(scene, "Carro" + i, paint)).ToArray();
        foreach (MeshRenderer car in cars) car.SceneObject.AddComponent<RandomMat>();

        scene.Frame();

        Assert.Equal(20, cars.Select(c => c.Materials[0].Color).Distinct().Count());
        // Distinct colours alone could all lie close together, so the mean of red must also fall
        // in the middle half of the range.
        Assert.True(cars.Average(c => c.Materials[0].Color.R) is > 0.25f and < 0.75f);
    }

    [Fact]
    public void SpawnExtra_shows_one_child_picked_among_all_and_leaves_the_others_as_they_were()
    {
        using var scene = new TrafficScenes(seed: 6);
        var picked = new int[4];
        for (int n = 0; n < 60; n++)
        {
            SceneObject extras = scene.World.CreateObject("Extras");
            SceneObject[] children = Enumerable.Range(0, 4).Select(i => scene.World.CreateObject("Extra" + i, extras)).ToArray();
            // Children 0 to 2 start hidden and child 3 starts visible, which lets one round check
            // both showing a child and leaving the rest alone.
            foreach (SceneObject child in children.Take(3)) child.SetActive(false);
            extras.AddComponent<SpawnExtra>();

            scene.Frame();

            Assert.True(children[3].ActiveSelf);
            int[] shown = Enumerable.Range(0, 3).Where(i => children[i].ActiveSelf).ToArray();
            Assert.True(shown.Length <= 1);
            // When none of the hidden three appeared, the pick was child 3, which was already
            // visible, so the round counts for it.
            if (shown.Length == 1) picked[shown[0]]++;
            else picked[3]++;
        }

        // With an even choice, the chance that 60 rounds miss a given child is 0.75 to the power
        // 60, about 3 in 100 million.
        Assert.All(picked, count => Assert.True(count > 0));
    }

    [Fact]
    public void The_fine_zone_looks_its_group_up_quietly_with_or_without_one()
    {
        using var scene = new TrafficScenes();
        TrafficLights group = scene.LightGroup(5f, 10f);
        FineZone(scene, group.SceneObject, new Vector3(0f, 0f, 12f));
        // Without a parent there is no light group above this zone, so its lookup finds nothing
        // and must still log no error.
        FineZone(scene, null, new Vector3(30f, 0f, 12f));
        SceneObject player = scene.Player(new Vector3(0f, 0f, -20f));

        // Drives into and back out of the zone at x = 0, then the one at x = 30.
        foreach (float x in new[] { 0f, 30f })
        {
            player.Transform.Position = new Vector3(x, 0f, 12f);
            scene.RunFor(0.5f);
            player.Transform.Position = new Vector3(x, 0f, -20f);
            scene.RunFor(0.5f);
        }

        Assert.Empty(scene.Test.Errors);
    }

    private static void FineZone(TrafficScenes scene, SceneObject? group, Vector3 at)
    {
        SceneObject zone = scene.World.CreateObject("Multa", group);
        zone.Layer = Layers.IgnoreRaycast;
        zone.Transform.Position = at;
        zone.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector3(3.5f, 2f, 3f);
        });
        zone.AddComponent<Multa>();
    }

    private static MeshRenderer Renderer(TrafficScenes scene, string name, params Material[] materials) =>
        scene.World.CreateObject(name).AddComponent<MeshRenderer>(r => r.SharedMaterials = materials);
}
