using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityDrive.Content;
using CityDrive.Platform;

namespace CityDrive.Benchmarks;

/// <summary>
/// One frame of a world holding only the minimap, a moving and turning player, a destination and
/// a checkpoint: the cost of filling the map's texture, the corner map (200² pixels sampled from
/// the city's picture) or the whole city (400² pixels copied). Targets: well under a tenth of a
/// 60 Hz frame, 0 bytes.
/// </summary>
[MemoryDiagnoser]
public class MinimapBenchmarks
{
    private World _world = null!;
    private SceneObject _player = null!;
    private Minimapa _map = null!;
    private int _frame;

    [Params(false, true)]
    public bool WholeCity { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new Log { WriteToConsole = false }, seed: 1);
        _world.Scenes.Register("Mapa", w =>
        {
            SceneObject canvas = UiFactory.Canvas(w);
            _player = w.CreateObject("Jogador");
            SceneObject destination = w.CreateObject("Destino");
            destination.Transform.Position = new Vector3(60f, 0f, 30f);
            SceneObject gate = w.CreateObject("Checkpoint");
            gate.Transform.Position = new Vector3(-20f, 0f, 10f);
            _map = Minimapa.Build(w, canvas, StreetGrid.Default, () => _player, new[] { destination }, new[] { gate }, Vector3.Zero);
            return new[] { 1f };
        });
        _world.Scenes.LoadScene("Mapa");
        _world.RunFrame(1f / 60f);
        _map.MostrarCidade(WholeCity);
        _world.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        _player.Transform.Position = new Vector3(_frame % 200 * 0.5f, 0f, 0f);
        _player.Transform.Rotation = Rotations.Euler(0f, _frame % 360, 0f);
        _world.RunFrame(1f / 60f);
    }
}
