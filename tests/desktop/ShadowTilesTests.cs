using CityDrive.Desktop.Rendering;

namespace CityDrive.Desktop.Tests;

public class ShadowTilesTests
{
    private const float Tile = 1f / ShadowTiles.Across;

    public static IEnumerable<object[]> Footprints => new[]
    {
        // A small footprint inside one tile touches that tile only.
        new object[] { 2.5f * Tile, 3.5f * Tile, 0.2f * Tile, new[] { (3, 2, 1) } },
        // Across a tile corner: the four tiles round it, as two runs of two.
        new object[] { 5f * Tile, 7f * Tile, 0.3f * Tile, new[] { (6, 4, 2), (7, 4, 2) } },
        // Hanging over the picture's edge: the border tiles, nothing beyond.
        new object[] { 0f, 1f, 0.5f * Tile, new[] { (ShadowTiles.Across - 1, 0, 1) } },
        // Wholly outside the picture: nothing to put back.
        new object[] { 1.5f, 0.5f, 0.1f, Array.Empty<(int, int, int)>() },
    };

    [Theory]
    [MemberData(nameof(Footprints))]
    public void AFrameLaterTheTilesUnderAFootprintAreTheOnesToPutBack(float u, float v, float radius, (int Row, int First, int Count)[] runs)
    {
        var tiles = new ShadowTiles();
        tiles.Mark(u, v, radius);
        Assert.Empty(tiles.PreviousRuns());

        tiles.EndFrame();

        Assert.Equal(runs, tiles.PreviousRuns().ToArray());
    }

    [Fact]
    public void OnlyTheLastFramesMarksArePutBackAndClearingForgetsThem()
    {
        var tiles = new ShadowTiles();
        tiles.Mark(0.5f * Tile, 0.5f * Tile, 0.1f * Tile);
        tiles.EndFrame();
        tiles.Mark(10.5f * Tile, 0.5f * Tile, 0.1f * Tile);
        tiles.Mark(11.5f * Tile, 0.5f * Tile, 0.1f * Tile);
        tiles.EndFrame();

        Assert.Equal(new[] { (0, 10, 2) }, tiles.PreviousRuns().ToArray());

        tiles.Clear();
        Assert.Empty(tiles.PreviousRuns());
    }
}
