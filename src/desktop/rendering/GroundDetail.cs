using Raylib = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace CityDrive.Desktop.Rendering;

/// <summary>
/// The grain the lit shader lays over the ground, 2 m of it a repeat: red is asphalt (fine
/// speckle over soft patches of wear), green is paving (four 1 m slabs with dark joints, each
/// slab a little lighter or darker than the next). Values multiply the surface's colour, so they
/// stay at or under one and average close to it.
/// </summary>
internal static unsafe class GroundDetail
{
    private const int Size = 256;

    /// <summary>Pixels a side of one paving slab: two slabs across a repeat.</summary>
    private const int Slab = Size / 2;

    public static RlTexture Create()
    {
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int i = (y * Size + x) * 4;
                pixels[i] = ToByte(Asphalt(x, y));
                pixels[i + 1] = ToByte(Paving(x, y));
                pixels[i + 2] = 255;
                pixels[i + 3] = 255;
            }
        }
        RlTexture texture;
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref texture);
        // Bilinear within the nearest mipmap: half the reads of blending two, and grain hides the seam.
        Raylib.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, Raylib_cs.TextureWrap.Repeat);
        return texture;
    }

    private static float Asphalt(int x, int y)
    {
        float speckle = Hash(x, y, 1);
        float wear = Smooth(x, y, 32, 2);
        return 0.86f + 0.08f * speckle + 0.06f * wear;
    }

    private static float Paving(int x, int y)
    {
        int sx = x % Slab, sy = y % Slab;
        bool joint = sx < 3 || sy < 3;
        if (joint) return 0.72f;
        float slab = Hash(x / Slab, y / Slab, 3);
        return 0.86f + 0.08f * slab + 0.06f * Hash(x, y, 4);
    }

    /// <summary>Value noise on a lattice of <paramref name="cell"/> pixels that repeats with the texture.</summary>
    private static float Smooth(int x, int y, int cell, int seed)
    {
        int cells = Size / cell;
        float fx = x / (float)cell, fy = y / (float)cell;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = Ease(fx - x0), ty = Ease(fy - y0);
        float Corner(int cx, int cy) => Hash(cx % cells, cy % cells, seed);
        float top = Lerp(Corner(x0, y0), Corner(x0 + 1, y0), tx);
        float bottom = Lerp(Corner(x0, y0 + 1), Corner(x0 + 1, y0 + 1), tx);
        return Lerp(top, bottom, ty);
    }

    private static float Ease(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A repeatable 0..1 value for a lattice point.</summary>
    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
