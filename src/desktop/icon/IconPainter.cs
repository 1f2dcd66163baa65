namespace CityDrive.Desktop.Icon;

/// <summary>
/// Draws the game's icon, an orange car seen from behind on a road running to a city at dusk, at any
/// square size. It is made of a handful of shapes measured in fractions of the side, tested at
/// several points inside each pixel so the edges stay smooth from 16 px to 512 px; the window and
/// every release file come from this one drawing.
/// </summary>
public static class IconPainter
{
    private const int SamplesPerSide = 4;

    private readonly record struct Rgba(float R, float G, float B, float A);

    private static readonly Rgba SkyTop = new(0.11f, 0.14f, 0.24f, 1f);
    private static readonly Rgba SkyLow = new(0.36f, 0.33f, 0.52f, 1f);
    private static readonly Rgba Ground = new(0.16f, 0.26f, 0.2f, 1f);
    private static readonly Rgba Asphalt = new(0.27f, 0.28f, 0.32f, 1f);
    private static readonly Rgba LaneLine = new(1f, 0.8f, 0.2f, 1f);
    private static readonly Rgba Body = new(0.95f, 0.5f, 0.1f, 1f);
    private static readonly Rgba Glass = new(0.1f, 0.12f, 0.18f, 1f);
    private static readonly Rgba TailLight = new(0.85f, 0.08f, 0.08f, 1f);
    private static readonly Rgba Bumper = new(0.9f, 0.91f, 0.93f, 1f);
    private static readonly Rgba Tyre = new(0.05f, 0.05f, 0.06f, 1f);

    private static readonly Rgba Skyline = new(0.07f, 0.09f, 0.15f, 1f);

    private const float Horizon = 0.46f;

    // The city on the horizon: each block's left edge, right edge and top.
    private static readonly (float Left, float Right, float Top)[] Blocks =
    [
        (0.04f, 0.14f, 0.3f), (0.12f, 0.22f, 0.2f), (0.22f, 0.3f, 0.34f), (0.3f, 0.4f, 0.26f),
        (0.6f, 0.7f, 0.3f), (0.68f, 0.76f, 0.16f), (0.76f, 0.86f, 0.28f), (0.86f, 0.96f, 0.22f),
    ];

    /// <summary>The icon as <paramref name="size"/>² pixels of red, green, blue and alpha bytes, rows top first.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Rgba sum = default;
                for (int sy = 0; sy < SamplesPerSide; sy++)
                {
                    for (int sx = 0; sx < SamplesPerSide; sx++)
                    {
                        float u = (x + (sx + 0.5f) / SamplesPerSide) / size;
                        float v = (y + (sy + 0.5f) / SamplesPerSide) / size;
                        Rgba c = Sample(u, v);
                        // Summed with the colour weighted by its cover, so a transparent sample adds no colour.
                        sum = new Rgba(sum.R + c.R * c.A, sum.G + c.G * c.A, sum.B + c.B * c.A, sum.A + c.A);
                    }
                }
                int i = (y * size + x) * 4;
                float cover = sum.A / (SamplesPerSide * SamplesPerSide);
                pixels[i] = Byte(sum.A > 0 ? sum.R / sum.A : 0);
                pixels[i + 1] = Byte(sum.A > 0 ? sum.G / sum.A : 0);
                pixels[i + 2] = Byte(sum.A > 0 ? sum.B / sum.A : 0);
                pixels[i + 3] = Byte(cover);
            }
        }
        return pixels;
    }

    /// <summary>The colour at one point of the unit square (u to the right, v down).</summary>
    private static Rgba Sample(float u, float v)
    {
        if (!InRoundedBox(u, v, 0.02f, 0.02f, 0.98f, 0.98f, 0.2f)) return default;
        Rgba colour = v >= Horizon ? Ground : InSkyline(u, v) ? Skyline : Mix(SkyTop, SkyLow, v / Horizon);
        if (OnRoad(u, v)) colour = OnLaneLine(u, v) ? LaneLine : Asphalt;
        return CarAt(u, v) ?? colour;
    }

    private static bool InSkyline(float u, float v)
    {
        foreach ((float left, float right, float top) in Blocks)
        {
            if (u >= left && u <= right && v >= top) return true;
        }
        return false;
    }

    private static bool OnRoad(float u, float v)
    {
        if (v < Horizon) return false;
        float halfWidth = HalfRoadWidth(v);
        return MathF.Abs(u - 0.5f) < halfWidth;
    }

    // The road narrows to a point on the horizon: a wide lane near the viewer, a sliver far off.
    private static float HalfRoadWidth(float v) => 0.02f + (v - Horizon) / (1f - Horizon) * 0.5f;

    private static bool OnLaneLine(float u, float v)
    {
        float depth = (v - Horizon) / (1f - Horizon);
        // Dashes grow towards the viewer, as painted lines do in perspective.
        float dash = MathF.Sqrt(depth) * 6f;
        return MathF.Abs(u - 0.5f) < 0.004f + depth * 0.025f && dash - MathF.Floor(dash) < 0.5f;
    }

    private static Rgba? CarAt(float u, float v)
    {
        if (InBox(u, v, 0.27f, 0.82f, 0.36f, 0.92f) || InBox(u, v, 0.64f, 0.82f, 0.73f, 0.92f)) return Tyre;
        if (InRoundedBox(u, v, 0.36f, 0.52f, 0.64f, 0.64f, 0.04f))
        {
            return InRoundedBox(u, v, 0.39f, 0.545f, 0.61f, 0.63f, 0.025f) ? Glass : Body;
        }
        if (!InRoundedBox(u, v, 0.24f, 0.62f, 0.76f, 0.86f, 0.06f)) return null;
        if (InBox(u, v, 0.27f, 0.66f, 0.37f, 0.72f) || InBox(u, v, 0.63f, 0.66f, 0.73f, 0.72f)) return TailLight;
        if (InBox(u, v, 0.24f, 0.76f, 0.76f, 0.8f)) return Bumper;
        return Body;
    }

    private static bool InBox(float u, float v, float left, float top, float right, float bottom) =>
        u >= left && u <= right && v >= top && v <= bottom;

    private static bool InRoundedBox(float u, float v, float left, float top, float right, float bottom, float radius)
    {
        if (!InBox(u, v, left, top, right, bottom)) return false;
        float dx = MathF.Max(MathF.Max(left + radius - u, u - (right - radius)), 0f);
        float dy = MathF.Max(MathF.Max(top + radius - v, v - (bottom - radius)), 0f);
        return dx * dx + dy * dy <= radius * radius;
    }

    private static Rgba Mix(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static byte Byte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);
}
