using StbImageSharp;

namespace CityDrive.Desktop.Tests;

/// <summary>A decoded screenshot, for counting the pixels that look like something.</summary>
public sealed class Picture
{
    private readonly byte[] _rgb;

    private Picture(ImageResult image)
    {
        Width = image.Width;
        Height = image.Height;
        _rgb = image.Data;
    }

    public int Width { get; }
    public int Height { get; }

    public static Picture Load(string path) => new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue));

    /// <summary>Pixels in [x0, x1) × [y0, y1) for which <paramref name="match"/> holds.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Rgb, bool> match)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = (y * Width + x) * 3;
                if (match(new Rgb(_rgb[i], _rgb[i + 1], _rgb[i + 2]))) count++;
            }
        }
        return count;
    }

    public int DistinctColors()
    {
        var colors = new HashSet<int>();
        for (int i = 0; i < _rgb.Length; i += 3) colors.Add(_rgb[i] << 16 | _rgb[i + 1] << 8 | _rgb[i + 2]);
        return colors.Count;
    }
}

public readonly record struct Rgb(byte R, byte G, byte B)
{
    public int Sum => R + G + B;

    /// <summary>Same hue and saturation as <paramref name="c"/> (channel shares within <paramref name="tolerance"/>), at any brightness.</summary>
    public bool HasTintOf(Platform.Color c, float tolerance)
    {
        if (Sum == 0) return false;
        float total = c.R + c.G + c.B;
        return Math.Abs(R / (float)Sum - c.R / total) < tolerance && Math.Abs(B / (float)Sum - c.B / total) < tolerance;
    }
}
