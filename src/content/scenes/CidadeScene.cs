using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The city: a plaza ringed by buildings, trees and street lamps, with the garage at one corner.
/// Built in pieces so the loading screen shows the real progress.
/// </summary>
public static class CidadeScene
{
    public const string Name = "Cidade";

    public static readonly Vector3 GarageTurntable = new(-38f, 0f, -38f);

    public static IEnumerable<float> Build(World world)
    {
        SceneKit.GameState(world);
        SceneKit.Sun(world, 48f, 30f);
        SceneKit.Camera(world, GarageTurntable + new Vector3(5.5f, 3.2f, 8.5f), GarageTurntable + new Vector3(0, 0.9f, 0), 50f);
        world.CreateObject("Graficos").AddComponent<Sombras>();
        yield return 0.05f;

        var props = new List<SceneObject>();
        var city = new CityBlocks(world);
        city.Ground();
        yield return 0.1f;
        const int rings = 6;
        for (int ring = 0; ring < rings; ring++)
        {
            city.BuildingRing(ring);
            yield return 0.1f + 0.5f * (ring + 1) / rings;
        }
        props.AddRange(city.Props());
        yield return 0.65f;

        SceneObject canvas = UiFactory.Canvas(world);
        MoneyHud.Build(world, canvas);
        GarageShowroom.Build(world, canvas, GarageTurntable,
            GarageTurntable + new Vector3(0, 0, 12f), Quaternion.Identity);
        city.Garage(GarageTurntable);
        yield return 0.95f;

        SceneObject player = world.CreateObject("Jogador");
        player.Tag = "Player";
        player.Transform.Position = GarageTurntable;
        world.CreateObject("Otimizacao").AddComponent<Otimizacao>(o =>
        {
            o._OBJETOS = props.ToArray();
            o.DistanciaMaxima = 150f;
        });
        yield return 1f;
    }
}
