using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Desktop.Ui;

/// <summary>
/// How the 1280×720 reference canvas sits in the window: scaled uniformly to fit and centred,
/// so the layout keeps its shape at any window size. Mouse positions go back the same way.
/// </summary>
internal readonly record struct CanvasMapping(float Scale, Vector2 Offset)
{
    public static CanvasMapping ForWindow(int width, int height)
    {
        float scale = MathF.Max(MathF.Min(width / Canvas.ReferenceWidth, height / Canvas.ReferenceHeight), 1e-3f);
        var offset = new Vector2((width - Canvas.ReferenceWidth * scale) / 2f, (height - Canvas.ReferenceHeight * scale) / 2f);
        return new CanvasMapping(scale, offset);
    }

    public Vector2 ToScreen(Vector2 canvasPoint) => Offset + canvasPoint * Scale;

    public Vector2 ToCanvas(Vector2 screenPoint) => (screenPoint - Offset) / Scale;

    public Rect ToScreen(Rect r) => new(Offset.X + r.X * Scale, Offset.Y + r.Y * Scale, r.Width * Scale, r.Height * Scale);
}
