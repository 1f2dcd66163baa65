/*
 * Reads single pixels of the map's texture at places worked out from world positions, and compares
 * them with the colours of the arrow, the jobs and the streets. The corner view is tested for
 * turning with the car and the city view for staying north up. The last test builds a map alone in
 * a small world and measures that drawing it allocates no memory.
 */
using System.Numerics;
using CityDrive.Game.Tests;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Play;

/// <summary>The minimap read as a player reads it: where the arrow, the destination and the streets are on the picture.</summary>
[Collection(StaticState.Name)]
public class MinimapTests
{
    /// <summary>
    /// The player's pixel on the corner map along both axes; the other expected pixels are offsets
    /// from it.
    /// </summary>
    private const int Centre = Minimapa.CornerPixels / 2;

    [Fact]
    public void TheCornerMapTurnsWithTheCarAndPlacesTheDestinationWhereTheCityHasIt()
    {
        using CityPlay play = CityPlay.StartDriving();
        play.Click("Trabalhos");
        play.Click("Correios");
        Vector3 destination = play.World.Find(JobsKit.PointName(0))!.Transform.Position;
        // Starts 40 m from the destination towards -X, so a car facing +X has it straight ahead.
        Vector3 from = destination - new Vector3(40f, 0f, 0f) with { Y = 0.02f };
        Minimapa map = play.World.FindObjectOfType<Minimapa>()!;

        play.PutVehicleAt(from, Rotations.LookRotation(Vector3.UnitX, Vector3.UnitY));
        play.Frame();
        // Converts metres to pixels. Rows grow downwards, so what lies ahead is at Centre minus
        // the offset and what lies behind is at Centre plus it.
        float ahead = 40f / map.MetrosPorPixel;
        AssertPixel(map, Centre, Centre, Minimapa.PlayerColour, "the player's arrow at the centre");
        AssertPixel(map, Centre, Centre - ahead, JobsKit.Jobs[0].Color, "the destination 40 m ahead, straight up");
        AssertPixel(map, Centre, Centre + 15f / map.MetrosPorPixel, CityMap.Road, "the street 15 m behind the car");
        AssertPixel(map, Centre + 30f / map.MetrosPorPixel, Centre, CityMap.Built, "the block 30 m to the right");

        // Facing +Z, +X lies on the car's left (the right is forward × up).
        play.PutVehicleAt(from, Rotations.LookRotation(Vector3.UnitZ, Vector3.UnitY));
        play.Frame();
        AssertPixel(map, Centre - ahead, Centre, JobsKit.Jobs[0].Color, "the destination 40 m to the left once the car faces +Z");

        play.Press(Minimapa.NorthKey);
        // The car faces +X again, which put the destination straight up before. Finding it on the
        // left now shows that the picture no longer turns with the car.
        play.PutVehicleAt(from, Rotations.LookRotation(Vector3.UnitX, Vector3.UnitY));
        play.Frame();
        AssertPixel(map, Centre - ahead, Centre, JobsKit.Jobs[0].Color, "north up: the destination stays to the left whichever way the car faces");
    }

    [Fact]
    public void MShowsTheWholeCityNorthUpWithThePlayerAndTheDestinationInPlace()
    {
        using CityPlay play = CityPlay.StartDriving();
        play.Click("Trabalhos");
        play.Click("Correios");
        Vector3 destination = play.World.Find(JobsKit.PointName(0))!.Transform.Position;
        Minimapa map = play.World.FindObjectOfType<Minimapa>()!;

        play.Press(Minimapa.CityKey);
        play.Frame();

        Assert.True(map.CidadeInteira);
        Assert.Equal(Minimapa.CityPixels, map.Textura.Width);
        // The picture spans both halves of the city and a margin on each side. A half extent of
        // 190 m with a margin of 10 m on 400 pixels would give 1 m per pixel.
        float metresPerPixel = 2f * (StreetGrid.Default.HalfExtent + Minimapa.CityMargin) / Minimapa.CityPixels;
        // North (+Z) up, so +X runs to the left.
        Vector2 Pixel(Vector3 p) => new Vector2(Minimapa.CityPixels / 2f - p.X / metresPerPixel, Minimapa.CityPixels / 2f - p.Z / metresPerPixel);
        AssertPixel(map, Pixel(play.VehiclePosition), Minimapa.PlayerColour, "the player's arrow");
        AssertPixel(map, Pixel(destination), JobsKit.Jobs[0].Color, "the destination");
        AssertPixel(map, Pixel(StreetGrid.BlockCentre(CityBlocks.Park.I, CityBlocks.Park.J)), CityMap.Park, "the park");

        play.Press(Minimapa.CityKey);
        Assert.False(map.CidadeInteira);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DrawingTheMapEveryFrameAllocatesNothing(bool wholeCity)
    {
        // A bare world keeps the city's traffic and interface out of the measurement, leaving the
        // map and the few objects it follows.
        using var test = new TestWorld();
        SceneObject player = null!;
        Minimapa map = null!;
        test.Load("Mapa", world =>
        {
            SceneObject canvas = UiFactory.Canvas(world);
            player = world.CreateObject("Jogador");
            SceneObject destination = world.CreateObject("Destino");
            destination.Transform.Position = new Vector3(60f, 0f, 30f);
            SceneObject gate = world.CreateObject("Checkpoint");
            gate.Transform.Position = new Vector3(-20f, 0f, 10f);
            map = Minimapa.Build(world, canvas, StreetGrid.Default, () => player, new[] { destination }, new[] { gate }, Vector3.Zero);
        });
        // These frames come before the counter is read, so that the work of the first frames and
        // of switching the view is not counted.
        test.Frame();
        map.MostrarCidade(wholeCity);
        test.Frames(2);

        // The counter covers the current thread only, so the frames have to run on this one.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // Moving and turning the player on each pass gives the map a new picture to draw. Over
            // 60 passes the car goes 41.3 m along X and turns 177 degrees.
            player.Transform.Position = new Vector3(i * 0.7f, 0f, i * 0.2f);
            player.Transform.Rotation = Rotations.Euler(0f, i * 3f, 0f);
            test.World.RunFrame(TestWorld.FrameTime);
        }
        // The difference is taken before the asserts, whose own allocations would otherwise count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Confirms that the view named by the parameter was the one measured.
        Assert.Equal(wholeCity ? Minimapa.CityPixels : Minimapa.CornerPixels, map.Textura.Width);
    }

    private static void AssertPixel(Minimapa map, float x, float y, Color expected, string what) => AssertPixel(map, new Vector2(x, y), expected, what);

    /// <summary>
    /// The cast cuts the position down to a whole pixel. Each colour channel may differ by less
    /// than 0.01, enough for 8-bit rounding, which is at most about 0.002; alpha is not compared.
    /// </summary>
    private static void AssertPixel(Minimapa map, Vector2 at, Color expected, string what)
    {
        Color seen = map.Textura.GetPixel((int)at.X, (int)at.Y);
        bool same = MathF.Abs(seen.R - expected.R) < 0.01f && MathF.Abs(seen.G - expected.G) < 0.01f && MathF.Abs(seen.B - expected.B) < 0.01f;
        Assert.True(same, $"{what}: pixel ({at.X:F0}, {at.Y:F0}) is {seen}, not {expected}");
    }
}
