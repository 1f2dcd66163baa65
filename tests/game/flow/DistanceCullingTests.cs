/*
 * Checks that the Otimizacao script shows a listed object only while it is nearer to the player
 * than a limit, and leaves the objects alone when there is no player. Each test builds a scene,
 * through LoadScene or, where a decoy player is needed, by itself; that fills the player, object
 * and culling fields. It then runs frames, moving things in between where needed, and reads
 * ActiveSelf, because the script acts only when a frame runs. xUnit makes a new instance, and so a
 * new world, for each test case.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Flow;

public sealed class DistanceCullingTests : IDisposable
{
    /// <summary>
    /// Not the origin, so that measuring from the origin would fail: the offset (36, 48, 79.9) puts
    /// the object at (37, 50, 82.9), 103.6 from the origin but only 99.9 from the player.
    /// </summary>
    private static readonly Vector3 PlayerStart = new(1f, 2f, 3f);

    private readonly TestWorld _world = new();
    private SceneObject? _player;
    private SceneObject[] _objects = Array.Empty<SceneObject>();
    private Otimizacao _culling = null!;

    public void Dispose() => _world.Dispose();

    // Offset from the player, the distance limit (null: the default), whether the object is shown.
    [Theory]
    [InlineData(36f, 48f, 80f, 100f, false)]
    [InlineData(36f, 48f, 79.9f, 100f, true)]
    [InlineData(0f, 99.9f, 0f, null, true)]
    [InlineData(0f, 0f, -150f, null, false)]
    [InlineData(-30f, 0f, 40f, 50f, false)]
    [InlineData(-30f, 0f, 39.99f, 50f, true)]
    public void AnObjectIsShownOnlyWhileCloserThanTheLimit(float x, float y, float z, float? limit, bool shown)
    {
        // The offsets are right triangles with known lengths: 36 and 48 give 60, and 60 with 80
        // gives exactly 100, which must be hidden because the limit itself counts as too far. The
        // rows without a limit only bracket the script's default between 99.9 and 150.
        LoadScene(limit, PlayerStart + new Vector3(x, y, z));

        _world.Frame();

        Assert.Equal(shown, _objects[0].ActiveSelf);
    }

    [Fact]
    public void EveryObjectIsMeasuredEachFrameAndFollowsThePlayer()
    {
        // From the player at z = 3 the objects are 50, 200 and 120 away, so only the first is
        // inside 100. DistanciaDoPlayer ends up holding the distance of the last object in the
        // list, here 120.
        LoadScene(100f, new Vector3(1f, 2f, 53f), new Vector3(1f, 2f, 203f), new Vector3(1f, 2f, 123f));
        _world.Frame();
        Assert.Equal(new[] { true, false, false }, _objects.Select(o => o.ActiveSelf));
        Assert.Equal(120f, _culling.DistanciaDoPlayer);

        // From z = 150 the distances become 97, 53 and 27, so the two hidden objects must come
        // back, and the last one gives 27.
        _player!.Transform.Position = new Vector3(1f, 2f, 150f);
        _world.Frame();

        Assert.Equal(new[] { true, true, true }, _objects.Select(o => o.ActiveSelf));
        Assert.Equal(27f, _culling.DistanciaDoPlayer);
    }

    /// <summary>
    /// A town's worth of props, some exactly at the limit from where the player passes, and a
    /// player who walks, jumps across town and comes back: every frame each object is shown
    /// exactly when measuring it alone says so, however few are measured.
    /// </summary>
    [Fact]
    public void EveryFrameShowsExactlyWhatMeasuringEachObjectAloneWouldShow()
    {
        const float limit = 140f;
        // The fixed seed gives the same town in each run, so a failure can be repeated.
        var random = new Random(7);
        // A hundred frames of walking in steps of about 3.9, twenty standing far across town, then
        // a walk back that starts with a second jump.
        Vector3[] path = Enumerable.Range(0, 240).Select(i => i switch
        {
            < 100 => new Vector3(i * 3.7f, 0f, i * 1.3f),
            < 120 => new Vector3(900f, 0f, -800f),
            _ => new Vector3((240 - i) * 2.9f, 1f, 40f - i),
        }).ToArray();
        // Every tenth object lies 140 from one of the path's points, in a random horizontal
        // direction. Rounding may put it just inside or just outside the limit, which is where a
        // shortcut in the measuring would first go wrong.
        Vector3[] positions = Enumerable.Range(0, 3000).Select(i => i % 10 == 0
                ? path[i % path.Length] + Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f)) * limit
                : new Vector3(random.NextSingle() * 1600f - 600f, random.NextSingle() * 10f, random.NextSingle() * 1600f - 900f))
            .ToArray();
        LoadScene(limit, positions);
        // One object starts hidden, so a script that takes all of them to be shown at the start
        // can be caught.
        _objects[5].SetActive(false);

        foreach (Vector3 at in path)
        {
            _player!.Transform.Position = at;
            _world.Frame();

            for (int i = 0; i < _objects.Length; i++)
            {
                // Uses the same strict comparison on the same float values as the expected rule,
                // so no tolerance is needed even at the limit.
                bool near = Vector3.Distance(at, positions[i]) < limit;
                if (_objects[i].ActiveSelf != near) Assert.Fail($"object {i} at {positions[i]} {(near ? "hidden" : "shown")} with the player at {at}");
            }
            // The last object's distance must be up to date in each frame, even when that object
            // is far away.
            Assert.Equal(Vector3.Distance(at, positions[^1]), _culling.DistanciaDoPlayer);
        }
    }

    [Fact]
    public void ThePlayerIsTheObjectTaggedPlayerWhateverTheSceneSet()
    {
        SceneObject decoy = null!;
        _world.Load("Cidade2", world =>
        {
            _player = world.CreateObject("Jogador");
            _player.Tag = "Player";
            decoy = world.CreateObject("Outro");
            // The player and the house both keep their default position and so coincide. Measured
            // from this decoy, the house would be hidden.
            decoy.Transform.Position = new Vector3(500f, 0f, 0f);
            _objects = new[] { world.CreateObject("Casa") };
            _culling = world.CreateObject("Otimizacao").AddComponent<Otimizacao>(o =>
            {
                o._OBJETOS = _objects;
                o.JOGADOR = decoy;
            });
        });

        _world.Frame();

        Assert.Same(_player, _culling.JOGADOR);
        Assert.True(_objects[0].ActiveSelf);
    }

    [Fact]
    public void WithoutAPlayerNothingChanges()
    {
        // Measured from the origin, the first object would be hidden and the second, one unit
        // away, shown. Since their states are set the other way round, any culling without a
        // player would show.
        LoadScene(100f, withPlayer: false, new Vector3(500f, 0f, 0f), new Vector3(1f, 0f, 0f));
        _objects[1].SetActive(false);

        _world.Frames(3);

        Assert.Equal(new[] { true, false }, _objects.Select(o => o.ActiveSelf));
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void OnceThePlayerIsDestroyedEveryObjectKeepsItsLastState()
    {
        LoadScene(100f, PlayerStart + new Vector3(0f, 0f, 10f), PlayerStart + new Vector3(0f, 0f, 300f));
        _world.Frame();

        _world.World.Destroy(_player!);
        _world.Frame();
        // The objects trade roles, the near one going far away and the far one to where the player
        // stood, so measuring from a remembered position would flip both.
        _objects[0].Transform.Position = new Vector3(900f, 0f, 0f);
        _objects[1].Transform.Position = PlayerStart;
        _world.Frames(2);

        Assert.Equal(new[] { true, false }, _objects.Select(o => o.ActiveSelf));
        Assert.Empty(_world.Errors);
    }

    private void LoadScene(float? limit, params Vector3[] objectPositions) => LoadScene(limit, withPlayer: true, objectPositions);

    /// <summary>A scene with the player, the listed objects and the culling; a null limit keeps the script's default.</summary>
    private void LoadScene(float? limit, bool withPlayer, params Vector3[] objectPositions)
    {
        _world.Load("Cidade", world =>
        {
            if (withPlayer)
            {
                _player = world.CreateObject("Jogador");
                _player.Tag = "Player";
                _player.Transform.Position = PlayerStart;
            }
            // The array keeps the order of the positions and is the one handed to the script, so
            // index i means the same object in the test, the script and the expected values.
            _objects = objectPositions.Select((p, i) =>
            {
                SceneObject o = world.CreateObject("Casa" + i);
                o.Transform.Position = p;
                return o;
            }).ToArray();
            _culling = world.CreateObject("Otimizacao").AddComponent<Otimizacao>(o =>
            {
                o._OBJETOS = _objects;
                if (limit is float set) o.DistanciaMaxima = set;
            });
        });
    }
}
