/*
 * Checks when a spawn point may create a car, which kind it picks and what state it hands over.
 * Most tests put a spawn point under a controller, advance the game clock and then look at the
 * objects tagged "AI". Three things must agree before a car appears: the controller's periodic
 * count has opened spawning, the distance to the player lies within bounds, and the trigger volume
 * is empty. The random draw then selects a table entry by interval, or none.
 */
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game.Tests.Traffic;

public sealed class SpawnTests
{
    // Seeds whose first float draw lands on 0, on the middle and on the top of [0, 1].
    private const int SeedDrawingZero = 7416653;
    private const int SeedDrawingHalf = 7914840;
    private const int SeedDrawingOne = 24917099;

    /// <summary>
    /// Builds a new table on each access, because the controller writes into the entries it is
    /// given and a shared table would carry those changes into the next test.
    /// </summary>
    private static Vehicles[] OneKind => TrafficScenes.Table(("A", 1f));

    [Theory]
    [InlineData(new[] { 0.5f, 0.25f, 0.25f }, new[] { 0f, 0.5f, 0.75f }, new[] { 0.5f, 0.75f, 1f })]
    [InlineData(new[] { 0f, 1f, 0f }, new[] { 0f, 0f, 1f }, new[] { 0f, 1f, 1f })]
    [InlineData(new[] { 0.3f }, new[] { 0f }, new[] { 0.3f })]
    public void Weights_become_back_to_back_intervals_before_the_first_frame(float[] weights, float[] lower, float[] upper)
    {
        using var scene = new TrafficScenes();
        Vehicles[] table = TrafficScenes.Table(weights.Select((w, i) => ("Carro" + i, w)).ToArray());
        AIController controller = scene.Controller(scene.Bystander.Transform, table);
        scene.Frame();

        // The controller rewrites the table in place, so the same array is read back:
        // chanceInstantiate goes in as a weight and comes out as the running sum. Weights 0.5,
        // 0.25, 0.25 give 0 to 0.5, 0.5 to 0.75 and 0.75 to 1. A zero weight leaves an interval
        // whose two ends meet.
        Assert.Equal(lower, table.Select(e => e.minChance), new FloatTolerance());
        Assert.Equal(upper, table.Select(e => e.chanceInstantiate), new FloatTolerance());
        // The draw's upper end is the sum of the weights, which need not be 1: a lone weight of
        // 0.3 gives 0.3.
        Assert.Equal(upper[^1], controller.maxRandon, 5);
    }

    [Fact]
    public void An_entry_of_weight_zero_is_never_spawned()
    {
        using var scene = new TrafficScenes(seed: 3);
        SceneObject player = scene.Bystander;
        AIController controller = scene.Controller(player.Transform, TrafficScenes.Table(("A", 0.5f), ("Nunca", 0f), ("B", 0.5f)), distanceToDestroy: 2000);
        scene.SpawnPointOnLane(controller.SceneObject);

        // Collected frame by frame, so a car that is removed before the end still counts.
        var seen = new HashSet<SceneObject>();
        while (scene.Now < 120f)
        {
            scene.Frame();
            foreach (SceneObject car in scene.Cars) seen.Add(car);
        }

        // Without enough cars, the absence of the zero-weight one would prove little.
        Assert.True(seen.Count >= 10, $"only {seen.Count} cars spawned");
        Assert.DoesNotContain(seen, car => car.Name == "Nunca");
        Assert.Contains(seen, car => car.Name == "A");
        Assert.Contains(seen, car => car.Name == "B");
    }

    [Theory]
    [InlineData(SeedDrawingZero, 0f)]
    [InlineData(SeedDrawingHalf, 0.5f)]
    [InlineData(SeedDrawingOne, 1f)]
    public void A_draw_on_an_interval_bound_spawns_nothing_in_that_pass(int seed, float draw)
    {
        Assert.Equal(draw, new GameRandom(seed).Range(0f, 1f));

        // Two weights of 0.5 put interval bounds at 0, 0.5 and 1, the three draws tested. The
        // control run uses a neighbouring seed whose draw falls inside an interval; attempts are 5
        // s apart, so one skipped attempt shows as a 5 s delay.
        float control = FirstSpawnTime(reseed: seed + 1);
        float onBound = FirstSpawnTime(reseed: seed);

        // Same start, so the same first attempt: the bound skips it and the next attempt spawns.
        Assert.Equal(control + 5f, onBound, 1);
    }

    [Fact]
    public void The_count_check_runs_every_period_from_the_first_period_on_and_counts_live_AI_objects()
    {
        using var scene = new TrafficScenes();
        AIController controller = scene.Controller(scene.Bystander.Transform, OneKind, maxVehicles: 2, timeToCheck: 3);
        scene.World.CreateObject("Estacionado").Tag = "AI";
        SceneObject hidden = scene.World.CreateObject("Escondido");
        hidden.Tag = "AI";
        hidden.SetActive(false);

        scene.RunUntil(2.95f);
        // Spawning stays closed until the first check at 3 s. That check counts one live "AI"
        // object, as the hidden one is left out, and one is below the limit of 2. Once the hidden
        // one is shown, the check at 6 s counts two, which reaches the limit and closes spawning.
        Assert.False(controller.canInstantiate);
        scene.RunUntil(3.05f);
        Assert.True(controller.canInstantiate);

        // A third live one counts at the next check, not before.
        hidden.SetActive(true);
        scene.RunUntil(5.95f);
        Assert.True(controller.canInstantiate);
        scene.RunUntil(6.05f);
        Assert.False(controller.canInstantiate);
    }

    [Fact]
    public void Between_two_checks_every_attempt_may_spawn_past_the_limit_and_the_next_check_stops_them()
    {
        using var scene = new TrafficScenes();
        AIController controller = scene.Controller(scene.Bystander.Transform, OneKind,
            maxVehicles: 1, distanceToDestroy: 5000, timeToIntantiate: 1, timeToCheck: 30);
        // The long lane and the 5000 m removal distance keep the cars alive, so an unchanged count
        // later means that none was added, not that removals made up for new ones.
        scene.SpawnPointOnLane(controller.SceneObject, laneTo: 2000f);

        scene.RunUntil(62f);
        // Checks fall at 30 s and 60 s: the first finds no car and opens spawning, the second
        // finds too many and closes it. The count is taken at 62 s, once spawning has stopped, and
        // compared at 89 s, just before the check at 90 s.
        int beforeSecondCheck = scene.Cars.Length;
        scene.RunUntil(89f);

        Assert.True(beforeSecondCheck > 1, $"{beforeSecondCheck} cars");
        Assert.Equal(beforeSecondCheck, scene.Cars.Length);
    }

    [Theory]
    [InlineData(20f, false)]
    [InlineData(20.5f, true)]
    [InlineData(149f, true)]
    [InlineData(150f, false)]
    public void A_spawn_point_spawns_only_strictly_between_the_near_and_far_bounds(float distance, bool spawns)
    {
        using var scene = new TrafficScenes();
        AIController controller = scene.Controller(scene.Bystander.Transform, OneKind,
            minDistanceToInstantiate: 20, distanceToDestroy: 100);
        AIWaypoint[] lane = scene.Lane(distance + 30f, distance + 400f);
        AIInstantiate spawn = scene.SpawnPoint(controller.SceneObject, new Vector3(0f, 0f, distance), lane[0].Transform);
        // Turned so that a copied rotation can be told from the default one: a car left unturned
        // would give a dot product of cos 5°, about 0.996, and fail the 0.9999 below.
        spawn.Transform.Rotation = Rotations.Euler(0f, 10f, 0f);

        SceneObject? first = null;
        // Stops in the frame the car appears, before it can drive away from the spawn position
        // compared below.
        while (scene.Now < 20f && first == null)
        {
            scene.Frame();
            first = scene.Cars.FirstOrDefault();
        }

        Assert.Equal(spawns, first != null);
        if (first == null) return;
        AIVehicle car = first.GetComponent<AIVehicle>()!;
        Assert.Same(lane[0].Transform, car.LookAt);
        Assert.Same(controller.player, car.player);
        Assert.Equal(100, car.distanceToDestroy);
        Assert.Equal(spawn.Transform.Position, first.Transform.Position);
        Assert.True(Quaternion.Dot(spawn.Transform.Rotation, first.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void A_car_spawned_beyond_its_removal_distance_removes_itself_at_its_first_check()
    {
        using var scene = new TrafficScenes();
        AIController controller = scene.Controller(scene.Bystander.Transform, OneKind, distanceToDestroy: 100, timeToIntantiate: 1);
        // At 140 m the point is still inside the spawning bound, which is 150 m for a removal
        // distance of 100, but the car is already past its own limit. The lane leads further away,
        // so it cannot drive back into range before its check.
        scene.SpawnPointOnLane(controller.SceneObject, spawnZ: 140f, laneFrom: 150f, laneTo: 500f);

        scene.FramesUntil(() => scene.Cars.Length > 0, 10 * 60, "the first car to spawn");
        SceneObject car = scene.Cars[0];
        scene.RunFor(2.9f);
        Assert.False(car.IsDestroyed);
        scene.RunFor(4.2f);
        Assert.True(car.IsDestroyed);
    }

    [Fact]
    public void Something_standing_in_the_volume_holds_spawning_back_until_it_leaves()
    {
        using var scene = new TrafficScenes();
        AIController controller = scene.Controller(scene.Bystander.Transform, OneKind);
        scene.SpawnPointOnLane(controller.SceneObject);
        // The tag keeps this body out of scene.Cars, so only real spawns are seen there.
        SceneObject parked = scene.Player(new Vector3(0f, 0f, 20f), tag: "Estacionado");

        scene.RunUntil(30f);
        Assert.Empty(scene.Cars);

        parked.Transform.Position = new Vector3(50f, 0f, 20f);
        scene.RunFor(3f);
        Assert.NotEmpty(scene.Cars);
    }

    [Fact]
    public void A_leave_counted_at_zero_does_not_make_room_for_the_next_entry()
    {
        using var scene = new TrafficScenes();
        AIController controller = scene.Controller(scene.Bystander.Transform, OneKind);
        AIInstantiate spawn = scene.SpawnPointOnLane(controller.SceneObject);
        spawn.Enabled = false;
        var inside = new Vector3(0f, 0f, 20f);
        var outside = new Vector3(50f, 0f, 20f);

        // It enters while the script is off, so only its leave is counted.
        SceneObject body = scene.Player(inside, tag: "Estacionado");
        scene.RunFor(1f);
        spawn.Enabled = true;
        body.Transform.Position = outside;
        scene.RunFor(0.5f);
        // Had the uncounted entry let the leave take the count to -1, this entry would only bring
        // it back to 0 and a car would spawn.
        body.Transform.Position = inside;
        scene.RunFor(30f);

        Assert.Empty(scene.Cars);
    }

    [Fact]
    public void A_spawn_point_hidden_with_something_in_its_volume_spawns_again_once_shown_and_clear()
    {
        using var scene = new TrafficScenes();
        AIController controller = scene.Controller(scene.Bystander.Transform, OneKind);
        // An object between controller and spawn point lets the point be hidden while the
        // controller keeps counting.
        SceneObject district = scene.World.CreateObject("Bairro", controller.SceneObject);
        scene.SpawnPointOnLane(district);
        SceneObject body = scene.Player(new Vector3(0f, 0f, 20f), tag: "Estacionado");

        scene.RunFor(1f);
        district.SetActive(false);
        // The body moves out while the point is hidden, so the point must not go on holding the
        // occupant it had before.
        body.Transform.Position = new Vector3(50f, 0f, 20f);
        scene.RunFor(1f);
        district.SetActive(true);
        scene.RunFor(25f);

        Assert.NotEmpty(scene.Cars);
    }

    /// <summary>
    /// Names the one thing each case withholds from a working scene. PlayerFoundByTag withholds
    /// only the direct reference: an object tagged "Player" exists, and traffic must still run.
    /// </summary>
    public enum Setup
    {
        NoControllerAbove,
        NoPlayer,
        EmptyTable,
        PlayerFoundByTag,
    }

    [Theory]
    [InlineData(Setup.NoControllerAbove, true, false)]
    [InlineData(Setup.NoPlayer, false, false)]
    [InlineData(Setup.EmptyTable, false, false)]
    [InlineData(Setup.PlayerFoundByTag, true, true)]
    public void Traffic_needs_a_controller_above_the_spawn_point_a_player_and_a_table(Setup setup, bool counts, bool spawns)
    {
        using var scene = new TrafficScenes();
        if (setup == Setup.PlayerFoundByTag) scene.World.CreateObject("Jogador").Tag = "Player";
        Vehicles[] table = setup == Setup.EmptyTable ? Array.Empty<Vehicles>() : OneKind;
        Transform? player = setup is Setup.NoPlayer or Setup.PlayerFoundByTag ? null : scene.Bystander.Transform;
        AIController controller = scene.Controller(player, table);
        scene.SpawnPointOnLane(setup == Setup.NoControllerAbove ? null : controller.SceneObject);

        scene.RunUntil(25f);

        Assert.Equal(spawns, scene.Cars.Length > 0);
        Assert.Equal(counts, controller.canInstantiate);
        Assert.Empty(scene.Test.Errors);
    }

    /// <summary>When the first car appears, with the generator reseeded right after the spawn point drew its first wait.</summary>
    private static float FirstSpawnTime(int reseed)
    {
        using var scene = new TrafficScenes();
        AIController controller = scene.Controller(scene.Bystander.Transform, TrafficScenes.Table(("A", 0.5f), ("B", 0.5f)), timeToIntantiate: 5);
        scene.SpawnPointOnLane(controller.SceneObject);
        // Must come after the spawn point is added: reseeding earlier would spend the chosen draw
        // on the wait instead of on the choice of entry.
        scene.World.Random.Reseed(reseed);
        while (scene.Cars.Length == 0 && scene.Now < 60f) scene.Frame();
        return scene.Now;
    }

    private sealed class FloatTolerance : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; one constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
