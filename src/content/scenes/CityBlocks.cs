using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The city's blocks on <see cref="StreetGrid"/>: each a raised pad with rounded kerbs and a
/// sidewalk round it, and on it buildings along its edges (tall downtown, low at the edge of
/// town), a square with a fountain, a park, or the garage. Everything fixed on a block is drawn
/// a quarter at a time, each quarter one mesh with colours per vertex and a lighter one for
/// afar, its walls' windows drawn by <see cref="FacadeTexture"/>; the block's colliders (the
/// pad's and each building's) hang on one object. Street furniture comes from
/// <see cref="CityProps"/>, as objects of its own.
/// </summary>
public sealed class CityBlocks
{
    /// <summary>The block with the square and its fountain, near the middle of town; a larger city has one in every six by six blocks.</summary>
    public static readonly (int I, int J) Plaza = (2, 3);

    /// <summary>The park; a larger city has one in every six by six blocks, as it has squares.</summary>
    public static readonly (int I, int J) Park = (4, 1);

    /// <summary>The block whose street side holds the garage, at the south-west corner of town.</summary>
    public static readonly (int I, int J) GarageBlock = (0, 0);

    private static readonly Color Sidewalk = new(0.62f, 0.61f, 0.58f);
    private static readonly Color Kerb = new(0.74f, 0.73f, 0.7f);
    private static readonly Color Courtyard = new(0.5f, 0.49f, 0.47f);
    private static readonly Color Grass = new(0.32f, 0.52f, 0.26f);
    private static readonly Color Paving = new(0.72f, 0.68f, 0.6f);
    private static readonly Color Path = new(0.76f, 0.7f, 0.56f);
    private static readonly Color Stone = new(0.7f, 0.68f, 0.64f);
    private static readonly Color Water = new(0.25f, 0.5f, 0.72f);

    private const int CornerSegments = 4;
    private const float PadBottom = -0.05f;

    /// <summary>
    /// From how far (camera to the middle of a quarter block) buildings are drawn without their
    /// small parts: their nearest walls are then a hundred metres off, where an awning is a pixel high.
    /// </summary>
    private const float FarDistance = 130f;

    private readonly World _world;
    private readonly StreetGrid _grid;
    private readonly LayoutRandom _layout = new(20261222);
    private readonly BuildingKit _buildings;
    private readonly CityProps _props;

    public CityBlocks(World world, StreetGrid grid, CityProps props)
    {
        _world = world;
        _grid = grid;
        _props = props;
        _buildings = new BuildingKit(_layout);
    }

    /// <summary>Where the garage's turntable stands: inside the garage block, behind the sidewalk of the street to its north.</summary>
    public static Vector3 GarageTurntable => new(StreetGrid.BlockCentre(GarageBlock.I, GarageBlock.J).X, StreetGrid.KerbHeight, StreetGrid.Line(GarageBlock.J + 1) - StreetGrid.HalfRoad - StreetGrid.SidewalkWidth - 7.5f);

    /// <summary>The block (i, j) with its pad, buildings or open ground, and the furniture of its sidewalks.</summary>
    public void Block(int i, int j)
    {
        Vector3 centre = StreetGrid.BlockCentre(i, j);
        SceneObject block = _world.CreateObject(BlockName(i, j));
        block.Transform.Position = centre;
        (int, int) tile = TileOf(i, j);
        bool open = tile == Plaza || tile == Park;
        Colliders(block, open);
        if (open)
        {
            var batch = new MeshBatch();
            batch.Prism(RoundedSquare(StreetGrid.HalfBlock, StreetGrid.CornerRadius), PadBottom, StreetGrid.KerbHeight, Sidewalk, Kerb, withTop: false);
            if (tile == Plaza) Square(batch, centre);
            else Greens(batch, centre);
            batch.ToObject(_world, "Construcoes", block, material: FacadeTexture.Walls);
        }
        else
        {
            var quarters = new Quarter[4];
            for (int q = 0; q < quarters.Length; q++) quarters[q] = new Quarter(q, new MeshBatch(), new MeshBatch());
            foreach (Quarter quarter in quarters) quarter.Ground();
            Buildings(quarters, block, centre, (i, j) == GarageBlock);
            foreach (Quarter quarter in quarters) quarter.ToObject(_world, block);
        }
        Pavement(block);
        _props.Sidewalks(centre);
    }

    /// <summary>
    /// The pad's paved top: one mesh every block shares, so all the pavements in view go out in
    /// one draw, with the paving texture's slabs laid over it.
    /// </summary>
    private void Pavement(SceneObject block)
    {
        SceneObject pavement = _world.CreateObject("Calcada", block);
        pavement.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PavementMesh;
            r.SharedMaterials = new[] { PavementMaterial };
            r.CastShadows = false;
        });
    }

    private static readonly Mesh PavementMesh = MakePavement();

    private static readonly Material PavementMaterial = new("Calcada", Sidewalk) { MainTexture = PavingTexture.Picture };

    private static Mesh MakePavement()
    {
        var b = new MeshBatch();
        b.Cap(RoundedSquare(StreetGrid.HalfBlock, StreetGrid.CornerRadius), StreetGrid.KerbHeight, Color.White, PavingTexture.Tile);
        return b.ToMesh("Calcada");
    }

    /// <summary>Which block of the default city block (i, j) repeats: a larger city is the default one's layout tiled.</summary>
    public static (int I, int J) TileOf(int i, int j) => (i % StreetGrid.DefaultBlocks, j % StreetGrid.DefaultBlocks);

    /// <summary>The block's object: "Quadra" and its two indices, as digits in the default city, split by an underscore in larger ones, where they can have two digits.</summary>
    public string BlockName(int i, int j) => _grid.Blocks <= 10 ? $"Quadra{i}{j}" : $"Quadra{i}_{j}";

    /// <summary>
    /// A quarter of a block, its piece of the pad and courtyard and its buildings, drawn on its
    /// own: the view skips the quarters it cannot see, and draws the far ones without their small parts.
    /// </summary>
    private readonly record struct Quarter(int Index, MeshBatch Near, MeshBatch Far)
    {
        /// <summary>The quarter of the block that holds block-local (x, z).</summary>
        public static int Of(Vector2 at) => (at.X >= 0f ? 1 : 0) + (at.Y >= 0f ? 2 : 0);

        private Vector2 Sign => new(Index % 2 == 1 ? 1f : -1f, Index >= 2 ? 1f : -1f);

        private Vector3 Middle => new(Sign.X * StreetGrid.HalfBlock / 2f, 0f, Sign.Y * StreetGrid.HalfBlock / 2f);

        /// <summary>The quarter's part of the raised pad, with its rounded corner, and of the courtyard, near and far alike.</summary>
        public void Ground()
        {
            Vector2 sign = Sign;
            var outline = new List<Vector2> { Vector2.Zero, new(sign.X * StreetGrid.HalfBlock, 0f), new(0f, sign.Y * StreetGrid.HalfBlock) };
            outline.AddRange(RoundedSquare(StreetGrid.HalfBlock, StreetGrid.CornerRadius).Where(p => p.X * sign.X > 0f && p.Y * sign.Y > 0f));
            // A convex outline in turn from +X toward +Z: by angle round a point inside it.
            Vector2 inside = sign * StreetGrid.HalfBlock / 2f;
            outline.Sort((a, b) => MathF.Atan2(a.Y - inside.Y, a.X - inside.X).CompareTo(MathF.Atan2(b.Y - inside.Y, b.X - inside.X)));
            Vector2 lot = sign * StreetGrid.HalfLot;
            foreach (MeshBatch batch in new[] { Near, Far })
            {
                batch.Prism(outline, PadBottom, StreetGrid.KerbHeight, Sidewalk, Kerb, withTop: false);
                batch.Flat(Vector2.Min(Vector2.Zero, lot), Vector2.Max(Vector2.Zero, lot), StreetGrid.KerbHeight + 0.01f, Courtyard);
            }
        }

        public void ToObject(World world, SceneObject block)
        {
            SceneObject obj = Near.ToObject(world, "Construcoes", block, material: FacadeTexture.Walls, origin: Middle);
            MeshRenderer renderer = obj.GetComponent<MeshRenderer>()!;
            renderer.FarMesh = Far.ToMesh("ConstrucoesLonge", Middle);
            renderer.FarDistance = FarDistance;
        }
    }

    /// <summary>
    /// The colliders of the raised pad. An open block (the square, the park) has one
    /// square collider under all of it; a block of buildings only needs its sidewalk ring, as
    /// the buildings fill the rest. Fewer, smaller boxes are cheaper under the trigger zones
    /// that span the block; a wheel that cuts a rounded corner rides over a kerb a hand high.
    /// </summary>
    private static void Colliders(SceneObject block, bool open)
    {
        float full = 2f * StreetGrid.HalfBlock;
        if (open)
        {
            Slab(block, Vector3.Zero, new Vector2(full, full));
            return;
        }
        float side = StreetGrid.SidewalkWidth, offset = StreetGrid.HalfBlock - side / 2f;
        Slab(block, new Vector3(0f, 0f, offset), new Vector2(full, side));
        Slab(block, new Vector3(0f, 0f, -offset), new Vector2(full, side));
        Slab(block, new Vector3(offset, 0f, 0f), new Vector2(side, full - 2f * side));
        Slab(block, new Vector3(-offset, 0f, 0f), new Vector2(side, full - 2f * side));
    }

    /// <summary>A collider as high as the kerb over <paramref name="size"/> (x, z) round <paramref name="centre"/>, in the block's frame.</summary>
    private static void Slab(SceneObject block, Vector3 centre, Vector2 size) =>
        block.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(size.X, StreetGrid.KerbHeight, size.Y);
            b.Center = centre + new Vector3(0f, StreetGrid.KerbHeight / 2f, 0f);
        });

    /// <summary>A square of half side <paramref name="half"/> round the origin with its corners rounded, in turn from +X toward +Z.</summary>
    private static List<Vector2> RoundedSquare(float half, float radius)
    {
        var outline = new List<Vector2>();
        Vector2[] centres = { new(half - radius, half - radius), new(-half + radius, half - radius), new(-half + radius, -half + radius), new(half - radius, -half + radius) };
        for (int c = 0; c < 4; c++)
        {
            for (int s = 0; s <= CornerSegments; s++)
            {
                float angle = (c + s / (float)CornerSegments) * MathF.PI / 2f;
                outline.Add(centres[c] + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            }
        }
        return outline;
    }

    // --- Building blocks.
    /// <summary>
    /// Buildings on lots along the four edges of the block, deeper and taller toward the middle
    /// of town, with a courtyard behind them. The garage block leaves room for the garage. The
    /// quarters' batches and the lots are in the block's own frame, centred on the block.
    /// </summary>
    private void Buildings(Quarter[] quarters, SceneObject block, Vector3 centre, bool garage)
    {
        float h = StreetGrid.HalfLot;
        Vector3 fromMiddle = centre - _grid.Centre;
        float downtown = 1f - Math.Clamp(new Vector2(fromMiddle.X, fromMiddle.Z).Length() / (_grid.HalfExtent * 1.2f), 0f, 1f);
        float depth = 14f + 10f * downtown;
        // North and south lots run the block's whole width; east and west ones fit between them.
        Lots(quarters, block, new Vector2(-h, h - depth), new Vector2(h, h), alongX: true, downtown, garage ? GarageGap(centre) : null);
        Lots(quarters, block, new Vector2(-h, -h), new Vector2(h, -h + depth), alongX: true, downtown, null);
        Lots(quarters, block, new Vector2(-h, -h + depth), new Vector2(-h + depth, h - depth), alongX: false, downtown, null);
        Lots(quarters, block, new Vector2(h - depth, -h + depth), new Vector2(h, h - depth), alongX: false, downtown, null);
    }

    /// <summary>The stretch of the garage block's north edge (block-local x) that the garage takes.</summary>
    private static (float, float) GarageGap(Vector3 centre) => (GarageTurntable.X - centre.X - 10f, GarageTurntable.X - centre.X + 10f);

    /// <summary>A strip of lots, <paramref name="min"/>..<paramref name="max"/> in block-local (x, z), split along its length.</summary>
    private void Lots(Quarter[] quarters, SceneObject block, Vector2 min, Vector2 max, bool alongX, float downtown, (float From, float To)? gap)
    {
        float start = alongX ? min.X : min.Y, end = alongX ? max.X : max.Y;
        float at = start;
        while (end - at > 8f)
        {
            float width = MathF.Min(end - at, 12f + (float)_layout.NextDouble() * 16f);
            if (end - at - width < 8f) width = end - at;
            float from = at, to = at + width;
            at = to;
            if (gap is { } g && to > g.From && from < g.To) continue;
            // Now and then a lot stays open: a car park or a passage into the courtyard.
            if (_layout.NextDouble() < 0.1) continue;
            Vector2 lotMin = alongX ? new Vector2(from + 0.5f, min.Y) : new Vector2(min.X, from + 0.5f);
            Vector2 lotMax = alongX ? new Vector2(to - 0.5f, max.Y) : new Vector2(max.X, to - 0.5f);
            Building(quarters[Quarter.Of((lotMin + lotMax) / 2f)], block, lotMin, lotMax, downtown);
        }
    }

    private void Building(Quarter quarter, SceneObject block, Vector2 min, Vector2 max, float downtown)
    {
        int lowest = 2 + (int)(downtown * 5f), highest = 4 + (int)(downtown * downtown * 18f);
        int floors = _layout.Next(lowest, highest + 1);
        _buildings.Build(quarter.Near, quarter.Far, min, max, StreetGrid.KerbHeight, floors);
        float height = floors * BuildingKit.FloorHeight + 0.6f;
        block.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(max.X - min.X, height, max.Y - min.Y);
            b.Center = new Vector3((min.X + max.X) / 2f, StreetGrid.KerbHeight + height / 2f, (min.Y + max.Y) / 2f);
        });
    }

    // --- The square and the park.
    /// <summary>A paved square with lawns in its corners and a fountain in the middle.</summary>
    private void Square(MeshBatch batch, Vector3 centre)
    {
        float top = StreetGrid.KerbHeight;
        float h = StreetGrid.HalfLot;
        batch.Flat(new Vector2(-h), new Vector2(h), top + 0.01f, Paving);
        foreach (Vector2 corner in new[] { new Vector2(1, 1), new Vector2(-1, 1), new Vector2(-1, -1), new Vector2(1, -1) })
        {
            Vector2 middle = corner * 24f;
            batch.Box(new Vector3(middle.X, top + 0.15f, middle.Y), new Vector3(22f, 0.3f, 22f), Grass);
            _props.Tree(centre + new Vector3(middle.X, top + 0.3f, middle.Y));
            _props.Bench(centre + new Vector3(middle.X - corner.X * 12.5f, top, middle.Y), corner.X > 0 ? 90f : -90f);
        }
        batch.Prism(Circle(Vector2.Zero, 9f, 16), top, top + 0.5f, Stone, Stone);
        batch.Prism(Circle(Vector2.Zero, 8.4f, 16), top + 0.5f, top + 0.55f, Water, Water);
        batch.Prism(Circle(Vector2.Zero, 1.1f, 8), top, top + 3.4f, Stone, Stone);
        batch.Prism(Circle(Vector2.Zero, 2.4f, 12), top + 2.2f, top + 2.45f, Stone, Stone);
    }

    /// <summary>A lawn with crossing paths and many trees.</summary>
    private void Greens(MeshBatch batch, Vector3 centre)
    {
        float top = StreetGrid.KerbHeight;
        float h = StreetGrid.HalfLot;
        batch.Flat(new Vector2(-h), new Vector2(h), top + 0.01f, Grass);
        batch.Flat(new Vector2(-h, -2f), new Vector2(h, 2f), top + 0.02f, Path);
        batch.Flat(new Vector2(-2f, -h), new Vector2(2f, h), top + 0.02f, Path);
        for (int k = 0; k < 28; k++)
        {
            float x = (float)(_layout.NextDouble() * 2 - 1) * (h - 4f), z = (float)(_layout.NextDouble() * 2 - 1) * (h - 4f);
            if (MathF.Abs(x) < 5f || MathF.Abs(z) < 5f) continue;
            _props.Tree(centre + new Vector3(x, top, z));
        }
        _props.Bench(centre + new Vector3(6f, top, 3.2f), 180f);
        _props.Bench(centre + new Vector3(-6f, top, -3.2f), 0f);
    }

    private static List<Vector2> Circle(Vector2 centre, float radius, int segments)
    {
        var outline = new List<Vector2>(segments);
        for (int s = 0; s < segments; s++)
        {
            float angle = s * MathF.Tau / segments;
            outline.Add(centre + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }
        return outline;
    }

    // --- The garage.
    /// <summary>The open garage building behind the showroom turntable, facing the street to its north.</summary>
    public void Garage(Vector3 turntable)
    {
        var wall = new Material("ParedeGaragem", new Color(0.86f, 0.86f, 0.88f));
        var roof = new Material("TelhadoGaragem", new Color(0.3f, 0.3f, 0.32f));
        var floor = new Material("PisoGaragem", new Color(0.66f, 0.64f, 0.6f));
        var sign = new Material("Letreiro", new Color(0.95f, 0.6f, 0.1f)) { Emission = new Color(0.35f, 0.2f, 0.03f) };
        SceneObject garage = _world.CreateObject("Garagem");
        garage.Transform.Position = turntable;
        SceneKit.Box(_world, "Piso", new Vector3(0, 0.02f, 0), new Vector3(16, 0.04f, 14), floor, garage);
        SceneKit.Box(_world, "Fundo", new Vector3(0, 3f, -7f), new Vector3(16, 6f, 0.4f), wall, garage);
        SceneKit.Box(_world, "Esquerda", new Vector3(8f, 3f, 0), new Vector3(0.4f, 6f, 14f), wall, garage);
        SceneKit.Box(_world, "Direita", new Vector3(-8f, 3f, 0), new Vector3(0.4f, 6f, 14f), wall, garage);
        // The roof lets the sun through, so the showroom inside is lit.
        SceneKit.Box(_world, "Teto", new Vector3(0, 6.1f, 0), new Vector3(16.4f, 0.3f, 14.4f), roof, garage).GetComponent<MeshRenderer>()!.CastShadows = false;
        SceneKit.Box(_world, "Letreiro", new Vector3(0, 6.8f, 7f), new Vector3(8f, 1.1f, 0.3f), sign, garage);
        // Walls and roof are solid: the chase camera keeps out of the garage as out of any building.
        Solid(garage, new Vector3(16.4f, 6.2f, 0.4f), new Vector3(0f, 3.1f, -7f));
        Solid(garage, new Vector3(0.4f, 6.2f, 14f), new Vector3(8f, 3.1f, 0f));
        Solid(garage, new Vector3(0.4f, 6.2f, 14f), new Vector3(-8f, 3.1f, 0f));
        Solid(garage, new Vector3(16.4f, 0.3f, 14.4f), new Vector3(0f, 6.1f, 0f));
    }

    private static void Solid(SceneObject obj, Vector3 size, Vector3 centre) =>
        obj.AddComponent<BoxCollider>(b =>
        {
            b.Size = size;
            b.Center = centre;
        });
}
