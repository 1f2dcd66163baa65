/*
 * Drives UI focus with a simulated pad and checks which button or slider holds it. Grid builds the
 * shared scene, Tap sends one full press, and Focused names the widget that has the focus. Nothing
 * is focused at first; the first direction press only places the focus, and later ones move it.
 * Button clicks are collected by name in a list, which shows what was pressed and how often.
 */
using System.Numerics;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests;

/// <summary>The pad's focus over a grid of buttons: a dialog over them, a slider, the way back.</summary>
public class UiFocusTests
{
    /// <summary>
    /// The name serves as object name, label and entry in clicks. Positions are measured from the
    /// top left, with y growing downward.
    /// </summary>
    private static UiButton Button(World w, SceneObject parent, string name, float x, float y, List<string> clicks)
    {
        SceneObject obj = w.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Anchor(Vector2.Zero, new Vector2(x, y), new Vector2(100, 40));
        UiButton button = obj.AddComponent<UiButton>(b => b.Label = name);
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>
    /// The second frame lets the release be seen, so the next Tap of the same button counts as a
    /// new press.
    /// </summary>
    private static void Tap(TestWorld t, PadButton button)
    {
        t.World.Input.PressPadButton(button);
        t.Frame();
        t.World.Input.ReleasePadButton(button);
        t.Frame();
    }

    private static string? Focused(TestWorld t) => t.World.UiFocus.Focused?.SceneObject.Name;

    /// <summary>A two-by-two grid: A B on top, C D below, and E far to the right of B.</summary>
    private static (TestWorld World, List<string> Clicks) Grid()
    {
        var t = new TestWorld(withStore: false);
        var clicks = new List<string>();
        t.Load("S", w =>
        {
            SceneObject canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            Button(w, canvas, "A", 100, 100, clicks);
            Button(w, canvas, "B", 300, 100, clicks);
            Button(w, canvas, "C", 100, 200, clicks);
            // Ten units lower than C, so walking between them must tolerate a small misalignment.
            Button(w, canvas, "D", 300, 210, clicks);
            // Ten units higher than A and B, yet the first press is expected on A and an upward
            // press from A must not jump here.
            Button(w, canvas, "E", 900, 90, clicks);
        });
        return (t, clicks);
    }

    [Fact]
    public void TheDpadWalksTheGridTowardTheNearestButtonInlineAndAPressesIt()
    {
        (TestWorld t, List<string> clicks) = Grid();
        using (t)
        {
            var path = new List<string?>();
            // Down places the focus on A, then right to B, down to D, left to C and up to A. The
            // last up finds nothing above and stays.
            foreach (PadButton step in new[] { PadButton.DpadDown, PadButton.DpadRight, PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadUp, PadButton.DpadUp })
            {
                Tap(t, step);
                path.Add(Focused(t));
            }
            Tap(t, PadButton.South);

            // The first press lands on the highest, leftmost button; from A, right is B (inline) before E (higher, but far).
            Assert.Equal(new string?[] { "A", "B", "D", "C", "A", "A" }, path);
            Assert.Equal(new[] { "A" }, clicks);
        }
    }

    [Fact]
    public void TheLeftStickStepsOncePerPushAndNotWhileASteeringScriptHasItUnlessPaused()
    {
        (TestWorld t, _) = Grid();
        using (t)
        {
            InputState input = t.World.Input;
            input.SetPadAxes(new Vector2(0f, 1f), Vector2.Zero, 0f, 0f);
            // A held stick counts once: a repeat would have moved on from A to C.
            t.Frames(10);
            Assert.Equal("A", Focused(t));
            // The stick has to return to the centre for a frame before another push counts.
            input.SetPadAxes(Vector2.Zero, Vector2.Zero, 0f, 0f);
            t.Frame();
            // Slightly off axis, so the larger component decides the direction. Holding it must
            // not carry the focus on to E.
            input.SetPadAxes(new Vector2(1f, 0.1f), Vector2.Zero, 0f, 0f);
            t.Frames(10);
            Assert.Equal("B", Focused(t));

            // While reserved, the stick leaves the focus alone, so the push down does not reach D.
            t.World.UiFocus.StickReserved = true;
            input.SetPadAxes(Vector2.Zero, Vector2.Zero, 0f, 0f);
            t.Frame();
            input.SetPadAxes(new Vector2(0f, 1f), Vector2.Zero, 0f, 0f);
            t.Frames(3);
            Assert.Equal("B", Focused(t));

            // StickReserved is still true here; the pause alone gives the stick back to the UI.
            t.World.Pause();
            input.SetPadAxes(Vector2.Zero, Vector2.Zero, 0f, 0f);
            t.Frame();
            input.SetPadAxes(new Vector2(0f, 1f), Vector2.Zero, 0f, 0f);
            t.Frame();
            Assert.Equal("D", Focused(t));
        }
    }

    [Fact]
    public void ADialogOverTheButtonsTakesTheFocusAndBPressesItsWayBack()
    {
        (TestWorld t, List<string> clicks) = Grid();
        using (t)
        {
            Tap(t, PadButton.DpadDown);
            SceneObject dialog = t.World.CreateObject("Dialog");
            // Drawn above the grid's canvas, and the stretched image below covers the grid's
            // buttons, which takes them out of reach.
            dialog.AddComponent<Canvas>(c => c.SortOrder = 10);
            SceneObject cover = t.World.CreateObject("Cover", dialog);
            cover.AddComponent<UiRect>().Stretch();
            cover.AddComponent<UiImage>();
            Button(t.World, cover, "Ok", 500, 400, clicks);
            Button(t.World, cover, "Back", 700, 400, clicks).IsCancel = true;
            t.Frame();

            // A was focused but is now covered, so the focus is dropped after one frame and not
            // handed to the dialog by itself.
            Assert.Null(Focused(t));
            Tap(t, PadButton.DpadUp);
            Assert.Equal("Ok", Focused(t));
            // Nothing in the dialog lies to the left of Ok, and the covered grid is not
            // considered.
            Tap(t, PadButton.DpadLeft);
            Assert.Equal("Ok", Focused(t));
            // East presses the button marked IsCancel whichever one is focused, so Back is clicked
            // and not Ok.
            Tap(t, PadButton.East);

            Assert.Equal(new[] { "Back" }, clicks);
            Assert.Null(Focused(t));
        }
    }

    [Fact]
    public void LeftAndRightMoveAFocusedSliderAndAClickOfTheMouseHidesTheFocus()
    {
        using var t = new TestWorld(withStore: false);
        UiSlider slider = null!;
        t.Load("S", w =>
        {
            SceneObject canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            SceneObject obj = w.CreateObject("Volume", canvas);
            obj.AddComponent<UiRect>().Anchor(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 24));
            slider = obj.AddComponent<UiSlider>(s => s.Value = 0.5f);
        });

        // This tap only focuses the slider. The two to the right add 0.05 each, giving 0.6, and
        // the one to the left takes 0.05 off.
        Tap(t, PadButton.DpadDown);
        Tap(t, PadButton.DpadRight);
        Tap(t, PadButton.DpadRight);
        Assert.Equal(0.6f, slider.Value, 4);
        Tap(t, PadButton.DpadLeft);
        Assert.Equal(0.55f, slider.Value, 4);

        // Well outside the slider, so the click hides the focus without touching the value.
        t.World.Input.Click(new Vector2(1000, 600));
        t.Frame();
        Assert.Null(t.World.UiFocus.Focused);
    }
}
