/*
 * Checks the gadget column as an interface: its names and labels, its layout, its folding and its
 * response to a click on the canvas. The layout and folding tests load no vehicles, as they need
 * only the panels, and run one frame before looking at them. The last test starts a vehicle,
 * because it uses the engine's volume to tell whether the click arrived.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Gadgets;

public sealed class PanelsTests : IDisposable
{
    /// <summary>
    /// Lower limit for the controls in canvas units, where Y grows downwards.
    /// </summary>
    private const float SpeedReadoutTop = 600f;

    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void ThePanelsHaveTheButtonsTheScriptsLookUpLaidOutAtTheRightWithoutOverlaps()
    {
        GadgetScene scene = GadgetScene.Load(_test);
        _test.Frame();

        string[] doorButtons = { "CAPO1", "PORTAATRASDIREITO1", "PORTAATRASESQUERDO", "PORTADIREITO", "PORTAESQUERDO", "PortaMala" };
        Assert.All(doorButtons, name => Assert.NotNull(_test.World.Find(name)?.GetComponent<UiButton>()));
        string[] others = Enumerable.Range(1, 9).Select(GadgetKit.DanceButtonName).Append(GadgetKit.StopButtonName).Append(GadgetKit.MufflerButtonName).Append(GadgetKit.ToggleName).ToArray();
        // Button names count from 1 and the controller names from 0, so button 1 must carry
        // Names[0]. Take(10) covers the nine dances and the stop button.
        Assert.Equal(Enumerable.Range(0, 9).Select(i => DanceControllers.Names[i]).Append("Parar"), others.Take(10).Select(n => scene.Widget<UiButton>(n).Label));

        UiElement[] controls = scene.Panels.GetComponentsInChildren<UiElement>()
            .Where(e => e is UiButton or UiSlider or UiText).ToArray();
        Rect[] rects = controls.Select(c => c.Rect.CanvasRect).ToArray();
        // Clear of the screen's middle third, of the money label above and of the speed readout in the corner below.
        Assert.All(rects, r => Assert.True(r.X >= Canvas.ReferenceWidth * 2f / 3f && r.X + r.Width <= Canvas.ReferenceWidth && r.Y >= 80f && r.Y + r.Height <= SpeedReadoutTop, $"{r} is out of place"));
        for (int a = 0; a < rects.Length; a++)
        {
            // Starting at a + 1 compares each pair once and never a control with itself.
            for (int b = a + 1; b < rects.Length; b++)
            {
                Assert.False(Overlap(rects[a], rects[b]), $"{controls[a].SceneObject.Name} overlaps {controls[b].SceneObject.Name}");
            }
        }
    }

    [Fact]
    public void TheColumnStartsFoldedAndAcessoriosOpensAndFoldsDoorsAndAccessoriesTogether()
    {
        GadgetScene scene = GadgetScene.Load(_test);
        _test.Frame();
        UiElement[] widgets = scene.Panels.Transform.FindChild(GadgetKit.FoldingName)!.SceneObject.GetComponentsInChildren<UiElement>();
        UiButton toggle = scene.Widget<UiButton>(GadgetKit.ToggleName);
        Assert.True(toggle.Enabled);
        Assert.All(widgets, w => Assert.False(w.Enabled, $"{w.SceneObject.Name} shows while the column is folded"));

        toggle.Click();
        Assert.All(widgets, w => Assert.True(w.Enabled, $"{w.SceneObject.Name} stays folded"));

        toggle.Click();
        Assert.True(scene.IsFolded);
    }

    [Fact]
    public void ThePanelsClickAtTheirPlaceOnTheCanvas()
    {
        GadgetScene scene = GadgetScene.Load(_test, 0);
        SceneObject vehicle = scene.Start(0);
        UiButton muffler = scene.Widget<UiButton>(GadgetKit.MufflerButtonName);
        AudioSource engine = vehicle.GetComponent<AudioSource>()!;
        Assert.Equal(0.1f, engine.Volume);
        scene.Click(GadgetKit.ToggleName);

        // The click goes to a point on the canvas and not to the button object, so it also proves
        // that nothing else takes the click there. The column is unfolded beforehand.
        _test.World.Input.Click(muffler.Rect.CanvasRect.Center);
        _test.Frame();

        Assert.Equal(1f, engine.Volume);
    }

    /// <summary>
    /// Strict comparisons let rectangles share an edge: one from 0 to 100 and another starting at
    /// 100 do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
