/*
 * Paints the UI in one pass per Draw call, turning canvas-unit rectangles into window pixels
 * through the mapping given for that pass. Draw stores the mapping and the hovered widget in
 * fields, orders the canvases, then sends each collected element to the method for its type. Those
 * methods read the fields instead of taking parameters, so they rely on Draw having set them
 * first. Painting order is the only depth there is: whatever is drawn later covers what came
 * before. Fixed sizes are in canvas units and must be multiplied by the mapping's scale.
 */
using System.Numerics;
using CityDrive.Desktop.Rendering;
using CityDrive.Platform;
using Raylib = Raylib_cs.Raylib;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace CityDrive.Desktop.Ui;

/// <summary>
/// Draws every canvas over the 3D view, lowest sort order first (equal orders in creation order),
/// each canvas's widgets in hierarchy order, scaled from the reference canvas to the window.
/// </summary>
internal sealed class UiRenderer
{
    private const float InputFieldPadding = 10f;
    private const float InputFieldCornerRadius = 6f;

    private static readonly Color FocusOutline = new(0.2f, 0.55f, 0.95f);
    private static readonly Color PadFocusRing = new(1f, 0.85f, 0.2f);
    private const float PadFocusMargin = 4f;

    private readonly TextureCache _textures;
    private readonly TextPainter _text;
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Shared by all canvases in a pass and not cleared here, so CollectElements has to replace its
    /// contents; otherwise widgets of earlier canvases would be drawn again.
    /// </summary>
    private readonly List<UiElement> _elements = new();
    private CanvasMapping _map;
    private UiElement? _hovered;

    public UiRenderer(Fonts fonts, TextureCache textures)
    {
        _textures = textures;
        _text = new TextPainter(fonts);
    }

    /// <summary>The input field that had the focus when the UI was last drawn.</summary>
    public UiInputField? FocusedField { get; private set; }

    public void Draw(World world, CanvasMapping map)
    {
        _map = map;
        // Reset before drawing, so it ends up null when no focused field is drawn in this pass;
        // DrawInputField sets it again.
        FocusedField = null;
        // Looked up once per pass, so every button is compared with the same hovered widget.
        _hovered = world.UiHandlerAt(world.Input.PointerPosition);
        SortCanvases(world.Canvases);
        foreach (Canvas canvas in _canvases)
        {
            canvas.CollectElements(_elements);
            foreach (UiElement element in _elements) DrawElement(element);
        }
        // Drawn after the canvas loop so that no canvas can cover the ring.
        if (world.UiFocus.Focused is { } focused) DrawFocusRing(focused);
    }

    /// <summary>The gamepad's focus: a bright ring just outside the widget, over everything else.</summary>
    private void DrawFocusRing(UiElement focused)
    {
        Rect r = _map.ToScreen(focused.Rect.CanvasRect);
        float margin = PadFocusMargin * _map.Scale;
        var ring = new Rect(r.X - margin, r.Y - margin, r.Width + 2f * margin, r.Height + 2f * margin);
        // Adding the margin to the corner radius keeps the ring parallel to the widget's edge. At
        // scale 2 a radius of 6 gives 6 * 2 + 8 = 20 pixels. Widgets other than buttons use 6.
        float radius = ((focused as UiButton)?.CornerRadius ?? 6f) * _map.Scale + margin;
        Raylib.DrawRectangleRoundedLinesEx(ToRectangle(ring), Roundness(ring, radius), 0, MathF.Max(2f, 3f * _map.Scale), ColorConvert.ToRaylib(PadFocusRing));
    }

    /// <summary>A stable insertion sort: equal sort orders keep creation order, and nothing is allocated.</summary>
    private void SortCanvases(IReadOnlyList<Canvas> canvases)
    {
        _canvases.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            // Walks back from the end past strictly greater orders only. Orders 5, 0, 5 become 0,
            // first 5, second 5; stepping past equal orders as well would reverse the two fives.
            int at = _canvases.Count;
            while (at > 0 && _canvases[at - 1].SortOrder > canvas.SortOrder) at--;
            _canvases.Insert(at, canvas);
        }
    }

    private void DrawElement(UiElement element)
    {
        // An image that shares its object with an enabled button matches no case here and is
        // painted from DrawButton instead. Types without a case draw nothing.
        switch (element)
        {
            // A button's face is drawn by the button, under its label and in its state's tint.
            case UiImage image when image.GetComponent<UiButton>() is not { Enabled: true }: DrawImage(image, image.Color); break;
            case UiButton button: DrawButton(button); break;
            case UiText text: DrawText(text); break;
            case UiSlider slider: DrawSlider(slider); break;
            case UiInputField field: DrawInputField(field); break;
        }
    }

    private void DrawImage(UiImage image, Color tint)
    {
        Rect visible = image.VisibleRect;
        if (visible.Width <= 0f || visible.Height <= 0f) return;
        Rect screen = _map.ToScreen(visible);
        if (image.Texture == null)
        {
            FillRounded(screen, image.CornerRadius * _map.Scale, tint);
            return;
        }
        Raylib_cs.Texture2D texture = _textures.Get(image.Texture);
        // A filled image shows the matching part of its picture rather than squeezing all of it in.
        Rect full = image.Rect.CanvasRect;
        // Both rectangles are in canvas units, so the ratios don't depend on the window's scale.
        // With a full width of 200, a visible width of 50 from the left edge and a texture 64
        // wide, the source starts at 0 and is 50 / 200 * 64 = 16 texels wide.
        var source = new Rectangle(
            (visible.X - full.X) / full.Width * texture.Width,
            (visible.Y - full.Y) / full.Height * texture.Height,
            visible.Width / full.Width * texture.Width,
            visible.Height / full.Height * texture.Height);
        Raylib.DrawTexturePro(texture, source, ToRectangle(screen), Vector2.Zero, 0f, ColorConvert.ToRaylib(tint));
    }

    private void DrawButton(UiButton button)
    {
        if (!button.IsShown) return;
        Rect screen = _map.ToScreen(button.Rect.CanvasRect);
        // A graphic is painted in its own rectangle and colour; the label below is still centred
        // in the button's rectangle.
        if (button.Graphic is { } face) DrawImage(face, InState(button, face.Color));
        else FillRounded(screen, button.CornerRadius * _map.Scale, InState(button, button.Color));
        Color label = button.Interactable ? button.TextColor : button.TextColor.WithAlpha(button.TextColor.A * 0.5f);
        _text.Draw(button.Label, screen, button.FontSize * _map.Scale, bold: true, TextAlignment.Center, ColorConvert.ToRaylib(label));
    }

    /// <summary>A button's colour as it shows its state: greyed when off, darker while pressed, lighter under the pointer.</summary>
    private Color InState(UiButton button, Color color)
    {
        // The order of the tests sets priority: disabled wins over pressed, and pressed over
        // hovered. Mix blends alpha too, so the result's alpha is set again from the original
        // colour: 0.5 becomes 0.3 here and stays 0.5 when hovered.
        if (!button.Interactable) return Mix(color, Color.Gray, 0.5f).WithAlpha(color.A * 0.6f);
        if (button.IsPressed) return color.Scaled(0.72f);
        if (_hovered == button) return Mix(color, Color.White, 0.14f).WithAlpha(color.A);
        return color;
    }

    private void DrawText(UiText text)
    {
        Rect screen = _map.ToScreen(text.Rect.CanvasRect);
        _text.Draw(text.Text, screen, text.FontSize * _map.Scale, bold: false, text.Alignment, ColorConvert.ToRaylib(text.Color));
    }

    private void DrawSlider(UiSlider slider)
    {
        float alpha = slider.Interactable ? 1f : 0.5f;
        Rect r = _map.ToScreen(slider.Rect.CanvasRect);
        float centerY = r.Y + r.Height / 2f;
        float trackHeight = MathF.Max(4f * _map.Scale, r.Height * 0.3f);
        var track = new Rect(r.X, centerY - trackHeight / 2f, r.Width, trackHeight);
        FillRounded(track, trackHeight / 2f, Faded(slider.TrackColor, alpha));
        // Clamped so the handle's centre stays on the track. With the track at 100 and 200 wide, a
        // value of 0.25 puts it at 150 and makes the fill 50 wide; at 0 the fill has no width and
        // FillRounded skips it.
        float handleX = r.X + r.Width * Math.Clamp(slider.NormalizedValue, 0f, 1f);
        FillRounded(track with { Width = handleX - r.X }, trackHeight / 2f, Faded(slider.FillColor, alpha));
        // Never smaller than the track's height, so the handle stands out even on a very flat
        // slider.
        float handleRadius = MathF.Max(r.Height * 0.45f, trackHeight);
        var handle = new Vector2(handleX, centerY);
        // The larger dark circle goes first; the handle covers its middle and leaves a rim at
        // least one pixel wide.
        Raylib.DrawCircleV(handle, handleRadius + MathF.Max(1f, _map.Scale), ColorConvert.ToRaylib(new Color(0, 0, 0, 0.35f * alpha)));
        Raylib.DrawCircleV(handle, handleRadius, ColorConvert.ToRaylib(Faded(slider.HandleColor, alpha)));
    }

    private void DrawInputField(UiInputField field)
    {
        if (field.IsFocused) FocusedField = field;
        float scale = _map.Scale;
        Rect box = _map.ToScreen(field.Rect.CanvasRect);
        float radius = InputFieldCornerRadius * scale;
        FillRounded(box, radius, Faded(field.Color, field.Interactable ? 1f : 0.6f));
        if (field.IsFocused)
        {
            Raylib.DrawRectangleRoundedLinesEx(ToRectangle(box), Roundness(box, radius), 0, MathF.Max(1.5f, 2f * scale), ColorConvert.ToRaylib(FocusOutline));
        }
        float padding = InputFieldPadding * scale;
        var inner = new Rect(box.X + padding, box.Y, MathF.Max(box.Width - 2f * padding, 0f), box.Height);
        float size = field.FontSize * scale;
        bool empty = field.Text.Length == 0;
        // Must use the same size and weight as the drawing below, because both the scroll and the
        // caret's position depend on this width.
        float textWidth = empty ? 0f : _text.Measure(field.Text, size, bold: false);
        // While typing past the right edge, the end of the text stays in view.
        float scroll = field.IsFocused ? MathF.Max(0f, textWidth - inner.Width) : 0f;
        // Clips text that overflows the field. The matching EndScissorMode must always be reached,
        // or everything drawn afterwards would be clipped too.
        Raylib.BeginScissorMode((int)inner.X, (int)box.Y, (int)MathF.Ceiling(inner.Width) + 1, (int)MathF.Ceiling(box.Height));
        // Text 250 wide in an inner width of 200 scrolls by 50: the line starts 50 pixels further
        // left and its last glyph ends at the inner right edge.
        var line = inner with { X = inner.X - scroll, Width = inner.Width + scroll };
        if (empty) _text.Draw(field.Placeholder, line, size, bold: false, TextAlignment.Left, ColorConvert.ToRaylib(field.TextColor.WithAlpha(0.45f)));
        else _text.Draw(field.Text, line, size, bold: false, TextAlignment.Left, ColorConvert.ToRaylib(field.TextColor));
        Raylib.EndScissorMode();
        // Drawn after clipping ends, since with scrolled text the caret sits just past the inner
        // right edge. It always marks the end of the text.
        if (field.IsFocused && CaretVisible())
        {
            float x = MathF.Round(inner.X - scroll + textWidth) + 1f;
            float centerY = box.Y + box.Height / 2f;
            Raylib.DrawLineEx(new Vector2(x, centerY - size * 0.6f), new Vector2(x, centerY + size * 0.6f), MathF.Max(1f, 1.5f * scale), ColorConvert.ToRaylib(field.TextColor));
        }
    }

    /// <summary>The caret blinks twice a second, in real time so it blinks even when the game is paused.</summary>
    private static bool CaretVisible() => (long)(Raylib.GetTime() * 2.0) % 2 == 0;

    private static void FillRounded(Rect r, float radius, Color color)
    {
        // Also keeps Roundness from dividing by a zero side.
        if (r.Width <= 0f || r.Height <= 0f || color.A <= 0f) return;
        RlColor c = ColorConvert.ToRaylib(color);
        if (radius < 0.5f) Raylib.DrawRectangleRec(ToRectangle(r), c);
        else Raylib.DrawRectangleRounded(ToRectangle(r), Roundness(r, radius), 0, c);
    }

    /// <summary>raylib's roundness: the corner radius as a fraction of half the shorter side.</summary>
    private static float Roundness(Rect r, float radius) => Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);

    private static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Linear blend of all four channels, alpha included: t = 0 gives a, t = 1 gives b.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Multiplies the existing alpha, so a translucent colour stays proportionally so: 0.8 faded by
    /// 0.5 gives 0.4.
    /// </summary>
    private static Color Faded(Color c, float alpha) => c.WithAlpha(c.A * alpha);
}
