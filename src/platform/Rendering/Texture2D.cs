using StbImageSharp;

namespace CityDrive.Platform;

public enum TextureFormat
{
    Rgba32,
    Rgb24,
}

/// <summary>
/// A picture in memory. The desktop uploads it to the graphics card and uploads it again
/// whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    /// <summary>Largest width or height accepted from outside data.</summary>
    public const int MaxSide = 4096;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.Rgba32)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is 1 to {MaxSide} pixels on each side.");
        Width = width;
        Height = height;
        Format = format;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureFormat Format { get; private set; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; private set; }

    public int Version { get; private set; }

    /// <summary>
    /// Replaces the picture by a decoded PNG, JPEG or BMP. Bad data, an unknown format or a
    /// picture larger than <see cref="MaxSide"/> leaves the texture as it was and returns false.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        if (!ImageFormats.LooksLikeImage(data)) return false;
        try
        {
            ImageInfo? info = ImageInfo.FromStream(new MemoryStream(data, writable: false));
            if (info is not { Width: > 0 and <= MaxSide, Height: > 0 and <= MaxSide }) return false;
            ImageResult image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            Width = image.Width;
            Height = image.Height;
            Format = TextureFormat.Rgba32;
            Pixels = image.Data;
            Version++;
            return true;
        }
        catch (Exception)
        {
            // The decoder rejects damaged data with assorted exceptions; all mean "not a picture".
            return false;
        }
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(color.R);
        Pixels[i + 1] = ToByte(color.G);
        Pixels[i + 2] = ToByte(color.B);
        Pixels[i + 3] = ToByte(color.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Marks pixel changes for upload.</summary>
    public void Apply() => Version++;

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}

/// <summary>Recognises the picture formats the game decodes by their first bytes.</summary>
public static class ImageFormats
{
    public static bool LooksLikeImage(ReadOnlySpan<byte> data) => IsPng(data) || IsJpeg(data) || IsBmp(data);

    private static bool IsPng(ReadOnlySpan<byte> d) =>
        d.Length > 8 && d[0] == 0x89 && d[1] == 0x50 && d[2] == 0x4E && d[3] == 0x47 && d[4] == 0x0D && d[5] == 0x0A && d[6] == 0x1A && d[7] == 0x0A;

    private static bool IsJpeg(ReadOnlySpan<byte> d) => d.Length > 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF;

    private static bool IsBmp(ReadOnlySpan<byte> d) => d.Length > 14 && d[0] == (byte)'B' && d[1] == (byte)'M';
}
