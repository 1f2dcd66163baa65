namespace CityDrive.Platform;

/// <summary>
/// The root of a tree of widgets, laid out on a 1280×720 reference canvas that the desktop
/// scales to the window. Canvases with a higher sort order draw on top and take the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public int SortOrder { get; set; }

    /// <summary>The canvas's enabled, live widgets in drawing order (parents before children, siblings in order).</summary>
    public void CollectElements(List<UiElement> into)
    {
        into.Clear();
        if (IsActiveAndEnabled) Collect(SceneObject, into);
    }

    private static void Collect(SceneObject obj, List<UiElement> into)
    {
        if (!obj.ActiveInHierarchy) return;
        // Index loops: this runs every frame for hover and drawing, and interface enumerators would box.
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiElement { Enabled: true } e) into.Add(e);
        }
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, into);
    }
}
