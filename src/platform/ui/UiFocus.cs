using System.Numerics;

namespace CityDrive.Platform;

/// <summary>
/// The gamepad's way through every menu and panel: the D-pad (or the left stick) moves a focus to
/// the nearest button or slider in that direction, A presses the focused button, left and right
/// move a focused slider, and B presses the page's way back (a button marked
/// <see cref="UiButton.IsCancel"/>) or, with none, drops the focus. Only what a click could reach
/// takes the focus, so a page's buttons are the only ones while it covers the rest. The desktop
/// draws the focus; a click of the mouse hands control back to the pointer and hides it.
/// </summary>
public sealed class UiFocus
{
    private const float StickPush = 0.5f;
    private const float StickRest = 0.3f;

    // A target straight ahead beats a nearer one off to the side, and one far more to the side
    // than ahead is not in that direction at all.
    private const float SidewaysWeight = 2f;
    private const float WidestSideways = 2f;

    private readonly UiRouter _router;
    private readonly List<UiElement> _scratch = new();
    private readonly List<UiElement> _candidates = new();
    private readonly List<Canvas> _sorted = new();
    private bool _stickAtRest = true;

    internal UiFocus(UiRouter router) => _router = router;

    /// <summary>The button or slider the pad acts on, or null when it has no focus.</summary>
    public UiElement? Focused { get; private set; }

    /// <summary>
    /// Set while the left stick steers a vehicle: then only the D-pad moves the focus, unless the
    /// game is paused. A script that takes the stick sets it and clears it when it lets go.
    /// </summary>
    public bool StickReserved { get; set; }

    /// <summary>Moves the focus on as the pad would: one step toward <paramref name="direction"/> (x right, y down).</summary>
    public void Move(IReadOnlyList<Canvas> canvases, Vector2 direction)
    {
        if (Focused is UiSlider slider && direction.Y == 0f)
        {
            slider.Nudge(MathF.Sign(direction.X));
            return;
        }
        Collect(canvases);
        Focused = Focused == null ? FirstOf(_candidates) : NearestToward(Focused, direction) ?? Focused;
    }

    internal void Process(IReadOnlyList<Canvas> canvases, InputState input, bool paused)
    {
        if (input.PointerPressed) Focused = null;
        if (Focused != null && !Reachable(canvases, Focused)) Focused = null;
        Vector2 step = Step(input, stickFree: paused || !StickReserved);
        if (step != Vector2.Zero) Move(canvases, step);
        if (input.GetPadButtonDown(PadButton.South) && Focused is UiButton button) button.Click();
        if (input.GetPadButtonDown(PadButton.East)) Back(canvases);
    }

    private Vector2 Step(InputState input, bool stickFree)
    {
        if (input.GetPadButtonDown(PadButton.DpadUp)) return -Vector2.UnitY;
        if (input.GetPadButtonDown(PadButton.DpadDown)) return Vector2.UnitY;
        if (input.GetPadButtonDown(PadButton.DpadLeft)) return -Vector2.UnitX;
        if (input.GetPadButtonDown(PadButton.DpadRight)) return Vector2.UnitX;
        Vector2 stick = input.LeftStick;
        float push = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (push < StickRest) _stickAtRest = true;
        if (!stickFree || !_stickAtRest || push < StickPush) return Vector2.Zero;
        // One step for each push of the stick, along the axis it leans the most.
        _stickAtRest = false;
        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
    }

    private void Back(IReadOnlyList<Canvas> canvases)
    {
        Collect(canvases);
        foreach (UiElement e in _candidates)
        {
            if (e is not UiButton { IsCancel: true } cancel) continue;
            Focused = null;
            cancel.Click();
            return;
        }
        Focused = null;
    }

    /// <summary>Every button and slider a click at its centre would reach, topmost canvas first.</summary>
    private void Collect(IReadOnlyList<Canvas> canvases)
    {
        _candidates.Clear();
        UiRouter.SortBySortOrder(canvases, _sorted);
        for (int c = _sorted.Count - 1; c >= 0; c--)
        {
            _sorted[c].CollectElements(_scratch);
            foreach (UiElement e in _scratch)
            {
                if (Focusable(e) && Reachable(canvases, e)) _candidates.Add(e);
            }
        }
    }

    private static bool Focusable(UiElement e) => e is UiButton { Interactable: true, IsShown: true } or UiSlider { Interactable: true };

    private bool Reachable(IReadOnlyList<Canvas> canvases, UiElement e) =>
        e.IsActiveAndEnabled && Focusable(e) && _router.HandlerAt(canvases, e.Rect.CanvasRect.Center) == e;

    /// <summary>Where a focus starts: of the topmost canvas's candidates, the one nearest the top left corner, where reading starts.</summary>
    private static UiElement? FirstOf(List<UiElement> candidates)
    {
        UiElement? first = null;
        Canvas? top = null;
        foreach (UiElement e in candidates)
        {
            Canvas? canvas = e.SceneObject.GetComponentInParent<Canvas>();
            if (first != null && canvas != top) break;
            top = canvas;
            if (first == null || FromCorner(e) < FromCorner(first)) first = e;
        }
        return first;
    }

    private static float FromCorner(UiElement e)
    {
        Rect r = e.Rect.CanvasRect;
        return new Vector2(r.X, r.Y).LengthSquared();
    }

    private UiElement? NearestToward(UiElement from, Vector2 direction)
    {
        Vector2 origin = from.Rect.CanvasRect.Center;
        UiElement? best = null;
        float bestScore = float.MaxValue;
        foreach (UiElement e in _candidates)
        {
            if (e == from) continue;
            Vector2 offset = e.Rect.CanvasRect.Center - origin;
            float ahead = Vector2.Dot(offset, direction);
            if (ahead <= 1f) continue;
            float sideways = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            if (sideways > WidestSideways * ahead) continue;
            float score = ahead + SidewaysWeight * sideways;
            if (score < bestScore)
            {
                bestScore = score;
                best = e;
            }
        }
        return best;
    }
}
