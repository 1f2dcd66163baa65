/*
 * Tests the Abafador script, which sets an audio source to one of two volumes and changes between
 * them on each button click. Start builds the scene, lets the caller adjust the script and runs
 * one frame, so a test without clicks already finds the first volume applied.
 */
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Gadgets;

public sealed class AbafadorTests : IDisposable
{
    private readonly TestWorld _world = new();
    private AudioSource _engine = null!;
    private UiButton _button = null!;

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0, 0.1f)]
    [InlineData(1, 1f)]
    [InlineData(2, 0.1f)]
    [InlineData(3, 1f)]
    public void EachPressSwitchesBetweenTheTwoVolumes(int presses, float volume)
    {
        Start(_ => { });

        for (int i = 0; i < presses; i++)
        {
            _button.Click();
            _world.Frame();
        }

        Assert.Equal(volume, _engine.Volume);
    }

    [Fact]
    public void TwoPressesInOneFrameLeaveTheVolumeAsItWas()
    {
        Start(a => (a.Volume1, a.Volume2) = (0.3f, 0.8f));
        _button.Click();
        _world.Frame();

        // The earlier press brought the volume to 0.8. These two go to 0.3 and back before the
        // next frame, so 0.8 must remain.
        _button.Click();
        _button.Click();
        _world.Frame();

        Assert.Equal(0.8f, _engine.Volume);
    }

    [Fact]
    public void AVolumeSetElsewhereLastsUntilTheNextFrame()
    {
        Start(_ => { });

        // The script writes its volume again on each frame, so 0.6 is overwritten by 0.1 although
        // nothing was clicked.
        _engine.Volume = 0.6f;
        _world.Frame();

        Assert.Equal(0.1f, _engine.Volume);
    }

    [Fact]
    public void WithoutAButtonTheVolumeStaysAtTheFirstOne()
    {
        _world.Load("Cidade", world =>
        {
            _engine = world.CreateObject("Motor").AddComponent<AudioSource>();
            // Botao is left unassigned here; the script must go on setting the volume and log no
            // error.
            world.CreateObject("Abafador").AddComponent<Abafador>(a => a.Audio = _engine);
        });
        _world.Frames(3);

        Assert.Equal(0.1f, _engine.Volume);
        Assert.Empty(_world.Errors);
    }

    private void Start(Action<Abafador> configure)
    {
        _world.Load("Cidade", world =>
        {
            _engine = world.CreateObject("Motor").AddComponent<AudioSource>();
            _button = world.CreateObject("BotaoAbafador").AddComponent<UiButton>();
            world.CreateObject("Abafador").AddComponent<Abafador>(a =>
            {
                a.Audio = _engine;
                a.Botao = _button;
                configure(a);
            });
        });
        _world.Frame();
    }
}
