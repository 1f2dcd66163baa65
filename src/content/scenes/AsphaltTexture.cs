using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The grain of the streets' asphalt: fine speckle over soft patches of wear, light so the
/// asphalt's own colour tints it, repeated every <see cref="Tile"/> metres over the slab the
/// streets lie on. It is the slab's own texture, which the renderer reads for every surface
/// anyway, so the grain costs no extra lookup.
/// </summary>
public static class AsphaltTexture
{
    public const int Size = 128;

    /// <summary>Metres of street one repeat of the picture covers.</summary>
    public const float Tile = 3f;

    public static readonly Texture2D Picture = Paint();

    /// <summary>
    /// The slab's mesh for a slab <paramref name="side"/> metres square drawn as a unit box
    /// scaled to it: its top repeats the picture every <see cref="Tile"/> metres, its sides are plain.
    /// </summary>
    public static Mesh Slab(float side)
    {
        var b = new MeshBatch();
        float repeats = side / Tile;
        Vector3 P(float x, float y, float z) => new(x, y, z);
        b.TexturedFace(Color.White, new[] { Vector2.Zero, new Vector2(0f, repeats), new Vector2(repeats, repeats), new Vector2(repeats, 0f) },
            P(-0.5f, 0.5f, -0.5f), P(-0.5f, 0.5f, 0.5f), P(0.5f, 0.5f, 0.5f), P(0.5f, 0.5f, -0.5f));
        b.Face(Color.White, P(0.5f, -0.5f, 0.5f), P(0.5f, 0.5f, 0.5f), P(-0.5f, 0.5f, 0.5f), P(-0.5f, -0.5f, 0.5f));
        b.Face(Color.White, P(-0.5f, -0.5f, -0.5f), P(-0.5f, 0.5f, -0.5f), P(0.5f, 0.5f, -0.5f), P(0.5f, -0.5f, -0.5f));
        b.Face(Color.White, P(0.5f, -0.5f, -0.5f), P(0.5f, 0.5f, -0.5f), P(0.5f, 0.5f, 0.5f), P(0.5f, -0.5f, 0.5f));
        b.Face(Color.White, P(-0.5f, -0.5f, 0.5f), P(-0.5f, 0.5f, 0.5f), P(-0.5f, 0.5f, -0.5f), P(-0.5f, -0.5f, -0.5f));
        return b.ToMesh("Asfalto");
    }

    private static Texture2D Paint()
    {
        var texture = new Texture2D(Size, Size);
        var random = new LayoutRandom(913);
        var wear = new float[(Size / 16) * (Size / 16)];
        for (int i = 0; i < wear.Length; i++) wear[i] = (float)random.NextDouble();
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float shade = 0.86f + 0.08f * (float)random.NextDouble() + 0.06f * Wear(wear, x, y);
                texture.SetPixel(x, y, new Color(shade, shade, shade));
            }
        }
        return texture;
    }

    /// <summary>Soft patches: the wear lattice (16 px cells, wrapping with the picture) blended between its corners.</summary>
    private static float Wear(float[] lattice, int x, int y)
    {
        const int cell = 16, cells = Size / cell;
        float fx = x / (float)cell, fy = y / (float)cell;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = Ease(fx - x0), ty = Ease(fy - y0);
        float At(int cx, int cy) => lattice[(cy % cells) * cells + cx % cells];
        float top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * tx;
        float bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * tx;
        return top + (bottom - top) * ty;
    }

    private static float Ease(float t) => t * t * (3f - 2f * t);
}
