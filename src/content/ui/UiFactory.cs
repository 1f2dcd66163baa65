/*
 * Builds interface widgets as scene objects in a parent tree. Canvas makes the root, and Group
 * makes a child object with a UiRect placed by anchor, offset and size. Panel, Text, Button and
 * Slider each call Group first and then add their own component to that same object, so one object
 * carries both the layout and the widget. They return the component, whose SceneObject serves as
 * the parent for nested widgets.
 */
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>Shorthands for laying out the game's widgets on the 1280×720 canvas.</summary>
public static class UiFactory
{
    /// <summary>
    /// Anchors are fractions of the parent's rectangle, with x running left to right and y top to
    /// bottom. Offsets run the same way: TopRight (1, 0) with position (-16, 16) lies 16 units in
    /// from the right edge and 16 down from the top, while a widget at Bottom needs a negative y to
    /// move up into view.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 BottomRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);

    /// <summary>
    /// Created without a parent, unlike the widgets, which need this object or one of its
    /// descendants as theirs.
    /// </summary>
    public static SceneObject Canvas(World world, string name = "Canvas", int sortOrder = 0)
    {
        SceneObject obj = world.CreateObject(name);
        obj.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        return obj;
    }

    /// <summary>An empty rectangle to group widgets (a panel without a background).</summary>
    public static SceneObject Group(World world, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        SceneObject obj = world.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Anchor(anchor, position, size);
        return obj;
    }

    public static UiImage Panel(World world, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius = 12f)
    {
        SceneObject obj = Group(world, parent, name, anchor, position, size);
        return obj.AddComponent<UiImage>(i =>
        {
            i.Color = color;
            i.CornerRadius = cornerRadius;
        });
    }

    public static UiText Text(World world, SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 24f, TextAlignment alignment = TextAlignment.Center, Color? color = null)
    {
        SceneObject obj = Group(world, parent, name, anchor, position, size);
        return obj.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Alignment = alignment;
            // A Color can't be a compile-time default argument, so null stands for white.
            t.Color = color ?? Color.White;
        });
    }

    /// <summary>A button in the look of its <paramref name="role"/> (see <see cref="UiStyle"/>).</summary>
    public static UiButton Button(World world, SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        ButtonRole role = ButtonRole.Secondary, float fontSize = UiStyle.ButtonText)
    {
        SceneObject obj = Group(world, parent, name, anchor, position, size);
        return obj.AddComponent<UiButton>(b =>
        {
            b.Label = label;
            b.FontSize = fontSize;
            // Apply sets only the colours and corner radius, so calling it again later with
            // another role keeps the label and font size.
            UiStyle.Apply(b, role);
        });
    }

    public static UiSlider Slider(World world, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min, float max, float value)
    {
        SceneObject obj = Group(world, parent, name, anchor, position, size);
        return obj.AddComponent<UiSlider>(s =>
        {
            // The range goes in before the value, so Value is assigned with its final limits
            // already in place.
            s.MinValue = min;
            s.MaxValue = max;
            s.Value = value;
        });
    }

    /// <summary>
    /// Shows or hides widgets by switching them on and off, their objects staying active: scripts
    /// that look a widget up by name still find it while it is hidden.
    /// </summary>
    public static void Show(IReadOnlyList<UiElement> widgets, bool shown)
    {
        // Sets Enabled on the listed components alone and leaves each object's own active state
        // unchanged.
        foreach (UiElement widget in widgets) widget.Enabled = shown;
    }
}
