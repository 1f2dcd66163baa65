using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The picture the city's walls are drawn with: one floor's width of wall around one window,
/// white so each building's vertex colour tints it. The wall has faint courses of panels, the
/// window a frame, a mullion and a transom, glass that is lighter toward the top where it
/// catches the sky, a bright sill and the shadow it throws. 128 pixels a 3 m bay keeps the
/// frames sharp next to the car; the renderer's mipmaps keep them calm far away.
/// Tiled over the upper floors, it gives every building rows of windows at four vertices a wall.
/// Its top-left corner is plain white wall, where <see cref="MeshBatch.PlainUv"/> samples it.
/// </summary>
public static class FacadeTexture
{
    public const int Size = 128;

    /// <summary>The ground a tile covers: one window bay across, one floor up, metres.</summary>
    public static readonly System.Numerics.Vector2 Tile = new(3f, BuildingKit.FloorHeight);

    private static readonly Color GlassHigh = new(0.36f, 0.45f, 0.56f);
    private static readonly Color GlassLow = new(0.16f, 0.21f, 0.29f);
    private static readonly Color Frame = new(0.55f, 0.56f, 0.58f);
    private static readonly Color Sill = new(0.9f, 0.9f, 0.88f);
    private static readonly Color SillShadow = new(0.7f, 0.7f, 0.7f);

    // The window's place in the tile, in pixels: about 1.5 m wide and 1.6 m high, in the middle.
    private const int Left = 32, Right = 96, Top = 32, Bottom = 96;
    private const int FrameWidth = 4;
    private const int SillDepth = 5;
    private const int Transom = Top + (Bottom - Top) / 3;
    private const int Middle = (Left + Right) / 2;

    /// <summary>Pixels round the top-left corner left plain, for faces with no windows.</summary>
    private const int PlainCorner = 8;

    public static readonly Texture2D Picture = Paint();

    /// <summary>The material block meshes are drawn with.</summary>
    public static readonly Material Walls = new("Fachadas", Color.White) { MainTexture = Picture };

    private static Texture2D Paint()
    {
        var texture = new Texture2D(Size, Size);
        var random = new LayoutRandom(4217);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++) Put(texture, x, y, At(x, y, (float)random.NextDouble()));
        }
        return texture;
    }

    private static Color At(int x, int y, float grain)
    {
        bool inGlass = x >= Left && x < Right && y >= Top && y < Bottom;
        bool onFrame = x >= Left - FrameWidth && x < Right + FrameWidth && y >= Top - FrameWidth && y < Bottom;
        if (inGlass) return Glass(x, y);
        if (onFrame) return Frame;
        if (x >= Left - FrameWidth - 2 && x < Right + FrameWidth + 2 && y >= Bottom && y < Bottom + SillDepth) return Sill;
        if (x >= Left - FrameWidth && x < Right + FrameWidth + 2 && y >= Bottom + SillDepth && y < Bottom + SillDepth + 3) return SillShadow;
        return Wall(x, y, grain);
    }

    private static Color Glass(int x, int y)
    {
        bool bar = Math.Abs(x - Middle) < 2 || Math.Abs(y - Transom) < 2;
        if (bar) return Frame;
        float t = (y - Top) / (float)(Bottom - Top);
        Color c = Mix(GlassHigh, GlassLow, t);
        // A soft diagonal streak of reflected sky in each pane.
        int pane = x < Middle ? Left : Middle;
        float streak = MathF.Abs((x - pane) - (y - Top) * 0.6f - 10f);
        return streak < 4f ? Mix(c, GlassHigh, 0.5f) : c;
    }

    private static Color Wall(int x, int y, float grain)
    {
        if (x < PlainCorner && y < PlainCorner) return Color.White;
        // Panel courses every 16 px and a little unevenness, light enough to read as surface, not pattern.
        float shade = y % 16 == 15 ? 0.93f : 0.985f + 0.015f * grain;
        return new Color(shade, shade, shade);
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    private static void Put(Texture2D texture, int x, int y, Color c) => texture.SetPixel(x, y, new Color(c.R, c.G, c.B));
}
