using System.Numerics;

namespace CityDrive.Platform;

/// <summary>
/// Turns the frame's pointer and typing into widget events: the topmost widget under the
/// pointer that blocks it receives the press, and the press goes to the nearest widget on it or
/// above it that handles presses (a button under its own label still gets the click).
/// </summary>
internal sealed class UiRouter
{
    private readonly List<UiElement> _scratch = new();
    private readonly List<Canvas> _sorted = new();
    private UiElement? _pressed;
    private UiInputField? _focused;

    /// <summary>A text field has the keyboard.</summary>
    public bool HasFocusedField => _focused is { IsFocused: true, IsActiveAndEnabled: true };

    public void Process(IReadOnlyList<Canvas> canvases, InputState input)
    {
        if (input.PointerPressed) Press(canvases, input.PointerPosition);
        else if (input.PointerHeld && _pressed != null && _pressed.IsActiveAndEnabled) _pressed.OnPointerDrag(input.PointerPosition);
        if (input.PointerReleased) Release(canvases, input.PointerPosition);
        if (_focused != null)
        {
            if (!_focused.IsActiveAndEnabled || !_focused.IsFocused) _focused = null;
            else if (input.TypedText.Length > 0) _focused.OnTyped(input.TypedText);
        }
    }

    /// <summary>The widget a press at this canvas point would reach, or null.</summary>
    public UiElement? HandlerAt(IReadOnlyList<Canvas> canvases, Vector2 point)
    {
        UiElement? hit = TopmostAt(canvases, point);
        for (Transform? t = hit?.Transform; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if (c is UiElement { Enabled: true, HandlesPointer: true } handler) return handler;
                if (c is UiButton { Enabled: true }) return null;
            }
        }
        return null;
    }

    private void Press(IReadOnlyList<Canvas> canvases, Vector2 point)
    {
        UiElement? handler = HandlerAt(canvases, point);
        if (_focused != null && handler != _focused)
        {
            _focused.OnFocusLost();
            _focused = null;
        }
        _pressed = handler;
        handler?.OnPointerDown(point);
        if (handler is UiInputField field && field.IsFocused) _focused = field;
    }

    private void Release(IReadOnlyList<Canvas> canvases, Vector2 point)
    {
        UiElement? pressed = _pressed;
        _pressed = null;
        if (pressed == null || !pressed.IsActiveAndEnabled) return;
        pressed.OnPointerUp(point, HandlerAt(canvases, point) == pressed);
    }

    private UiElement? TopmostAt(IReadOnlyList<Canvas> canvases, Vector2 point)
    {
        SortBySortOrder(canvases, _sorted);
        for (int ci = _sorted.Count - 1; ci >= 0; ci--)
        {
            _sorted[ci].CollectElements(_scratch);
            for (int i = _scratch.Count - 1; i >= 0; i--)
            {
                UiElement e = _scratch[i];
                if (e.BlocksPointer && e.Rect.CanvasRect.Contains(point)) return e;
            }
        }
        return null;
    }

    /// <summary>Stable insertion sort into a reused list: equal sort orders keep creation order, later ones on top.</summary>
    public static void SortBySortOrder(IReadOnlyList<Canvas> canvases, List<Canvas> sorted)
    {
        sorted.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            int at = sorted.Count;
            while (at > 0 && sorted[at - 1].SortOrder > canvas.SortOrder) at--;
            sorted.Insert(at, canvas);
        }
    }
}
