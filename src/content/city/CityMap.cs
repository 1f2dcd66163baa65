using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The city seen from above, one pixel a metre, worked out once from the street grid: roads,
/// sidewalks, built blocks, the square and the park, open ground round the town. The minimap
/// samples it; a pixel is packed RGBA, red in the lowest byte, as the textures hold them.
/// </summary>
public sealed class CityMap
{
    public const float MetresPerPixel = 1f;

    /// <summary>Open ground kept round the outer streets, metres.</summary>
    private const float Surround = 40f;

    public static readonly Color Road = new(0.2f, 0.21f, 0.24f);
    public static readonly Color Sidewalk = new(0.7f, 0.7f, 0.68f);
    public static readonly Color Built = new(0.55f, 0.5f, 0.44f);
    public static readonly Color Square = new(0.8f, 0.72f, 0.55f);
    public static readonly Color Park = new(0.36f, 0.58f, 0.3f);
    public static readonly Color Ground = new(0.3f, 0.4f, 0.27f);

    // One picture per city size, each made the first time it is asked for; a picture never changes.
    private static readonly Dictionary<int, CityMap> ForSize = new();

    private readonly uint[] _pixels;
    private readonly uint _ground;
    private readonly StreetGrid _grid;

    private CityMap(StreetGrid grid)
    {
        _grid = grid;
        Size = (int)MathF.Ceiling(2f * (grid.HalfExtent + Surround) / MetresPerPixel);
        // The grid's middle is on the diagonal (its centre has equal x and z), so one origin serves both axes.
        Origin = grid.Centre.X - Size * MetresPerPixel / 2f;
        _pixels = new uint[Size * Size];
        _ground = Pack(Ground);
        for (int row = 0; row < Size; row++)
        {
            for (int column = 0; column < Size; column++)
            {
                float x = Origin + (column + 0.5f) * MetresPerPixel, z = Origin + (row + 0.5f) * MetresPerPixel;
                _pixels[row * Size + column] = Pack(ColourAt(x, z));
            }
        }
    }

    /// <summary>The picture of a city of <paramref name="grid"/>'s size, made the first time it is asked for.</summary>
    public static CityMap For(StreetGrid grid)
    {
        if (!ForSize.TryGetValue(grid.Blocks, out CityMap? map)) ForSize[grid.Blocks] = map = new CityMap(grid);
        return map;
    }

    /// <summary>Pixels along each side; row r, column c covers x from <see cref="Origin"/> + c metres, z from <see cref="Origin"/> + r metres.</summary>
    public int Size { get; }

    public float Origin { get; }

    /// <summary>The packed colour of the city at (x, z); open ground beyond the picture.</summary>
    public uint At(float x, float z)
    {
        int column = (int)MathF.Floor((x - Origin) / MetresPerPixel), row = (int)MathF.Floor((z - Origin) / MetresPerPixel);
        return (uint)column < (uint)Size && (uint)row < (uint)Size ? _pixels[row * Size + column] : _ground;
    }

    public static uint Pack(Color c) =>
        Channel(c.R) | (uint)Channel(c.G) << 8 | (uint)Channel(c.B) << 16 | (uint)Channel(c.A) << 24;

    private static uint Channel(float value) => (uint)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);

    private Color ColourAt(float x, float z)
    {
        var p = new Vector3(x, 0f, z);
        if (_grid.OnRoad(p)) return Road;
        Vector3 centre0 = _grid.Centre;
        if (MathF.Abs(x - centre0.X) > _grid.HalfExtent || MathF.Abs(z - centre0.Z) > _grid.HalfExtent) return Ground;
        (int i, int j) = BlockAt(x, z);
        Vector3 centre = StreetGrid.BlockCentre(i, j);
        float inset = MathF.Max(MathF.Abs(x - centre.X), MathF.Abs(z - centre.Z));
        if (inset > StreetGrid.HalfLot) return Sidewalk;
        (int, int) tile = CityBlocks.TileOf(i, j);
        if (tile == CityBlocks.Park) return Park;
        if (tile == CityBlocks.Plaza) return Square;
        return Built;
    }

    private (int I, int J) BlockAt(float x, float z)
    {
        int Index(float c) => Math.Clamp((int)MathF.Floor((c - StreetGrid.Line(0)) / StreetGrid.Pitch), 0, _grid.Blocks - 1);
        return (Index(x), Index(z));
    }
}
