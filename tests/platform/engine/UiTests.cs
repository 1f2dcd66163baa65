/*
 * Checks UI layout, pointer and keyboard handling, and the arithmetic of sliders and filled
 * images, by building small canvases and reading the widgets back. The interactive tests build
 * their scene inside Load, put input on World.Input and then run a frame so that the widgets can
 * react before anything is asserted. Locals captured by the load callback, such as click counters
 * and widget references, carry results out to the assertions. Widget places objects by their
 * corner, so pointer positions can be worked out by hand.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests;

public class UiTests
{
    /// <summary>
    /// With a zero anchor, position is the offset of the widget's lowest-coordinate corner from
    /// that of its parent. A widget at (150, 120) sized (100, 50) directly under the canvas
    /// therefore covers x 150 to 250 and y 120 to 170.
    /// </summary>
    private static SceneObject Widget(World w, SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        SceneObject obj = w.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Anchor(Vector2.Zero, position, size);
        return obj;
    }

    [Fact]
    public void RectanglesFollowAnchorsPivotAndParents()
    {
        using var t = new TestWorld(withStore: false);
        SceneObject canvas = t.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject panel = t.World.CreateObject("Panel", canvas);
        panel.AddComponent<UiRect>().Anchor(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(200, 100));
        SceneObject fill = t.World.CreateObject("Fill", panel);
        fill.AddComponent<UiRect>().Stretch(5);

        // The anchor also acts as the pivot: on a canvas 1280 wide, the panel's right edge sits 10
        // inside, so x = 1280 - 10 - 200 = 1070.
        Assert.Equal(new Rect(1070, 10, 200, 100), panel.GetComponent<UiRect>()!.CanvasRect);
        // Stretch(5) insets the child by 5 on each side of its parent: 1070 + 5 = 1075 and 200 - 2
        // * 5 = 190.
        Assert.Equal(new Rect(1075, 15, 190, 90), fill.GetComponent<UiRect>()!.CanvasRect);
    }

    [Fact]
    public void ClickReachesTheTopmostButtonEvenThroughItsOwnLabelAndNeverTheOneBelow()
    {
        using var t = new TestWorld(withStore: false);
        int lower = 0, upper = 0;
        t.Load("S", w =>
        {
            SceneObject canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            Widget(w, canvas, "Lower", new Vector2(100, 100), new Vector2(200, 100)).AddComponent<UiButton>().OnClick.AddListener(() => lower++);
            SceneObject top = Widget(w, canvas, "Upper", new Vector2(150, 120), new Vector2(100, 50));
            top.AddComponent<UiButton>().OnClick.AddListener(() => upper++);
            // The icon covers the whole upper button and has no button of its own, so a click on
            // it has to be passed up to its parent.
            Widget(w, top, "Icon", new Vector2(0, 0), new Vector2(100, 50)).AddComponent<UiImage>();
        });

        // (160, 130) lies in both buttons, (110, 110) only in the lower one and (500, 500) in
        // neither, so one click each is expected.
        t.World.Input.Click(new Vector2(160, 130));
        t.Frame();
        t.World.Input.Click(new Vector2(110, 110));
        t.Frame();
        t.World.Input.Click(new Vector2(500, 500));
        t.Frame();

        Assert.Equal((1, 1), (lower, upper));
    }

    [Fact]
    public void PressReleasedOutsideOrOnANonInteractableButtonDoesNotClick()
    {
        using var t = new TestWorld(withStore: false);
        int clicks = 0;
        UiButton? button = null;
        t.Load("S", w =>
        {
            SceneObject canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            button = Widget(w, canvas, "B", new Vector2(0, 0), new Vector2(100, 100)).AddComponent<UiButton>();
            button.OnClick.AddListener(() => clicks++);
        });
        InputState input = t.World.Input;
        input.MovePointer(new Vector2(50, 50));
        input.PressPointer();
        // The press gets a frame of its own, so the button has seen it before the pointer leaves
        // and the release comes elsewhere.
        t.Frame();
        input.MovePointer(new Vector2(400, 400));
        input.ReleasePointer();
        t.Frame();

        button!.Interactable = false;
        input.Click(new Vector2(50, 50));
        t.Frame();
        // Calling Click directly bypasses the pointer, which shows that Interactable is honoured
        // by the button itself and not only by hit testing.
        button.Click();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void ClickOnTheLabelOfAButtonWithItsFaceHiddenReachesNoButtonItSitsOn()
    {
        using var t = new TestWorld(withStore: false);
        int outer = 0, inner = 0;
        t.Load("S", w =>
        {
            SceneObject canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            SceneObject panel = Widget(w, canvas, "Panel", new Vector2(0, 0), new Vector2(400, 400));
            panel.AddComponent<UiButton>().OnClick.AddListener(() => outer++);
            SceneObject hidden = Widget(w, panel, "Hidden", new Vector2(100, 100), new Vector2(100, 50));
            hidden.AddComponent<UiImage>().Enabled = false;
            hidden.AddComponent<UiButton>().OnClick.AddListener(() => inner++);
            // The label still takes the pointer although the face of its button is disabled. The
            // click must then stop there: it fires neither the faceless button nor the panel's
            // button further up.
            Widget(w, hidden, "Label", new Vector2(0, 0), new Vector2(100, 50)).AddComponent<UiImage>();
        });

        t.World.Input.Click(new Vector2(120, 120));
        t.Frame();
        // This point is on the panel but outside the hidden button. It proves that the outer
        // button works, so the single count comes from here and not from the first click.
        t.World.Input.Click(new Vector2(300, 300));
        t.Frame();

        Assert.Equal((1, 0), (outer, inner));
    }

    [Theory]
    [InlineData(0f, 10f, 15f, 10f)]
    [InlineData(0f, 10f, -2f, 0f)]
    [InlineData(2f, 8f, 5f, 5f)]
    public void SliderKeepsItsValueWithinMinAndMax(float min, float max, float requested, float expected)
    {
        var slider = new UiSlider();
        // The slider is attached to an object before its range is set; no canvas or frame is
        // needed, because the value is limited as soon as it is assigned.
        new World(new Log { WriteToConsole = false }, 1).CreateObject("S").AddComponent(slider);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = requested;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void ShrinkingTheRangeMovesTheValueInsideAndDraggingSetsIt()
    {
        using var t = new TestWorld(withStore: false);
        UiSlider? slider = null;
        t.Load("S", w =>
        {
            SceneObject canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            slider = Widget(w, canvas, "Slider", new Vector2(100, 100), new Vector2(200, 20)).AddComponent<UiSlider>(s =>
            {
                // The maximum goes first because a value is held to the range in force when it is
                // set; 8 has to fit before the test shrinks the range.
                s.MaxValue = 10;
                s.Value = 8;
            });
        });
        slider!.MaxValue = 5;
        Assert.Equal(5, slider.Value);

        t.World.Input.MovePointer(new Vector2(150, 110));
        t.World.Input.PressPointer();
        t.Frame();
        // The track runs from x = 100 to 300, so x = 150 is a quarter of the way: 0.25 * 5 = 1.25.
        Assert.Equal(1.25f, slider.Value);
        // The pointer is still pressed, so moving it far past the track continues the drag and the
        // value stops at the maximum.
        t.World.Input.MovePointer(new Vector2(900, 110));
        t.Frame();
        Assert.Equal(5f, slider.Value);
    }

    [Fact]
    public void InputFieldTakesFocusOnClickAndTypesAccentsBackspaceAndEnter()
    {
        using var t = new TestWorld(withStore: false);
        UiInputField? field = null;
        string? ended = null;
        t.Load("S", w =>
        {
            SceneObject canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            field = Widget(w, canvas, "Field", new Vector2(0, 0), new Vector2(300, 40)).AddComponent<UiInputField>();
            field.OnEndEdit.AddListener(s => ended = s);
        });
        // Nothing has focus yet, so this text must be dropped; otherwise it would show up in the
        // comparison below.
        t.World.Input.Type("ignored");
        t.Frame();
        t.World.Input.Click(new Vector2(10, 10));
        t.Frame();
        // The '\b' in the middle deletes the wrong 'x' before the text goes on, so characters are
        // applied in the order typed.
        t.World.Input.Type("Concessionárix\ba ção");
        t.Frame();
        Assert.Equal("Concessionária ção", field!.Text);

        // Enter ends the edit: it adds no line break, drops the focus and passes the final text to
        // OnEndEdit.
        t.World.Input.Type("\n");
        t.Frame();
        Assert.False(field.IsFocused);
        Assert.Equal("Concessionária ção", ended);
    }

    /// <summary>
    /// The amount is limited to 0 to 1 before it scales the width of 100. Origin 0 fills from the
    /// left and origin 1 from the right, where 0.45 leaves x = 100 - 45 = 55.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0, 0f, 45f)]
    [InlineData(0.45f, 1, 55f, 45f)]
    [InlineData(1.7f, 0, 0f, 100f)]
    [InlineData(-1f, 0, 0f, 0f)]
    public void FilledImageDrawsItsHorizontalFractionFromItsOrigin(float amount, int origin, float expectedX, float expectedWidth)
    {
        var image = new UiImage { Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillOrigin = origin };
        SceneObject obj = new World(new Log { WriteToConsole = false }, 1).CreateObject("Bar");
        obj.AddComponent<UiRect>().Anchor(Vector2.Zero, Vector2.Zero, new Vector2(100, 10));
        obj.AddComponent(image);
        image.FillAmount = amount;
        Rect visible = image.VisibleRect;
        Assert.Equal(expectedX, visible.X, 3);
        Assert.Equal(expectedWidth, visible.Width, 3);
    }
}
