namespace CityDrive.Platform;

/// <summary>
/// Contrast between text and what it is drawn on, as the accessibility guidelines measure it
/// (relative luminance, 1:1 to 21:1), and a background made dark enough for its texts.
/// </summary>
public static class TextContrast
{
    /// <summary>What small text needs to be read easily.</summary>
    public const float Readable = 4.5f;

    public static float Ratio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// <paramref name="background"/> darkened, keeping its hue, until every one of
    /// <paramref name="texts"/> reads on it at <see cref="Readable"/> or better; as it is when they already do.
    /// </summary>
    public static Color DarkenFor(Color background, params Color[] texts)
    {
        Color c = background;
        // Each step takes a tenth off; forty steps reach near black, where light text always reads.
        for (int step = 0; step < 40 && texts.Any(t => Ratio(t, c) < Readable); step++) c = new Color(c.R * 0.9f, c.G * 0.9f, c.B * 0.9f, c.A);
        return c;
    }

    private static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float channel) =>
        channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
}
