using CityDrive.Platform;

namespace CityDrive.Content.Tests.Play;

/// <summary>
/// Reads the interface as it stands and lists what a player would see wrong: two shown widgets
/// that overlap, a widget under the ad banner's slot, one that leaves the canvas, or a text
/// wider than its widget (a button's label with room for its rounded ends). A panel
/// and what it holds count as one block against the other blocks; inside a block, its buttons,
/// labels, fields and sliders must not overlap one another. The ads' own overlay is left out, and
/// so is a backdrop that dims the whole canvas under a page: it lies under everything by design.
/// </summary>
public static class LayoutCheck
{
    /// <summary>The slot the ads keep at the top centre for their banner.</summary>
    public static readonly Rect BannerSlot = new((Canvas.ReferenceWidth - 320f) / 2f, 0f, 320f, 50f);

    // Rounding of the layout's own numbers, not a real overlap.
    private const float Tolerance = 0.5f;

    /// <summary>Room a button's label keeps from each end, so it does not touch the rounded corners.</summary>
    public const float LabelMargin = 4f;

    public static List<string> Faults(World world)
    {
        List<UiElement> shown = Shown(world);
        var faults = new List<string>();
        List<UiElement> blocks = shown.Where(e => !HasShownAncestor(e, shown)).ToList();
        CheckPairs(blocks, faults, "overlaps");
        foreach (UiElement block in blocks)
        {
            Rect r = block.Rect.CanvasRect;
            if (Overlap(r, BannerSlot)) faults.Add($"{Describe(block)} lies under the banner slot");
            if (r.X < -Tolerance || r.Y < -Tolerance || r.X + r.Width > Canvas.ReferenceWidth + Tolerance || r.Y + r.Height > Canvas.ReferenceHeight + Tolerance)
            {
                faults.Add($"{Describe(block)} leaves the canvas");
            }
            List<UiElement> parts = shown.Where(e => e != block && IsInside(e, block) && IsControlOrLabel(e)).ToList();
            CheckPairs(parts, faults, "overlaps, inside " + Describe(block) + ",");
        }
        foreach (UiElement e in shown) CheckTextFits(e, faults);
        return faults;
    }

    private static void CheckTextFits(UiElement e, List<string> faults)
    {
        float room = e.Rect.CanvasRect.Width;
        float width = e switch
        {
            UiButton b => TextWidth.Of(b.Label, b.FontSize, bold: true) + 2f * LabelMargin,
            UiText t => TextWidth.Of(t.Text, t.FontSize, bold: false),
            _ => 0f,
        };
        if (width > room + Tolerance) faults.Add($"{Describe(e)} needs {width:F0} wide for its text");
    }

    private static void CheckPairs(List<UiElement> elements, List<string> faults, string verb)
    {
        for (int i = 0; i < elements.Count; i++)
        {
            for (int j = i + 1; j < elements.Count; j++)
            {
                UiElement a = elements[i], b = elements[j];
                if (IsInside(a, b) || IsInside(b, a)) continue;
                if (Overlap(a.Rect.CanvasRect, b.Rect.CanvasRect)) faults.Add($"{Describe(a)} {verb} {Describe(b)}");
            }
        }
    }

    /// <summary>Every widget a player can see now: live, enabled, drawn, with an area, on a shown canvas, outside the ads' overlay.</summary>
    private static List<UiElement> Shown(World world) =>
        world.Objects.Where(o => o.IsLive && !InAdsOverlay(o) && o.GetComponentInParent<Canvas>() is { IsActiveAndEnabled: true })
            .SelectMany(o => o.Components.OfType<UiElement>())
            .Where(e => IsDrawn(e) && !IsBackdrop(e))
            .ToList();

    private static bool IsBackdrop(UiElement e) =>
        e is UiImage && e.Rect.CanvasRect == new Rect(0f, 0f, Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    private static bool IsDrawn(UiElement e) => e switch
    {
        { Enabled: false } => false,
        UiButton b => b.IsShown,
        UiText t => t.Text.Length > 0 && e.SceneObject.GetComponent<UiButton>() == null,
        UiImage i => i.Color.A > 0f && e.SceneObject.GetComponent<UiButton>() == null,
        _ => true,
    } && e.Rect.CanvasRect is { Width: > 0f, Height: > 0f };

    private static bool IsControlOrLabel(UiElement e) => e is UiButton or UiText or UiInputField or UiSlider;

    private static bool InAdsOverlay(SceneObject o) => o.Transform.Root.SceneObject.Name == SimulatedAdsSdk.OverlayName;

    private static bool HasShownAncestor(UiElement e, List<UiElement> shown) =>
        shown.Any(other => other != e && other.SceneObject != e.SceneObject && IsInside(e, other));

    /// <summary>Whether <paramref name="e"/> sits on <paramref name="holder"/>'s object or under it.</summary>
    private static bool IsInside(UiElement e, UiElement holder)
    {
        for (Transform? t = e.Transform; t != null; t = t.Parent)
        {
            if (t == holder.Transform) return true;
        }
        return false;
    }

    private static bool Overlap(Rect a, Rect b) =>
        a.X + Tolerance < b.X + b.Width && b.X + Tolerance < a.X + a.Width &&
        a.Y + Tolerance < b.Y + b.Height && b.Y + Tolerance < a.Y + a.Height;

    private static string Describe(UiElement e)
    {
        Rect r = e.Rect.CanvasRect;
        string what = e switch
        {
            UiButton b => $"button \"{b.Label}\"",
            UiText t => $"label \"{t.Text}\"",
            _ => e.GetType().Name,
        };
        return $"{what} ({e.SceneObject.Name} at {r.X:F0},{r.Y:F0} {r.Width:F0}×{r.Height:F0})";
    }
}
