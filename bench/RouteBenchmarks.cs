using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityDrive.Content;
using CityDrive.Platform;

namespace CityDrive.Benchmarks;

/// <summary>
/// Finding the player's way on the city's lanes, as the game does when a job starts or the player
/// leaves the way: from the garage's door to the far corner of the city, the longest way there is,
/// on the usual city and the largest on the settings page. The jobs panel finds six at a time. Target:
/// well under a 60 Hz frame for the largest city, so a new way costs no visible hitch.
/// </summary>
[MemoryDiagnoser]
public class RouteBenchmarks
{
    private LaneGraph _lanes = null!;
    private Vector3 _to;

    [Params(6, 24)]
    public int Blocks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var world = new World(new Log { WriteToConsole = false }, seed: 1);
        var grid = new StreetGrid(Blocks);
        world.Scenes.Register("Ruas", w =>
        {
            var traffic = new CityTraffic(w, grid);
            for (int j = 0; j < grid.Lines; j++) traffic.WaypointRow(j);
            for (int j = 0; j < grid.Lines; j++) traffic.LinkRow(j);
            _lanes = LaneGraph.From(traffic.Waypoints);
            return new[] { 1f };
        });
        world.Scenes.LoadScene("Ruas");
        world.RunFrame(1f / 60f);
        _to = new Vector3(StreetGrid.Line(grid.Blocks) - StreetGrid.LaneOffset, 0f, StreetGrid.Line(grid.Blocks) - StreetGrid.Pitch / 2f);
    }

    [Benchmark]
    public int AcrossTheCity() => _lanes.Find(CidadeScene.GarageExit, Vector3.UnitX, _to).Points.Count;
}
