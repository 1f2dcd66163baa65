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

    private static CityMap? _shared;

    private readonly uint[] _pixels;
    private readonly uint _ground;

    private CityMap()
    {
        Size = (int)MathF.Ceiling(2f * (StreetGrid.HalfExtent + Surround) / MetresPerPixel);
        Origin = -Size * MetresPerPixel / 2f;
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

    /// <summary>The one picture of the city, made the first time it is asked for.</summary>
    public static CityMap Shared => _shared ??= new CityMap();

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

    private static Color ColourAt(float x, float z)
    {
        var p = new Vector3(x, 0f, z);
        if (StreetGrid.OnRoad(p)) return Road;
        if (MathF.Abs(x) > StreetGrid.HalfExtent || MathF.Abs(z) > StreetGrid.HalfExtent) return Ground;
        (int i, int j) = BlockAt(x, z);
        Vector3 centre = StreetGrid.BlockCentre(i, j);
        float inset = MathF.Max(MathF.Abs(x - centre.X), MathF.Abs(z - centre.Z));
        if (inset > StreetGrid.HalfLot) return Sidewalk;
        if ((i, j) == CityBlocks.Park) return Park;
        if ((i, j) == CityBlocks.Plaza) return Square;
        return Built;
    }

    private static (int I, int J) BlockAt(float x, float z)
    {
        int Index(float c) => Math.Clamp((int)MathF.Floor((c - StreetGrid.Line(0)) / StreetGrid.Pitch), 0, StreetGrid.Blocks - 1);
        return (Index(x), Index(z));
    }
}
