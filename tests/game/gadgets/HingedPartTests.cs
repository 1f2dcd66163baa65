/*
 * Tests the scripts that turn a door, hood or boot lid about its hinge when a button with a given
 * name is clicked, together with the easing step HingeMotion.Ease. Start loads a scene built by
 * the test and runs one frame; the tests then click, run frames and measure the angle left to a
 * pose. AllButtons must run during the build, since it fills the dictionary that later clicks
 * read, and Part attaches the script chosen by class name. Parts ease toward their target, so
 * poses reached over frames are compared by angle with a tolerance.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Gadgets;

public sealed class HingedPartTests : IDisposable
{
    // Where a part is driven after an odd number of presses, and where it settles otherwise.
    private static readonly Vector3 Opened = new(0f, -60f, 0f);
    /// <summary>
    /// Without a press a part heads for RotacFinal, which is why Part assigns this pose to
    /// RotacFinal and Opened to RotacIncial.
    /// </summary>
    private static readonly Vector3 Settled = Vector3.Zero;

    /// <summary>
    /// The names the scripts look up, which do not follow from the class names: PORTAATRASDIREITA,
    /// for one, answers to "PORTAATRASDIREITO1". Changing a name here breaks the lookup.
    /// </summary>
    private static readonly string[] ButtonNames = { "CAPO1", "PORTAATRASDIREITO1", "PORTAATRASESQUERDO", "PORTADIREITO", "PORTAESQUERDO", "PortaMala" };

    private readonly TestWorld _world = new();
    private readonly Dictionary<string, UiButton> _buttons = new();

    public void Dispose() => _world.Dispose();

    public static TheoryData<string, string> Classes => new()
    {
        { nameof(CAPO), "CAPO1" },
        { nameof(PORTAATRASDIREITA), "PORTAATRASDIREITO1" },
        { nameof(PORTAATRASESQUERDA), "PORTAATRASESQUERDO" },
        { nameof(PORTADIREITA), "PORTADIREITO" },
        { nameof(PORTAESQUERDA), "PORTAESQUERDO" },
        { nameof(PortaMalaUno), "PortaMala" },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void EachClassAnswersItsOwnButtonAndNoOther(string className, string buttonName)
    {
        Transform part = null!;
        Start("Garagem", world =>
        {
            AllButtons(world);
            part = Part(world, className, "Peca");
        });

        // The wrong buttons are clicked first, while the part is at rest, so any reaction to them
        // would show as an angle from the settled pose.
        foreach (string other in ButtonNames.Where(n => n != buttonName)) _buttons[other].Click();
        _world.Frames(120);
        Assert.Equal(0f, AngleTo(part, Settled), 0.01f);

        _buttons[buttonName].Click();
        // Each frame covers only a fraction of the remaining turn, so there is no fixed moment of
        // arrival. 600 frames are enough to shrink the 60 degrees to under half a degree.
        _world.Frames(600);
        Assert.Equal(0f, AngleTo(part, Opened), 0.5f);

        _buttons[buttonName].Click();
        _world.Frames(600);
        Assert.Equal(0f, AngleTo(part, Settled), 0.5f);
    }

    [Fact]
    public void ANewPartIsDrivenTowardRotacFinalWithoutAnyPress()
    {
        Transform part = null!;
        Start("Garagem", world =>
        {
            AllButtons(world);
            part = Part(world, nameof(PORTAESQUERDA), "Porta");
            // Starts 45 degrees away from the settled pose. As no click follows, the motion can
            // only come from the target the script has from the beginning.
            part.LocalRotation = Rotations.Euler(0f, -45f, 0f);
        });

        _world.Frames(600);

        Assert.Equal(0f, AngleTo(part, Settled), 0.5f);
    }

    [Fact]
    public void EachFrameCoversItsDurationAsAFractionOfTheRemainingTurn()
    {
        Transform part = OpenedPart();
        float before = AngleTo(part, Opened);

        // A frame of zero length covers a zero fraction, so the part must not move.
        _world.World.RunFrame(0f);
        Assert.Equal(before, AngleTo(part, Opened), 0.001f);

        _world.World.RunFrame(0.1f);
        float after = AngleTo(part, Opened);
        // A tenth of a second covers about a tenth of what is left: 40 degrees would become about
        // 36, within the allowed 35.2 to 36.8.
        Assert.InRange(after, before * 0.88f, before * 0.92f);

        // The engine caps a frame at a third of a second, so even a long stall only eases.
        _world.World.RunFrame(1f);
        // A third of a second leaves about two thirds of the angle, 0.667, which lies inside the
        // band. A full one-second step would have left nothing.
        Assert.InRange(AngleTo(part, Opened), after * 0.6f, after * 0.72f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void AStepOfASecondOrMoreLandsOnTheTarget(float seconds)
    {
        Transform part = _world.World.CreateObject("Capo").Transform;
        part.LocalRotation = Rotations.Euler(10f, 20f, 30f);

        // The fraction is limited to the whole turn, so 2.5 must end where 1 does and not swing
        // past. The result is compared without a tolerance, so it must be the target rotation
        // itself.
        HingeMotion.Ease(part, Opened, seconds);

        Assert.Equal(Rotations.Euler(Opened), part.LocalRotation);
    }

    [Fact]
    public void APressWhileMovingTurnsThePartBackFromWhereItIs()
    {
        Transform part = null!;
        Start("Garagem", world =>
        {
            AllButtons(world);
            part = Part(world, nameof(PORTADIREITA), "Porta");
        });
        _buttons["PORTADIREITO"].Click();
        _world.Frames(40);
        Quaternion midway = part.LocalRotation;
        float fromSettled = AngleTo(part, Settled);
        // Makes sure the part really is between the two poses, which lie 60 degrees apart, before
        // the second press; otherwise no reversal in mid-turn would be tested.
        Assert.InRange(fromSettled, 20f, 50f);

        _buttons["PORTADIREITO"].Click();
        _world.Frame();

        // One frame may turn the part by at most a thirtieth of the angle covered so far, so 1
        // degree at 30. A jump to either pose would exceed that, and the lower bound proves that
        // it moved at all.
        Assert.InRange(Angle(midway, part.LocalRotation), 0.01f, fromSettled / 30f);
        Assert.True(AngleTo(part, Settled) < fromSettled, "the part turns back toward its settled pose");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwoPressesInOneFrameLeaveTheTargetAsItWas(bool openedBefore)
    {
        Transform part = null!;
        Start("Garagem", world =>
        {
            AllButtons(world);
            part = Part(world, nameof(CAPO), "Capo");
        });
        if (openedBefore)
        {
            _buttons["CAPO1"].Click();
            _world.Frames(600);
        }

        _buttons["CAPO1"].Click();
        // Both clicks come before the next frame, so the second undoes the first. The 60 frames
        // that follow give a wrongly changed target time to move the part out of tolerance.
        _buttons["CAPO1"].Click();
        _world.Frames(60);

        Assert.Equal(0f, AngleTo(part, openedBefore ? Opened : Settled), 0.5f);
    }

    [Fact]
    public void EveryScriptThatFindsTheButtonListensToIt()
    {
        Transform first = null!, second = null!, hood = null!;
        Start("Cidade", world =>
        {
            AllButtons(world);
            first = Part(world, nameof(PORTAESQUERDA), "PortaCarroA");
            second = Part(world, nameof(PORTAESQUERDA), "PortaCarroB");
            hood = Part(world, nameof(CAPO), "CapoCarroA");
        });

        _buttons["PORTAESQUERDO"].Click();
        _world.Frames(600);

        // Buttons are found by name across the whole scene, not per car, so both doors listen to
        // the one button and open together, while the hood waits for its own.
        Assert.Equal(2, _buttons["PORTAESQUERDO"].OnClick.ListenerCount);
        Assert.Equal(0f, AngleTo(first, Opened), 0.5f);
        Assert.Equal(0f, AngleTo(second, Opened), 0.5f);
        Assert.Equal(0f, AngleTo(hood, Settled), 0.01f);
    }

    /// <summary>
    /// The ways the search for "PortaMala" can come to nothing: no such object, an inactive object
    /// that does carry a button, or an active object without one.
    /// </summary>
    public enum MissingButton
    {
        NoObject,
        InactiveObject,
        NoButtonOnIt,
    }

    [Theory]
    [InlineData(MissingButton.NoObject)]
    [InlineData(MissingButton.InactiveObject)]
    [InlineData(MissingButton.NoButtonOnIt)]
    public void WithoutAButtonToFindThePartStaysSettledAndNothingIsReported(MissingButton missing)
    {
        Transform part = null!;
        // Stays null in the two cases that create no UiButton, and the conditional calls further
        // down then do nothing.
        UiButton? lateButton = null;
        Start("Garagem", world =>
        {
            if (missing == MissingButton.InactiveObject)
            {
                SceneObject hidden = world.CreateObject("PortaMala");
                lateButton = hidden.AddComponent<UiButton>();
                hidden.SetActive(false);
            }
            if (missing == MissingButton.NoButtonOnIt) world.CreateObject("PortaMala");
            part = Part(world, nameof(PortaMalaUno), "Tampa");
        });

        // A button that turns up after the first frame is not looked for again.
        lateButton?.SceneObject.SetActive(true);
        lateButton?.Click();
        _world.Frames(120);

        Assert.Equal(0f, AngleTo(part, Settled), 0.01f);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void AScriptWithoutItsPartChangesNothing()
    {
        Start("Garagem", world =>
        {
            AllButtons(world);
            // PortaMalas is not assigned, so the click asks for a turn while the script has no
            // transform to apply it to.
            world.CreateObject("Capo").AddComponent<CAPO>(c => c.RotacIncial = Opened);
        });

        _buttons["CAPO1"].Click();
        _world.Frames(10);

        Assert.Empty(_world.Errors);
    }

    /// <summary>A front left door opened and left moving for a while, not yet at its pose.</summary>
    private Transform OpenedPart()
    {
        Transform part = null!;
        Start("Garagem", world =>
        {
            AllButtons(world);
            part = Part(world, nameof(PORTAESQUERDA), "Porta");
        });
        _buttons["PORTAESQUERDO"].Click();
        // Stops well short of the pose. The caller compares ratios of the remaining angle, which
        // would mean little if that angle were already close to zero.
        _world.Frames(20);
        return part;
    }

    /// <summary>Loads the scene and runs its first frame, in which the scripts look their buttons up.</summary>
    private void Start(string scene, Action<World> build)
    {
        _world.Load(scene, build);
        _world.Frame();
    }

    private void AllButtons(World world)
    {
        foreach (string name in ButtonNames) _buttons[name] = world.CreateObject(name).AddComponent<UiButton>();
    }

    /// <summary>A hinge pivot carrying the script of <paramref name="className"/>.</summary>
    private static Transform Part(World world, string className, string name)
    {
        SceneObject pivot = world.CreateObject(name);
        Transform t = pivot.Transform;
        // The arms create unrelated script types, so the cast to ScriptComponent in one of them
        // gives the switch expression its common type; without it the code would not compile. An
        // unknown class name throws instead of returning a pivot without a script.
        _ = className switch
        {
            nameof(CAPO) => pivot.AddComponent<CAPO>(s => (s.PortaMalas, s.RotacIncial, s.RotacFinal) = (t, Opened, Settled)),
            nameof(PORTAATRASDIREITA) => pivot.AddComponent<PORTAATRASDIREITA>(s => (s.PortaMalas, s.RotacIncial, s.RotacFinal) = (t, Opened, Settled)),
            nameof(PORTAATRASESQUERDA) => pivot.AddComponent<PORTAATRASESQUERDA>(s => (s.PortaMalas, s.RotacIncial, s.RotacFinal) = (t, Opened, Settled)),
            nameof(PORTADIREITA) => pivot.AddComponent<PORTADIREITA>(s => (s.PortaMalas, s.RotacIncial, s.RotacFinal) = (t, Opened, Settled)),
            nameof(PORTAESQUERDA) => pivot.AddComponent<PORTAESQUERDA>(s => (s.PortaMalas, s.RotacIncial, s.RotacFinal) = (t, Opened, Settled)),
            nameof(PortaMalaUno) => (ScriptComponent)pivot.AddComponent<PortaMalaUno>(s => (s.PortaMalas, s.RotacIncial, s.RotacFinal) = (t, Opened, Settled)),
            _ => throw new ArgumentOutOfRangeException(nameof(className)),
        };
        return t;
    }

    private static float AngleTo(Transform part, Vector3 euler) => Angle(part.LocalRotation, Rotations.Euler(euler));

    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle between them: 0.866
    /// gives 30 degrees, doubled to 60. Abs is needed because q and -q are the same rotation, and
    /// Clamp keeps a rounded value just above 1 from turning Acos into NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * Rotations.Rad2Deg;
}
