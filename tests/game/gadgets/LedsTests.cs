/*
 * Tests the vehicle lamps that Leds drives from the keyboard: flashing signals on q and e, the
 * brake light on s and the normal lights on l. StartLeds builds the scene and runs one frame, Tap
 * sends keys and runs the frame that sees them, and Record notes the frames at whose end each lamp
 * is active. Record counts the frame run by Tap as 1, so it must follow Tap directly. The flash is
 * measured in frames, so the expected frame numbers are exact.
 */
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Gadgets;

public sealed class LedsTests : IDisposable
{
    private readonly TestWorld _world = new();
    private Leds _leds = null!;
    private SceneObject _left = null!, _right = null!, _brake = null!, _lights = null!;

    public void Dispose() => _world.Dispose();

    // Frames counted from the one in which the key went down (frame 1).
    [Theory]
    [InlineData(50, "q", 50, 26, 49)]
    [InlineData(50, "e", 50, 26, 49)]
    [InlineData(51, "q", 51, 26, 50)]
    [InlineData(1, "q", 1, 0, -1)]
    [InlineData(0, "e", 1, 0, -1)]
    public void ASignalFlashesOnACycleOfTempoFrames(int tempo, string key, int cycle, int firstLit, int lastLit)
    {
        StartLeds(tempo);
        SceneObject lamp = key == "q" ? _left : _right, other = key == "q" ? _right : _left;

        Tap(key);
        // Covers three cycles of at least 50 frames. Tempo 51 gives 153 frames, while tempos 0 and
        // 1 still get 150, long enough to show that the lamp stays dark.
        int frames = 3 * Math.Max(cycle, 50);
        (int[] lit, int[] otherLit) = Record(frames, lamp, other);

        // (f - 1) % cycle + 1 is the frame's place in its cycle, counted from 1. With a cycle of
        // 50, frame 76 has place 26 and frame 99 place 49, both lit, while frame 100 has place 50
        // and is dark. The bounds 0 and -1 match no frame, and the row for tempo 0 passes a cycle
        // of 1, which keeps the modulus from dividing by zero.
        int[] expected = Enumerable.Range(1, frames).Where(f => (f - 1) % cycle + 1 >= firstLit && (f - 1) % cycle + 1 <= lastLit).ToArray();
        Assert.Equal(expected, lit);
        Assert.Empty(otherLit);
    }

    // The first frame of each lamp's lit run within the 60 frames after the keys, and its last
    // (0 and -1 for none). A lamp already lit stays lit until the new cycle's last count.
    [Theory]
    [InlineData("", "q", 26, 49, 0, -1)]
    [InlineData("", "e", 0, -1, 26, 49)]
    [InlineData("", "qe", 0, -1, 26, 49)]
    [InlineData("q", "q", 0, -1, 0, -1)]
    [InlineData("q", "e", 0, -1, 26, 49)]
    [InlineData("q", "qe", 0, -1, 26, 49)]
    [InlineData("e", "q", 26, 49, 0, -1)]
    [InlineData("e", "e", 0, -1, 0, -1)]
    [InlineData("e", "qe", 0, -1, 1, 49)]
    public void TheSignalKeysMoveBetweenOffLeftAndRightAndRestartTheCycle(
        string setup, string keys, int leftFrom, int leftTo, int rightFrom, int rightTo)
    {
        StartLeds(50);
        if (setup.Length > 0)
        {
            Tap(setup);
            // Tap ran frame 1, so 39 more reach frame 40, within the lit run from 26 to 49.
            _world.Frames(39);
            Assert.True((setup == "q" ? _left : _right).ActiveSelf, "the signal is lit before the keys");
        }

        // With "qe" both keys go down in one frame, and the right signal results from each
        // starting state, as if e were handled after q.
        Tap(keys);
        (int[] left, int[] right) = Record(60, _left, _right);

        // For a lamp that stays dark, 0 and -1 give a count of -1 - 0 + 1 = 0 and so an empty
        // range; 26 and 49 give 24 frames.
        Assert.Equal(Enumerable.Range(leftFrom, leftTo - leftFrom + 1), left);
        Assert.Equal(Enumerable.Range(rightFrom, rightTo - rightFrom + 1), right);
    }

    [Fact]
    public void TheNormalLightsFollowLAFrameLaterAndTheBrakeLightFollowsSAtOnce()
    {
        // EstaNoCarro is false when the script is built, yet the keys below work, so a value given
        // before the first frame does not last. Set later, as in the next test, it does.
        StartLeds(50, inCarBeforeStart: false);

        Tap("l");
        Assert.False(_lights.ActiveSelf);
        _world.Frame();
        Assert.True(_lights.ActiveSelf);

        _world.World.Input.PressKey("s");
        _world.Frame();
        Assert.True(_brake.ActiveSelf);
        _world.Frames(10);
        Assert.True(_brake.ActiveSelf);
        _world.World.Input.ReleaseKey("s");
        _world.Frame();
        Assert.False(_brake.ActiveSelf);

        Tap("l");
        Assert.True(_lights.ActiveSelf);
        _world.Frame();
        Assert.False(_lights.ActiveSelf);
    }

    [Fact]
    public void OutOfTheVehicleTheKeysAreIgnoredAndTheLampsKeepTheirState()
    {
        StartLeds(50);
        Tap("l");
        Tap("q");
        // Counting the q tap as frame 1, these lead to frame 29, and the frame with the brake key
        // is 30, when the left signal is lit.
        _world.Frames(28);
        _world.World.Input.PressKey("s");
        _world.Frame();
        Assert.True(_left.ActiveSelf && _brake.ActiveSelf && _lights.ActiveSelf);

        _leds.EstaNoCarro = false;
        _world.World.Input.ReleaseKey("s");
        Tap("e");
        Tap("l");
        Tap("q");
        // Switched off from outside, so finding the lights on at the end proves that the script
        // keeps writing them, and that the ignored l did not toggle them.
        _lights.SetActive(false);
        _world.Frames(60);

        Assert.True(_left.ActiveSelf, "the left signal stays as it was, lit");
        Assert.False(_right.ActiveSelf);
        Assert.True(_brake.ActiveSelf, "the brake light stays as it was");
        Assert.True(_lights.ActiveSelf, "the normal lights keep following their switch");
    }

    private void StartLeds(int tempo, bool inCarBeforeStart = true)
    {
        _world.Load("Cidade", world =>
        {
            _left = world.CreateObject("PiscaEsquerdo");
            _right = world.CreateObject("PiscaDireito");
            _brake = world.CreateObject("Freio");
            _lights = world.CreateObject("Farois");
            _leds = world.CreateObject("Carro").AddComponent<Leds>(l =>
            {
                l.Tempo = tempo;
                l.LuzPiscaEsq = _left;
                l.LuzPiscaDir = _right;
                l.LuzFreio = _brake;
                l.LuzesNormais = _lights;
                l.EstaNoCarro = inCarBeforeStart;
            });
        });
        _world.Frame();
    }

    /// <summary>The keys go down (and up again) in the next frame, which this runs.</summary>
    private void Tap(string keys)
    {
        foreach (char key in keys)
        {
            _world.World.Input.PressKey(key.ToString());
            _world.World.Input.ReleaseKey(key.ToString());
        }
        _world.Frame();
    }

    /// <summary>The frames, counting the one just run as 1, at whose end each lamp was shown.</summary>
    private (int[] First, int[] Second) Record(int frames, SceneObject first, SceneObject second)
    {
        var a = new List<int>();
        var b = new List<int>();
        for (int f = 1; f <= frames; f++)
        {
            // Frame 1 has already been run by Tap and is only read here; running another would
            // shift the numbers by one.
            if (f > 1) _world.Frame();
            if (first.ActiveSelf) a.Add(f);
            if (second.ActiveSelf) b.Add(f);
        }
        return (a.ToArray(), b.ToArray());
    }
}
