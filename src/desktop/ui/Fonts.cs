using CityDrive.Platform;
using Raylib = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace CityDrive.Desktop.Ui;

/// <summary>
/// The UI's typefaces, rasterised at the exact pixel size each text is drawn at so it stays
/// crisp at any window size. DejaVu Sans is used, from the fonts folder a release ships beside the
/// program or where installed (fonts-dejavu-core), with the whole Latin-1 range for Portuguese;
/// without it, raylib's built-in font.
/// </summary>
internal sealed class Fonts : IDisposable
{
    private static readonly string[] RegularFiles =
    {
        Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
    };

    private static readonly string[] BoldFiles =
    {
        Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    };

    private const int SmallestSize = 8;
    private const int LargestSize = 160;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? _regularFile;
    private readonly string? _boldFile;
    private readonly Dictionary<(bool Bold, int Size), RlFont> _loaded = new();

    public Fonts(Log log)
    {
        _regularFile = RegularFiles.FirstOrDefault(File.Exists);
        _boldFile = BoldFiles.FirstOrDefault(File.Exists) ?? _regularFile;
        if (_regularFile == null) log.Info("No DejaVu Sans font found (package fonts-dejavu-core); the UI uses raylib's built-in font.");
    }

    /// <summary>Whether text falls back to raylib's bitmap font, which wants spacing between letters.</summary>
    public bool UsesBuiltInFont => _regularFile == null;

    /// <summary>A font for drawing at <paramref name="pixelSize"/>, loaded the first time that size is asked for.</summary>
    public RlFont Get(bool bold, float pixelSize)
    {
        string? file = bold ? _boldFile : _regularFile;
        if (file == null) return Raylib.GetFontDefault();
        int size = AtlasSize(pixelSize);
        if (_loaded.TryGetValue((bold, size), out RlFont font)) return font;
        font = Raylib.LoadFontEx(file, size, Codepoints, Codepoints.Length);
        if (font.Texture.Id == 0) font = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        _loaded[(bold, size)] = font;
        return font;
    }

    public void Dispose()
    {
        uint defaultTexture = Raylib.GetFontDefault().Texture.Id;
        foreach (RlFont font in _loaded.Values)
        {
            if (font.Texture.Id != defaultTexture) Raylib.UnloadFont(font);
        }
        _loaded.Clear();
    }

    /// <summary>Exact sizes for ordinary text; big text in steps of 4 px, so resizing the window loads few atlases.</summary>
    private static int AtlasSize(float pixelSize)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), SmallestSize, LargestSize);
        return size <= 48 ? size : (size + 3) / 4 * 4;
    }

    /// <summary>Latin-1 (32–255) and the typographic marks Portuguese text uses.</summary>
    private static int[] BuildCodepoints()
    {
        var codepoints = new List<int>();
        for (int c = 32; c <= 126; c++) codepoints.Add(c);
        for (int c = 160; c <= 255; c++) codepoints.Add(c);
        codepoints.AddRange("–—‘’“”•…€−".Select(c => (int)c));
        return codepoints.Distinct().ToArray();
    }
}
