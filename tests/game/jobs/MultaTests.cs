/*
 * Checks when the Multa zone takes money from the player: only for a player entering on red,
 * facing the right way, while the light group can charge and fines are switched on. Each test
 * builds a zone at the origin and a car far away, then moves the car into the zone and out on the
 * other side with JobScenes.MoveTo, which runs the physics. The balance is the static
 * DataGame.Result, which outlives a world, so the class resets it before each test and shares a
 * collection that keeps such tests from running in parallel.
 */
using CityDrive.Game;
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Jobs;

[Collection(StaticState.Name)]
public sealed class MultaTests : IDisposable
{
    private readonly TestWorld _t = new();

    public MultaTests() => StaticState.Reset();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("Player", true)]
    [InlineData("AI", true)]
    [InlineData(SceneObject.Untagged, true)]
    [InlineData("Player", false)]
    public void A_vehicle_driving_through_the_fine_zone_changes_nothing(string tag, bool insideALightGroup)
    {
        // The zone keeps its default settings here, and in the last row it also has no light group
        // above it. Neither may cost money or log an error.
        _t.Load("Cidade", w =>
        {
            SceneObject? group = null;
            if (insideALightGroup)
            {
                group = w.CreateObject("Semaforos");
                group.AddComponent<TrafficLights>(l => l.time = 10f);
            }
            JobScenes.Zone(w, "Multa", Vector3.Zero, new Vector3(4f, 4f, 4f), group).AddComponent<Multa>();
            JobScenes.Body(w, "Carro", JobScenes.Away, tag);
        });
        DataGame.Result = 500f;
        SceneObject car = _t.World.Find("Carro")!;

        JobScenes.MoveTo(_t, car, Vector3.Zero);
        // Negating Away gives z = 60, so the car leaves on the far side and the exit is covered as
        // well as the entry.
        JobScenes.MoveTo(_t, car, -JobScenes.Away);

        Assert.Equal(500f, DataGame.Result);
        Assert.Empty(_t.Errors);
    }

    public enum Lamp
    {
        Red,
        Green,
    }

    /// <summary>
    /// The first row is the only one that pays; each other row changes a single condition and must
    /// bring the fine to zero.
    /// </summary>
    [Theory]
    [InlineData(Lamp.Red, true, "Player", false, true, 300f)]
    [InlineData(Lamp.Green, true, "Player", false, true, 0f)]
    [InlineData(Lamp.Red, false, "Player", false, true, 0f)]
    [InlineData(Lamp.Red, true, "AI", false, true, 0f)]
    [InlineData(Lamp.Red, true, "Player", true, true, 0f)]
    [InlineData(Lamp.Red, true, "Player", false, false, 0f)]
    public void The_player_driving_into_the_crossing_pays_only_on_red_when_the_group_can_charge(Lamp lamp, bool canPay, string tag, bool against, bool finesOn, float fine)
    {
        TrafficLights lights = null!;
        Multa zone = null!;
        _t.Load("Cidade", w =>
        {
            SceneObject group = w.CreateObject("Semaforos");
            lights = group.AddComponent<TrafficLights>(l =>
            {
                l.time = 10f;
                l.trafficLights = new[] { Light(w, group, 0), Light(w, group, 1) };
            });
            zone = JobScenes.Zone(w, "Multa1", Vector3.Zero, new Vector3(4f, 4f, 4f), group).AddComponent<Multa>(m =>
            {
                // Ties the zone to the second light, so Open(1) makes it green for the car and
                // Open(0) leaves it red.
                m.indice = 1;
                m.valor = 300f;
            });
            JobScenes.Body(w, "Carro", JobScenes.Away, tag);
        });
        var told = new List<float>();
        zone.multado = told.Add;
        _t.World.Services.Options.Fines = finesOn;
        // With the group disabled, the light chosen by Open stays as it is while the car drives.
        // canPay is set after Open, so the row's value is the one that counts.
        lights.Enabled = false;
        lights.Open(lamp == Lamp.Green ? 1 : 0);
        lights.canPay = canPay;
        DataGame.Result = 1000f;
        SceneObject car = _t.World.Find("Carro")!;
        // The car moves towards +Z in all rows; turning it to face -Z is what makes it count as
        // coming from the other side.
        if (against) car.Transform.Rotation = Rotations.LookRotation(-Vector3.UnitZ, Vector3.UnitY);

        JobScenes.MoveTo(_t, car, Vector3.Zero);
        JobScenes.MoveTo(_t, car, -JobScenes.Away);

        Assert.Equal(1000f - fine, DataGame.Result);
        // Exactly one entry, so entering and leaving together charge once, and the callback is
        // told the same amount that left the balance.
        Assert.Equal(fine > 0f ? new[] { fine } : Array.Empty<float>(), told);
        Assert.Empty(_t.Errors);
    }

    private static TrafficLight Light(World w, SceneObject group, int index)
    {
        SceneObject line = w.CreateObject("Linha" + index, group);
        return new TrafficLight
        {
            collider = line.AddComponent<BoxCollider>(),
            green = w.CreateObject("Verde" + index, group),
            red = w.CreateObject("Vermelho" + index, group),
        };
    }
}
