using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The street furniture: lamps, trees, benches and bins, each one object with one renderer whose
/// mesh every prop of its kind shares, and a box the car stops against. They are the city's many
/// small things, so distance culling hides them, box and all, when the player is far; the list is
/// <see cref="All"/>.
/// </summary>
public sealed class CityProps
{
    /// <summary>Props keep this far from a block's corners, where the lights stand and turning vehicles swing.</summary>
    public const float CornerClearance = 14f;

    private const float LampInset = 0.7f;
    private const float TreeInset = 1.4f;
    private const float LampHeight = 6.5f;

    private static readonly Color Metal = new(0.26f, 0.27f, 0.29f);
    private static readonly Color LampGlass = new(1f, 0.95f, 0.78f);
    private static readonly Color Bark = new(0.42f, 0.3f, 0.2f);
    private static readonly Color DarkLeaves = new(0.14f, 0.32f, 0.14f);
    private static readonly Color Leaves = new(0.22f, 0.46f, 0.2f);
    private static readonly Color LightLeaves = new(0.34f, 0.56f, 0.24f);
    private static readonly Color Wood = new(0.56f, 0.38f, 0.22f);
    private static readonly Color BinGreen = new(0.16f, 0.34f, 0.22f);

    private static readonly Mesh LampMesh = MakeLamp();
    private static readonly Mesh TreeMesh = MakeTree();
    private static readonly Mesh FarTreeMesh = MakeFarTree();

    /// <summary>From how far a tree is drawn with its plain shape.</summary>
    private const float TreeFarDistance = 70f;
    private static readonly Mesh BenchMesh = MakeBench();
    private static readonly Mesh BinMesh = MakeBin();

    // What the car meets, in each prop's own frame before its scale: the post, the trunk (whatever
    // the canopy above looks like; branches are out of a car's reach), the seat with its back, the bin.
    private static readonly Solid LampSolid = new(new Vector3(0f, LampHeight / 2f, 0f), new Vector3(0.34f, LampHeight, 0.34f));
    private static readonly Solid TrunkSolid = new(new Vector3(0f, 1.5f, 0f), new Vector3(0.4f, 3f, 0.4f));
    private static readonly Solid BenchSolid = new(new Vector3(0f, 0.5f, -0.02f), new Vector3(1.8f, 1f, 0.56f));
    private static readonly Solid BinSolid = new(new Vector3(0f, 0.48f, 0f), new Vector3(0.56f, 0.96f, 0.56f));

    private readonly World _world;
    private readonly LayoutRandom _random = new(7321);
    private readonly List<SceneObject> _all = new();

    public CityProps(World world) => _world = world;

    public IReadOnlyList<SceneObject> All => _all;

    /// <summary>Places must stay clear of, such as the garage's front: props there are left out.</summary>
    public List<(Vector3 Centre, float Radius)> KeepClear { get; } = new();

    /// <summary>Lamps and trees along the four sidewalks of the block at <paramref name="centre"/>, with a bench or a bin here and there.</summary>
    public void Sidewalks(Vector3 centre)
    {
        float half = StreetGrid.HalfBlock;
        float length = 2f * half;
        foreach (Vector3 outward in StreetGrid.Headings)
        {
            Vector3 along = StreetGrid.RightOf(outward);
            Vector3 edge = centre + outward * half - along * half;
            float step = (length - 2f * CornerClearance) / 4f;
            for (int k = 0; k <= 4; k++)
            {
                Vector3 spot = edge + along * (CornerClearance + k * step);
                if (k % 2 == 0) Lamp(spot - outward * LampInset, outward);
                else Tree(spot - outward * TreeInset + Vector3.UnitY * StreetGrid.KerbHeight);
                if (k % 2 == 1 && _random.NextDouble() < 0.35) Bin(spot - outward * TreeInset + along * 1.6f);
                if (k == 2 && _random.NextDouble() < 0.4) Bench(spot - outward * 2.6f + along * 3f, Yaw(outward));
            }
        }
    }

    public void Lamp(Vector3 at, Vector3 towardStreet) => Place("Poste", LampMesh, LampSolid, at + Vector3.UnitY * StreetGrid.KerbHeight, Yaw(towardStreet), 1f);

    public void Tree(Vector3 at)
    {
        if (Place("Arvore", TreeMesh, TrunkSolid, at, (float)_random.NextDouble() * 90f, 0.85f + (float)_random.NextDouble() * 0.5f) is { } tree)
        {
            MeshRenderer r = tree.GetComponent<MeshRenderer>()!;
            r.FarMesh = FarTreeMesh;
            r.FarDistance = TreeFarDistance;
        }
    }

    public void Bench(Vector3 at, float yawDegrees) => Place("Banco", BenchMesh, BenchSolid, at + Vector3.UnitY * StreetGrid.KerbHeight, yawDegrees, 1f);

    public void Bin(Vector3 at) => Place("Lixeira", BinMesh, BinSolid, at + Vector3.UnitY * StreetGrid.KerbHeight, 0f, 1f);

    /// <summary>The prop, or null where it must keep clear.</summary>
    private SceneObject? Place(string name, Mesh mesh, Solid solid, Vector3 at, float yawDegrees, float scale)
    {
        foreach ((Vector3 centre, float radius) in KeepClear)
        {
            if (Vector3.Distance(new Vector3(at.X, 0f, at.Z), new Vector3(centre.X, 0f, centre.Z)) < radius) return null;
        }
        // A top-level object: distance culling reads every prop's position every frame, and a parent makes that dearer.
        SceneObject prop = _world.CreateObject(name);
        prop.Transform.Position = at;
        prop.Transform.Rotation = Rotations.Euler(0f, yawDegrees, 0f);
        prop.Transform.LocalScale = new Vector3(scale);
        prop.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterials = new[] { MeshBatch.VertexColoured };
        });
        prop.AddComponent<BoxCollider>(b =>
        {
            b.Center = solid.Centre;
            b.Size = solid.Size;
        });
        _all.Add(prop);
        return prop;
    }

    /// <summary>The turn about the vertical that points an object's +Z along <paramref name="direction"/>.</summary>
    private static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * Rotations.Rad2Deg;

    // --- The shared meshes, each standing on its origin with its front toward +Z.
    private static Mesh MakeLamp()
    {
        var b = new MeshBatch();
        b.Box(new Vector3(0f, 0.25f, 0f), new Vector3(0.34f, 0.5f, 0.34f), Metal);
        b.Box(new Vector3(0f, LampHeight / 2f, 0f), new Vector3(0.16f, LampHeight, 0.16f), Metal);
        b.Box(new Vector3(0f, LampHeight - 0.05f, 0.8f), new Vector3(0.1f, 0.1f, 1.7f), Metal);
        b.Box(new Vector3(0f, LampHeight - 0.06f, 1.55f), new Vector3(0.44f, 0.08f, 0.72f), Metal);
        b.Box(new Vector3(0f, LampHeight - 0.17f, 1.55f), new Vector3(0.38f, 0.14f, 0.64f), LampGlass, bottom: true);
        return b.ToMesh("Poste");
    }

    private static Mesh MakeTree()
    {
        // A tapering trunk with a fork into the crown, under a crown of two rounded clumps, each
        // darker underneath. Few faces: the city has hundreds of trees in view and in the sun's
        // picture, and a software renderer pays for every vertex.
        var b = new MeshBatch();
        b.Column(Vector3.Zero, 0.2f, 0.13f, 3.2f, Bark, sides: 5);
        b.Column(new Vector3(0f, 2.3f, 0f), 0.09f, 0.05f, 1.1f, Bark, sides: 4);
        b.Ellipsoid(new Vector3(0f, 4.0f, 0f), new Vector3(1.75f, 1.35f, 1.65f), DarkLeaves, Leaves, sides: 7, rings: 3);
        b.Ellipsoid(new Vector3(0.3f, 5.1f, -0.2f), new Vector3(1.15f, 0.95f, 1.1f), Leaves, LightLeaves, sides: 6, rings: 3);
        return b.ToMesh("Arvore");
    }

    /// <summary>The tree as seen from far off, where its shape is a few pixels: one clump on a trunk.</summary>
    private static Mesh MakeFarTree()
    {
        var b = new MeshBatch();
        b.Column(Vector3.Zero, 0.2f, 0.13f, 3.2f, Bark, sides: 4);
        b.Ellipsoid(new Vector3(0.1f, 4.4f, -0.05f), new Vector3(1.75f, 1.8f, 1.65f), DarkLeaves, LightLeaves, sides: 5, rings: 3);
        return b.ToMesh("ArvoreLonge");
    }

    private static Mesh MakeBench()
    {
        var b = new MeshBatch();
        b.Box(new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.08f, 0.5f), Wood);
        b.Box(new Vector3(0f, 0.78f, -0.23f), new Vector3(1.8f, 0.4f, 0.06f), Wood);
        b.Box(new Vector3(0.75f, 0.22f, 0f), new Vector3(0.08f, 0.44f, 0.45f), Metal);
        b.Box(new Vector3(-0.75f, 0.22f, 0f), new Vector3(0.08f, 0.44f, 0.45f), Metal);
        return b.ToMesh("Banco");
    }

    private static Mesh MakeBin()
    {
        var b = new MeshBatch();
        b.Box(new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.9f, 0.5f), BinGreen);
        b.Box(new Vector3(0f, 0.93f, 0f), new Vector3(0.56f, 0.06f, 0.56f), Metal);
        return b.ToMesh("Lixeira");
    }

    /// <summary>A prop's collider box: its centre and size in the prop's frame.</summary>
    private readonly record struct Solid(Vector3 Centre, Vector3 Size);
}
