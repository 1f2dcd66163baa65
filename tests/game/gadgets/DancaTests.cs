/*
 * Tests that the nine dance methods of Danca each put their own animation controller on the
 * vehicle's animator and that Close puts the normal one back. The constructor loads the scene for
 * each test: a vehicle with the animator and the script, and a child "Carroceria" that the dance
 * tracks move. Dance n holds that body at a height of n * 0.1, so a wrong controller shows in the
 * position as well as in the reference.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Gadgets;

public sealed class DancaTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly AnimationController[] _dances = Enumerable.Range(1, 9).Select(n => Controller("Danca" + n, n * 0.1f)).ToArray();
    private readonly AnimationController _normal = new("Normal", 1f, Array.Empty<AnimationTrack>());
    private Danca _danca = null!;
    private Animator _animator = null!;
    private Transform _body = null!;

    public DancaTests() => _world.Load("Cidade", world =>
    {
        SceneObject vehicle = world.CreateObject("Veiculo");
        _body = world.CreateObject("Carroceria", vehicle).Transform;
        _animator = vehicle.AddComponent<Animator>(a => a.Controller = _normal);
        _danca = vehicle.AddComponent<Danca>(d =>
        {
            d.Anim = _animator;
            d.Anim1 = _dances;
            d.AnimOriginal = new[] { _normal };
        });
    });

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Pairs each method name with its zero-based place in _dances, so danca1 expects entry 0. Call
    /// later finds the method by this name through reflection.
    /// </summary>
    public static TheoryData<string, int> Operations => new()
    {
        { nameof(Danca.danca1), 0 }, { nameof(Danca.danca2), 1 }, { nameof(Danca.danca3), 2 },
        { nameof(Danca.danca4), 3 }, { nameof(Danca.danca5), 4 }, { nameof(Danca.danca6), 5 },
        { nameof(Danca.danca7), 6 }, { nameof(Danca.danca8), 7 }, { nameof(Danca.danca9), 8 },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachDanceButtonPutsItsControllerOnAtOnceAndPararPutsTheNormalOneBack(string operation, int index)
    {
        Call(operation);
        // Checked before any frame runs, so the switch has to happen within the call itself.
        Assert.Same(_dances[index], _animator.Controller);
        _world.Frames(5);
        Assert.Equal(new Vector3(0f, 0.1f * (index + 1), 0f), _body.LocalPosition);

        _danca.Close();
        Assert.Same(_normal, _animator.Controller);
        // No frame runs after Close, so the body must already be back at rest, not merely on its
        // way there.
        Assert.Equal(Vector3.Zero, _body.LocalPosition);
    }

    [Fact]
    public void TheLastPressedDanceWins()
    {
        _danca.danca3();
        _world.Frame();
        _danca.danca7();
        _world.Frames(3);

        Assert.Same(_dances[6], _animator.Controller);
    }

    [Fact]
    public void PararSetsTheNormalControllerWhateverPlays()
    {
        var other = new AnimationController("Outro", 1f, Array.Empty<AnimationTrack>());
        // Put on directly and not by a dance method, so Close cannot depend on a dance having been
        // started through the script.
        _animator.Controller = other;

        _danca.Close();

        Assert.Same(_normal, _animator.Controller);
    }

    [Fact]
    public void TheFirstAnimatorOfTheObjectIsTheOneDriven()
    {
        Animator second = _animator.SceneObject.AddComponent<Animator>();
        // Anim now points at the second animator, yet the first one must change: the dance methods
        // go by the object's first Animator, not by this field.
        _danca.Anim = second;

        _danca.danca2();

        Assert.Same(_dances[1], _animator.Controller);
        Assert.Null(second.Controller);
    }

    private void Call(string operation) => typeof(Danca).GetMethod(operation)!.Invoke(_danca, null);

    /// <summary>A dance that holds the body this high.</summary>
    private static AnimationController Controller(string name, float height) =>
        new(name, 1f, new[] { new AnimationTrack("Carroceria", new[] { new Keyframe(0f, new Vector3(0f, height, 0f), Quaternion.Identity) }) });
}
