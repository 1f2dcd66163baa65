using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The picture the city's walls are drawn with: one floor's width of wall around one window,
/// white so each building's vertex colour tints it, the glass dark and bluish with a bright sill.
/// Tiled over the upper floors, it gives every building rows of windows at four vertices a wall.
/// Its top-left corner is wall, where <see cref="MeshBatch.PlainUv"/> samples it.
/// </summary>
public static class FacadeTexture
{
    public const int Size = 32;

    /// <summary>The ground a tile covers: one window bay across, one floor up, metres.</summary>
    public static readonly System.Numerics.Vector2 Tile = new(3f, BuildingKit.FloorHeight);

    private static readonly Color Glass = new(0.2f, 0.27f, 0.36f);
    private static readonly Color Frame = new(0.55f, 0.56f, 0.58f);
    private static readonly Color Sill = new(0.86f, 0.86f, 0.84f);

    // The window's place in the tile, in pixels: about 1.5 m wide and 1.6 m high, in the middle.
    private const int Left = 8, Right = 24, Top = 8, Bottom = 24;

    public static readonly Texture2D Picture = Paint();

    /// <summary>The material block meshes are drawn with.</summary>
    public static readonly Material Walls = new("Fachadas", Color.White) { MainTexture = Picture };

    private static Texture2D Paint()
    {
        var texture = new Texture2D(Size, Size);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++) Put(texture, x, y, At(x, y));
        }
        return texture;
    }

    private static Color At(int x, int y)
    {
        bool inWindow = x >= Left && x < Right && y >= Top && y < Bottom;
        bool onFrame = x >= Left - 1 && x <= Right && y >= Top - 1 && y <= Bottom;
        if (inWindow) return x == (Left + Right) / 2 ? Frame : Glass;
        if (onFrame) return y == Bottom ? Sill : Frame;
        return Color.White;
    }

    private static void Put(Texture2D texture, int x, int y, Color c)
    {
        int i = (y * Size + x) * 4;
        texture.Pixels[i] = ToByte(c.R);
        texture.Pixels[i + 1] = ToByte(c.G);
        texture.Pixels[i + 2] = ToByte(c.B);
        texture.Pixels[i + 3] = 255;
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
