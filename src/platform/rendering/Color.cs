/*
 * An immutable colour value with named constants, conversions from bytes and hex text, and methods
 * that return changed copies.
 */
namespace CityDrive.Platform;

/// <summary>A colour with channels from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // Without the '#', channel i starts at digit 2i, so "#FF8000" gives 255, 128, 0 and full
        // alpha. Fewer than six digits or a non-hex digit throws.
        string h = hex.TrimStart('#');
        byte Channel(int i) => Convert.ToByte(h.Substring(i * 2, 2), 16);
        return FromBytes(Channel(0), Channel(1), Channel(2), h.Length >= 8 ? Channel(3) : (byte)255);
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha is kept and nothing is clamped, so 0.6 scaled by 2 becomes 1.2.
    /// </summary>
    public Color Scaled(float factor) => new(R * factor, G * factor, B * factor, A);
}
