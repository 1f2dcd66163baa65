using System.Numerics;

namespace CityDrive.Platform;

/// <summary>A rectangle on the canvas in pixels, x to the right and y downward from the top-left corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
}

/// <summary>
/// Where a widget sits inside its parent's rectangle (or the canvas): anchors and pivot from
/// (0, 0) top-left to (1, 1) bottom-right, an offset from the anchor point and a size that is
/// added to the stretch between the anchors.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100f, 30f);

    /// <summary>The rectangle on the canvas, from the parents' rectangles down.</summary>
    public Rect CanvasRect
    {
        get
        {
            Rect parent = ParentRect();
            var parentSize = new Vector2(parent.Width, parent.Height);
            Vector2 size = parentSize * (AnchorMax - AnchorMin) + Size;
            Vector2 anchor = new Vector2(parent.X, parent.Y) + parentSize * Vector2.Lerp(AnchorMin, AnchorMax, Pivot);
            Vector2 topLeft = anchor + Position - Pivot * size;
            return new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
        }
    }

    /// <summary>Places the rectangle at a fixed anchor, e.g. (1, 0) for the top-right corner.</summary>
    public UiRect Anchor(Vector2 anchorAndPivot, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchorAndPivot;
        Position = position;
        Size = size;
        return this;
    }

    /// <summary>Fills the parent's rectangle, less a margin on every side.</summary>
    public UiRect Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2f * margin, -2f * margin);
        return this;
    }

    private Rect ParentRect()
    {
        for (Transform? t = Transform.Parent; t != null; t = t.Parent)
        {
            UiRect? rect = t.SceneObject.GetComponent<UiRect>();
            if (rect != null) return rect.CanvasRect;
        }
        return new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    }
}

/// <summary>The base of every widget: its rectangle and whether it takes pointer events.</summary>
public abstract class UiElement : Component
{
    public UiRect Rect => SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>Whether the widget stops the pointer from reaching what lies below it.</summary>
    public virtual bool BlocksPointer => false;

    internal virtual void OnPointerDown(Vector2 position) { }
    internal virtual void OnPointerDrag(Vector2 position) { }
    internal virtual void OnPointerUp(Vector2 position, bool inside) { }
    internal virtual void OnFocusLost() { }
    internal virtual void OnTyped(string text) { }

    /// <summary>Whether it handles pointer presses itself (buttons, sliders, input fields).</summary>
    internal virtual bool HandlesPointer => false;
}

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>A text label.</summary>
public sealed class UiText : UiElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
}
