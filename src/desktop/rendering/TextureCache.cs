using CityDrive.Platform;
using Raylib = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace CityDrive.Desktop.Rendering;

/// <summary>
/// The graphics-card copy of each platform texture, by reference, uploaded again whenever the
/// texture's version changes. Shared by the scene and the UI.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    /// <summary>A texture changed again this soon after its last change is taken for one that keeps changing.</summary>
    private const double LiveRefreshSeconds = 1.0;

    private readonly Dictionary<Texture2D, Entry> _uploaded = new();

    public RlTexture Get(Texture2D texture)
    {
        if (!_uploaded.TryGetValue(texture, out Entry? entry))
        {
            entry = new Entry { Gpu = Upload(texture), Version = texture.Version };
            _uploaded.Add(texture, entry);
        }
        else if (entry.Version != texture.Version)
        {
            Refresh(entry, texture);
        }
        return entry.Gpu;
    }

    public void Dispose()
    {
        foreach (Entry entry in _uploaded.Values) Raylib.UnloadTexture(entry.Gpu);
        _uploaded.Clear();
    }

    private static void Refresh(Entry entry, Texture2D texture)
    {
        entry.Version = texture.Version;
        double now = Raylib.GetTime();
        bool live = entry.Live || now - entry.RefreshedAt < LiveRefreshSeconds;
        entry.RefreshedAt = now;
        if (entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
        {
            fixed (byte* pixels = texture.Pixels) Raylib.UpdateTexture(entry.Gpu, pixels);
            if (live) DrawFromFullSize(entry);
            else Raylib.GenTextureMipmaps(ref entry.Gpu);
            return;
        }
        Raylib.UnloadTexture(entry.Gpu);
        entry.Gpu = Upload(texture);
        entry.Live = false;
    }

    /// <summary>
    /// A picture redrawn all the time (the minimap) would need its mipmaps made again with every
    /// change, which costs a software renderer milliseconds a frame: it is read from its full
    /// size only, and its stale smaller levels are never sampled.
    /// </summary>
    private static void DrawFromFullSize(Entry entry)
    {
        if (entry.Live) return;
        entry.Live = true;
        Raylib.SetTextureFilter(entry.Gpu, Raylib_cs.TextureFilter.Bilinear);
    }

    private static RlTexture Upload(Texture2D texture)
    {
        RlTexture gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        // Mipmaps keep textures calm when they are drawn much smaller than they are.
        Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Trilinear);
        return gpu;
    }

    private sealed class Entry
    {
        public RlTexture Gpu;
        public int Version;
        public bool Live;
        public double RefreshedAt = double.NegativeInfinity;
    }
}
