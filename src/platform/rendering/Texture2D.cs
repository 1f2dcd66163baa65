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
    /// Always finishes, whatever the bytes.
    /// </summary>
    public bool LoadImage(byte[] data) => LoadImage(data, out _);

    /// <summary>As <see cref="LoadImage(byte[])"/>, saying why a picture was refused.</summary>
    internal bool LoadImage(byte[] data, out string problem)
    {
        if (ImageDecoder.Decode(data, out problem) is not { } image) return false;
        (Width, Height, Pixels) = image;
        Format = TextureFormat.Rgba32;
        Version++;
        return true;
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
