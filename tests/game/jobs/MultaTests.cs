/*
 * Sends a tagged body into and out of a zone carrying a Multa component and checks that the
 * balance in DataGame stays at 500 and no error is logged. The zone stands alone or under a
 * TrafficLights group. DataGame.Result is static, so the constructor resets shared state and the
 * class joins the StaticState collection.
 */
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
        // Away is z = -60, so its negation puts the car at z = 60, out on the far side of the
        // zone.
        JobScenes.MoveTo(_t, car, -JobScenes.Away);

        Assert.Equal(500f, DataGame.Result);
        Assert.Empty(_t.Errors);
    }
}
