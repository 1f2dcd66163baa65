using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The sidewalks' paving: four slabs of a metre with dark joints, each a little lighter or darker
/// than the next, light so the pavement's colour tints it; repeated every <see cref="Tile"/> metres.
/// </summary>
public static class PavingTexture
{
    public const int Size = 128;

    /// <summary>Metres one repeat of the picture covers: two slabs each way.</summary>
    public const float Tile = 2f;

    private const int Slab = Size / 2;
    private const int Joint = 3;

    public static readonly Texture2D Picture = Paint();

    private static Texture2D Paint()
    {
        var texture = new Texture2D(Size, Size);
        var random = new LayoutRandom(577);
        float[] slabs = { 0.93f, 0.97f, 1f, 0.95f };
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                bool joint = x % Slab < Joint || y % Slab < Joint;
                float shade = joint ? 0.74f : slabs[y / Slab * 2 + x / Slab] - 0.05f * (float)random.NextDouble();
                texture.SetPixel(x, y, new Color(shade, shade, shade));
            }
        }
        return texture;
    }
}
