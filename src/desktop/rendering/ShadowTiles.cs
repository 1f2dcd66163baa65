namespace CityDrive.Desktop.Rendering;

/// <summary>
/// Which parts of the sun's depth picture the moving casters covered, on a coarse grid of tiles.
/// A frame whose still picture has not changed puts back only the tiles last frame's moving
/// casters drew on, before drawing this frame's, instead of copying the whole still picture:
/// traffic covers a small part of the sun's box.
/// </summary>
internal sealed class ShadowTiles
{
    /// <summary>Tiles along a side.</summary>
    public const int Across = 64;

    private bool[] _marked = new bool[Across * Across];
    private bool[] _previous = new bool[Across * Across];

    /// <summary>Marks the tiles under a footprint: its centre in 0..1 of the picture and its radius in the same units.</summary>
    public void Mark(float u, float v, float radius)
    {
        int x0 = TileOf(u - radius), x1 = TileOf(u + radius);
        int y0 = TileOf(v - radius), y1 = TileOf(v + radius);
        if (u + radius < 0f || v + radius < 0f || u - radius > 1f || v - radius > 1f) return;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++) _marked[y * Across + x] = true;
        }
    }

    /// <summary>Ends the frame's marking: what was marked becomes what the next frame must put back.</summary>
    public void EndFrame()
    {
        (_previous, _marked) = (_marked, _previous);
        Array.Clear(_marked);
    }

    /// <summary>Forgets the marks: the whole picture was put back.</summary>
    public void Clear()
    {
        Array.Clear(_marked);
        Array.Clear(_previous);
    }

    /// <summary>
    /// The tiles the previous frame marked, as runs along each row (row, first tile, tile count),
    /// so each run is one copy.
    /// </summary>
    public IEnumerable<(int Row, int First, int Count)> PreviousRuns()
    {
        for (int y = 0; y < Across; y++)
        {
            int x = 0;
            while (x < Across)
            {
                if (!_previous[y * Across + x])
                {
                    x++;
                    continue;
                }
                int first = x;
                while (x < Across && _previous[y * Across + x]) x++;
                yield return (y, first, x - first);
            }
        }
    }

    private static int TileOf(float at) => Math.Clamp((int)MathF.Floor(at * Across), 0, Across - 1);
}
