/*
 * Presses the buttons for the hood, doors and trunk through a GadgetScene and measures how far
 * each part's pivot has turned from shut. One test takes a single vehicle of each model through
 * opening and closing. The other loads two vehicles, starts one and checks that the parked one
 * ignores the same clicks. xUnit builds a new instance for each case, so no open door carries over
 * in the shared world field.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Gadgets;

public sealed class HingedPartsTests : IDisposable
{
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    public static IEnumerable<object[]> Numbers => Enumerable.Range(0, VehicleModels.Count).Select(n => new object[] { n });

    private static readonly (string Part, string Button)[] Buttons =
    {
        (VehicleParts.Hood, "CAPO1"), (VehicleParts.RearDoorRight, "PORTAATRASDIREITO1"), (VehicleParts.RearDoorLeft, "PORTAATRASESQUERDO"),
        (VehicleParts.DoorRight, "PORTADIREITO"), (VehicleParts.DoorLeft, "PORTAESQUERDO"), (VehicleParts.Trunk, "PortaMala"),
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void EachButtonOpensItsPartToItsPoseAndClosesItAgain(int number)
    {
        GadgetScene scene = GadgetScene.Load(_test, number);
        SceneObject vehicle = scene.Start(0);
        VehicleInfo info = VehicleModels.Info(number);

        foreach ((string part, string button) in Buttons)
        {
            Transform pivot = GadgetScene.Part(vehicle, part);
            scene.Click(button);
            // The pose is read only after 600 frames, which leaves the swing time to end.
            _test.Frames(600);
            Assert.True(GadgetScene.Angle(pivot.LocalRotation, Rotations.Euler(info.OpenRotation(part))) < 1f, $"{part} is not open after its button");
            // Parts are compared with the identity rotation, their shut pose, so a button wired to
            // a second part fails here.
            Assert.All(Buttons.Where(b => b.Part != part && b.Button != button).Select(b => GadgetScene.Part(vehicle, b.Part)),
                other => Assert.True(GadgetScene.Angle(other.LocalRotation, Quaternion.Identity) < 1f, $"{other.SceneObject.Name} moved with {part}"));

            scene.Click(button);
            _test.Frames(600);
            Assert.True(GadgetScene.Angle(pivot.LocalRotation, Quaternion.Identity) < 1f, $"{part} is not closed after a second press");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyTheStartedVehicleAnswersTheDoorButtons(bool openedBeforeTheStart)
    {
        GadgetScene scene = GadgetScene.Load(_test, 0, 3);
        if (openedBeforeTheStart) scene.Click(GadgetKit.ToggleName);
        _test.Frames(5);
        // Index 1 is the second vehicle, model 3; model 0 stays inactive.
        SceneObject started = scene.Start(1);
        Assert.Equal(!openedBeforeTheStart, scene.IsFolded);

        foreach ((_, string button) in Buttons) scene.Click(button);
        _test.Frames(600);

        foreach ((string part, string button) in Buttons)
        {
            Assert.Equal(1, scene.Widget<UiButton>(button).OnClick.ListenerCount);
            Assert.True(GadgetScene.Angle(GadgetScene.Part(started, part).LocalRotation, Quaternion.Identity) > 30f, $"the started vehicle's {part} stays shut");
            // Exact equality, with no tolerance: the parked vehicle's pivots must not have been
            // turned at all.
            Assert.Equal(Quaternion.Identity, GadgetScene.Part(scene.Vehicles[0], part).LocalRotation);
        }
    }
}
