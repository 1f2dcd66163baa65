using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>The city's buildings, ground and street furniture, made of simple lit shapes.</summary>
public sealed class CityBlocks
{
    public const float HalfSize = 110f;

    private static readonly Color[] Facades =
    {
        new(0.82f, 0.76f, 0.66f), new(0.62f, 0.68f, 0.74f), new(0.78f, 0.52f, 0.42f), new(0.55f, 0.6f, 0.52f),
        new(0.9f, 0.86f, 0.78f), new(0.48f, 0.5f, 0.58f), new(0.86f, 0.7f, 0.45f), new(0.68f, 0.44f, 0.4f),
    };

    private readonly World _world;
    private readonly Material[] _facades;
    private readonly Material _windows = new("Janelas", new Color(0.22f, 0.3f, 0.4f));
    private readonly Material _roof = new("Telhado", new Color(0.3f, 0.3f, 0.32f));
    private readonly Material _asphalt = new("Asfalto", new Color(0.2f, 0.21f, 0.23f));
    private readonly Material _stone = new("Pedra", new Color(0.66f, 0.64f, 0.6f));
    private readonly Material _grass = new("Grama", new Color(0.3f, 0.52f, 0.25f));
    private readonly Material _trunk = new("Tronco", new Color(0.4f, 0.28f, 0.18f));
    private readonly Material _leaves = new("Folhas", new Color(0.2f, 0.48f, 0.2f));
    private readonly Material _metal = new("Metal", new Color(0.25f, 0.26f, 0.28f));
    private readonly Material _lamp = new("Lampada", new Color(1f, 0.95f, 0.8f)) { Emission = new Color(0.5f, 0.45f, 0.3f) };
    private readonly Material _water = new("Agua", new Color(0.25f, 0.5f, 0.75f));
    private readonly Material _wood = new("Madeira", new Color(0.55f, 0.38f, 0.22f));
    private readonly Random _layout = new(20261222);

    public CityBlocks(World world)
    {
        _world = world;
        _facades = Facades.Select((c, i) => new Material("Fachada" + i, c)).ToArray();
    }

    public void Ground()
    {
        SceneKit.Box(_world, "Chao", new Vector3(0, -0.05f, 0), new Vector3(HalfSize * 2, 0.1f, HalfSize * 2), _asphalt);
        SceneKit.Box(_world, "Praca", new Vector3(0, 0.02f, 0), new Vector3(60, 0.08f, 60), _stone);
        foreach (Vector3 corner in new[] { new Vector3(-18, 0, -18), new Vector3(18, 0, -18), new Vector3(-18, 0, 18), new Vector3(18, 0, 18) })
            SceneKit.Box(_world, "Canteiro", corner + new Vector3(0, 0.1f, 0), new Vector3(14, 0.2f, 14), _grass);
        SceneKit.Cylinder(_world, "Fonte", new Vector3(0, 0.4f, 0), 9f, 0.8f, _stone);
        SceneKit.Cylinder(_world, "Agua", new Vector3(0, 0.75f, 0), 8f, 0.1f, _water);
        SceneKit.Cylinder(_world, "Coluna", new Vector3(0, 2f, 0), 1f, 3f, _stone);
    }

    /// <summary>One ring of buildings around the plaza; ring 0 is the nearest.</summary>
    public void BuildingRing(int ring)
    {
        float distance = 42f + ring * 11f;
        int perSide = 5 + ring;
        for (int side = 0; side < 4; side++)
        {
            for (int i = 0; i < perSide; i++)
            {
                float along = -distance + (i + 0.5f) * (2 * distance / perSide);
                Vector3 center = side switch
                {
                    0 => new Vector3(along, 0, distance),
                    1 => new Vector3(distance, 0, -along),
                    2 => new Vector3(-along, 0, -distance),
                    _ => new Vector3(-distance, 0, along),
                };
                if (Vector3.Distance(center, CidadeScene.GarageTurntable) < 22f) continue;
                Building(center, 7f + (float)_layout.NextDouble() * 3f, 8f + (float)_layout.NextDouble() * (10f + ring * 6f));
            }
        }
    }

    /// <summary>Trees, lamps and benches around the plaza, the objects worth hiding when far away.</summary>
    public IEnumerable<SceneObject> Props()
    {
        for (int i = 0; i < 16; i++)
        {
            float angle = i * MathF.Tau / 16f;
            var ring = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            yield return Tree(ring * 26f);
            yield return Lamp(ring * 31f + new Vector3(0, 0, 0));
            if (i % 2 == 0) yield return Bench(ring * 22f, angle);
        }
    }

    /// <summary>The open garage building behind the showroom turntable.</summary>
    public void Garage(Vector3 turntable)
    {
        var wall = new Material("ParedeGaragem", new Color(0.86f, 0.86f, 0.88f));
        var sign = new Material("Letreiro", new Color(0.95f, 0.6f, 0.1f)) { Emission = new Color(0.35f, 0.2f, 0.03f) };
        SceneObject garage = _world.CreateObject("Garagem");
        garage.Transform.Position = turntable;
        SceneKit.Box(_world, "Piso", new Vector3(0, 0.03f, 0), new Vector3(16, 0.06f, 14), _stone, garage);
        SceneKit.Box(_world, "Fundo", new Vector3(0, 3f, -7f), new Vector3(16, 6f, 0.4f), wall, garage);
        SceneKit.Box(_world, "Esquerda", new Vector3(8f, 3f, 0), new Vector3(0.4f, 6f, 14f), wall, garage);
        SceneKit.Box(_world, "Direita", new Vector3(-8f, 3f, 0), new Vector3(0.4f, 6f, 14f), wall, garage);
        SceneKit.Box(_world, "Teto", new Vector3(0, 6.1f, 0), new Vector3(16.4f, 0.3f, 14.4f), _roof, garage);
        SceneKit.Box(_world, "Letreiro", new Vector3(0, 6.8f, 7f), new Vector3(8f, 1.1f, 0.3f), sign, garage);
    }

    private void Building(Vector3 center, float width, float height)
    {
        Material facade = _facades[_layout.Next(_facades.Length)];
        SceneObject building = SceneKit.Box(_world, "Predio", center + new Vector3(0, height / 2f, 0), new Vector3(width, height, width), facade);
        building.GetComponent<MeshRenderer>()!.CastShadows = true;
        int floors = Math.Max(1, (int)(height / 3.2f));
        for (int f = 0; f < floors; f++)
        {
            float y = 1.8f + f * 3.2f;
            if (y > height - 0.8f) break;
            SceneKit.Box(_world, "Janelas", center + new Vector3(0, y, 0), new Vector3(width + 0.06f, 1.2f, width * 0.8f), _windows).GetComponent<MeshRenderer>()!.CastShadows = false;
            SceneKit.Box(_world, "Janelas", center + new Vector3(0, y, 0), new Vector3(width * 0.8f, 1.2f, width + 0.06f), _windows).GetComponent<MeshRenderer>()!.CastShadows = false;
        }
        SceneKit.Box(_world, "Telhado", center + new Vector3(0, height + 0.15f, 0), new Vector3(width + 0.4f, 0.3f, width + 0.4f), _roof);
    }

    private SceneObject Tree(Vector3 at)
    {
        SceneObject tree = _world.CreateObject("Arvore");
        tree.Transform.Position = at;
        SceneKit.Cylinder(_world, "Tronco", new Vector3(0, 1.2f, 0), 0.4f, 2.4f, _trunk, tree);
        SceneKit.Box(_world, "Copa", new Vector3(0, 3.4f, 0), new Vector3(2.6f, 2.4f, 2.6f), _leaves, tree).Transform.Rotate(0, 45, 0);
        SceneKit.Box(_world, "Copa2", new Vector3(0, 4.4f, 0), new Vector3(1.8f, 1.6f, 1.8f), _leaves, tree);
        return tree;
    }

    private SceneObject Lamp(Vector3 at)
    {
        SceneObject lamp = _world.CreateObject("Poste");
        lamp.Transform.Position = at;
        SceneKit.Cylinder(_world, "Haste", new Vector3(0, 2.5f, 0), 0.16f, 5f, _metal, lamp);
        SceneKit.Box(_world, "Luminaria", new Vector3(0, 5.05f, 0), new Vector3(0.6f, 0.25f, 0.6f), _lamp, lamp);
        return lamp;
    }

    private SceneObject Bench(Vector3 at, float angle)
    {
        SceneObject bench = _world.CreateObject("Banco");
        bench.Transform.Position = at;
        bench.Transform.Rotation = Rotations.Euler(0, -angle * Rotations.Rad2Deg, 0);
        SceneKit.Box(_world, "Assento", new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.08f, 1.8f), _wood, bench);
        SceneKit.Box(_world, "Encosto", new Vector3(0.22f, 0.75f, 0), new Vector3(0.08f, 0.5f, 1.8f), _wood, bench);
        SceneKit.Box(_world, "Pe1", new Vector3(0, 0.22f, 0.75f), new Vector3(0.45f, 0.44f, 0.08f), _metal, bench);
        SceneKit.Box(_world, "Pe2", new Vector3(0, 0.22f, -0.75f), new Vector3(0.45f, 0.44f, 0.08f), _metal, bench);
        return bench;
    }
}
