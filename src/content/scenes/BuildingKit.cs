using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Draws one building into a block's <see cref="MeshBatch"/>: its walls, with rows of windows
/// from <see cref="FacadeTexture"/> on the upper floors, a shop front or a lobby on the ground
/// floor, a roof with its parapet and the plant that stands on it.
/// </summary>
internal sealed class BuildingKit
{
    public const float FloorHeight = 3.2f;

    private const float WindowDepth = 0.06f;

    /// <summary>Height of the parapet's wall above the top floor.</summary>
    private const float Crown = 0.6f;

    private static readonly Color[] Walls =
    {
        new(0.84f, 0.78f, 0.68f), new(0.66f, 0.7f, 0.76f), new(0.8f, 0.55f, 0.44f), new(0.58f, 0.64f, 0.56f),
        new(0.92f, 0.88f, 0.8f), new(0.52f, 0.54f, 0.62f), new(0.88f, 0.72f, 0.48f), new(0.7f, 0.46f, 0.42f),
        new(0.76f, 0.8f, 0.82f), new(0.6f, 0.52f, 0.46f), new(0.94f, 0.94f, 0.9f), new(0.45f, 0.5f, 0.56f),
    };

    private static readonly Color[] Shopfronts =
    {
        new(0.75f, 0.16f, 0.14f), new(0.14f, 0.4f, 0.7f), new(0.2f, 0.55f, 0.3f), new(0.9f, 0.62f, 0.12f), new(0.35f, 0.3f, 0.45f),
    };

    private static readonly Color Roof = new(0.34f, 0.34f, 0.36f);
    private static readonly Color Plant = new(0.62f, 0.63f, 0.64f);
    private static readonly Color ShopGlass = new(0.16f, 0.2f, 0.24f);

    private readonly LayoutRandom _random;

    public BuildingKit(LayoutRandom random) => _random = random;

    /// <summary>
    /// A building standing on <paramref name="ground"/> over the footprint <paramref name="min"/>..<paramref name="max"/>
    /// (x, z), <paramref name="floors"/> high, into <paramref name="batch"/>; and into <paramref name="far"/> the same
    /// building as it is seen from a block or more away: its walls, windows, roof and shop fronts, each awning a
    /// flat strip, without the parapet and the roof plant, which are a pixel or less from there.
    /// </summary>
    public void Build(MeshBatch batch, MeshBatch far, Vector2 min, Vector2 max, float ground, int floors)
    {
        float top = ground + floors * FloorHeight + Crown;
        Color wall = Walls[_random.Next(Walls.Length)];
        foreach (Side side in Sides(min, max))
        {
            Vector3 from = side.Point(0f, 0f), to = side.Point(side.Length, 0f);
            foreach (MeshBatch b in new[] { batch, far })
            {
                b.Wall(from, to, ground, ground + FloorHeight, wall);
                b.Wall(from, to, ground + FloorHeight, top, FacadeTexture.Tile, wall);
            }
        }
        batch.Flat(min, max, top, Roof);
        far.Flat(min, max, top, Roof);
        GroundFloor(batch, far, min, max, ground);
        RoofTop(batch, min, max, top, wall);
    }

    /// <summary>A shop front with its awning on low buildings, a glass lobby on towers, all round.</summary>
    private void GroundFloor(MeshBatch batch, MeshBatch far, Vector2 min, Vector2 max, float ground)
    {
        Color awning = Shopfronts[_random.Next(Shopfronts.Length)];
        foreach (Side side in Sides(min, max))
        {
            for (float along = 2f; along + 2f <= side.Length; along += 6f)
            {
                float width = MathF.Min(4.2f, side.Length - along - 1f);
                Pane(batch, side, along, width, ground + 0.3f, 2.4f, ShopGlass);
                Pane(far, side, along, width, ground + 0.3f, 2.4f, ShopGlass);
                Vector3 at = side.Point(along + width / 2f, ground + 2.95f) + side.Outward * 0.45f;
                batch.Box(at, Oriented(side, width + 0.3f, 0.18f, 0.9f), awning);
                Pane(far, side, along - 0.15f, width + 0.3f, ground + 2.86f, 0.18f, awning);
            }
        }
    }

    private void RoofTop(MeshBatch batch, Vector2 min, Vector2 max, float top, Color wall)
    {
        Vector2 size = max - min;
        var middle = new Vector3((min.X + max.X) / 2f, top, (min.Y + max.Y) / 2f);
        Color parapet = wall.Scaled(0.85f);
        batch.Box(middle + new Vector3(0f, 0.35f, size.Y / 2f - 0.15f), new Vector3(size.X, 0.7f, 0.3f), parapet);
        batch.Box(middle + new Vector3(0f, 0.35f, -size.Y / 2f + 0.15f), new Vector3(size.X, 0.7f, 0.3f), parapet);
        batch.Box(middle + new Vector3(size.X / 2f - 0.15f, 0.35f, 0f), new Vector3(0.3f, 0.7f, size.Y - 0.6f), parapet);
        batch.Box(middle + new Vector3(-size.X / 2f + 0.15f, 0.35f, 0f), new Vector3(0.3f, 0.7f, size.Y - 0.6f), parapet);
        int units = 1 + _random.Next(3);
        for (int u = 0; u < units; u++)
        {
            float x = (float)(_random.NextDouble() - 0.5) * (size.X - 5f);
            float z = (float)(_random.NextDouble() - 0.5) * (size.Y - 5f);
            var unit = new Vector3(1.6f + (float)_random.NextDouble() * 2f, 1.2f + (float)_random.NextDouble(), 1.6f + (float)_random.NextDouble() * 2f);
            batch.Box(middle + new Vector3(x, unit.Y / 2f, z), unit, Plant);
        }
    }

    /// <summary>A pane just proud of a wall, <paramref name="along"/> metres from the side's start.</summary>
    private static void Pane(MeshBatch batch, Side side, float along, float width, float bottom, float height, Color color)
    {
        Vector3 a = side.Point(along, bottom) + side.Outward * WindowDepth;
        Vector3 b = side.Point(along + width, bottom) + side.Outward * WindowDepth;
        Vector3 up = Vector3.UnitY * height;
        batch.Face(color, a, b, b + up, a + up);
    }

    /// <summary>A box size for something lying along a side: <paramref name="along"/> wide, <paramref name="out"/> deep.</summary>
    private static Vector3 Oriented(Side side, float along, float height, float @out) =>
        MathF.Abs(side.Direction.X) > 0.5f ? new Vector3(along, height, @out) : new Vector3(@out, height, along);

    /// <summary>The four walls, each running so that its outside is on the right of its direction.</summary>
    private static IEnumerable<Side> Sides(Vector2 min, Vector2 max)
    {
        yield return new Side(new Vector3(max.X, 0f, min.Y), -Vector3.UnitX, max.X - min.X);
        yield return new Side(new Vector3(min.X, 0f, min.Y), Vector3.UnitZ, max.Y - min.Y);
        yield return new Side(new Vector3(min.X, 0f, max.Y), Vector3.UnitX, max.X - min.X);
        yield return new Side(new Vector3(max.X, 0f, max.Y), -Vector3.UnitZ, max.Y - min.Y);
    }

    private readonly record struct Side(Vector3 Start, Vector3 Direction, float Length)
    {
        public Vector3 Outward => StreetGrid.RightOf(Direction);

        public Vector3 Point(float along, float y) => new Vector3(Start.X, y, Start.Z) + Direction * along;
    }
}
