using System.Numerics;
using Rlgl = Raylib_cs.Rlgl;

namespace CityDrive.Desktop.Rendering;

/// <summary>
/// The sky behind the scene: the camera's clear colour at the horizon, where the fog takes the
/// same colour so distant streets melt into it, deepening toward the top of the view. Drawn as
/// one quad at the far end of the depth range after the opaque surfaces, so only the pixels they
/// left empty are filled.
/// </summary>
internal static class Sky
{
    /// <summary>How the colour overhead differs from the horizon's: darker, and bluer for a light sky.</summary>
    private static readonly Vector3 Zenith = new(0.55f, 0.72f, 0.95f);

    // Just in front of the cleared depth, so any surface drawn is nearer.
    private const float FarDepth = 0.99999f;

    public static void Draw(CameraView view, CityDrive.Platform.Color clear)
    {
        if (!HorizonOnScreen(view, out float horizon)) return;
        Vector3 low = ColorConvert.Rgb(clear);
        // The higher the top of the view stands above the horizon, the deeper its colour.
        float reach = Math.Clamp((1f - horizon) / 1.2f, 0f, 1f);
        Vector3 high = Vector3.Lerp(low, low * Zenith, reach);
        float bottom = MathF.Max(horizon, -1f);
        Vector3 atBottom = horizon < -1f ? Vector3.Lerp(low, high, (-1f - horizon) / (1f - horizon)) : low;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Vertex(atBottom, -1f, bottom);
        Vertex(atBottom, 1f, bottom);
        Vertex(high, 1f, 1f);
        Vertex(high, -1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
    }

    /// <summary>Where the horizon crosses the view, in clip units (-1 bottom, 1 top); false when it is above the view or the camera looks straight up or down.</summary>
    private static bool HorizonOnScreen(CameraView view, out float horizon)
    {
        horizon = 0f;
        var level = new Vector3(view.Forward.X, 0f, view.Forward.Z);
        if (level.LengthSquared() < 1e-6f) return false;
        Vector4 clip = Vector4.Transform(new Vector4(view.Position + Vector3.Normalize(level) * 1000f, 1f), view.View * view.Projection);
        if (clip.W <= 0f) return false;
        horizon = clip.Y / clip.W;
        return horizon < 1f;
    }

    private static void Vertex(Vector3 color, float x, float y)
    {
        Rlgl.Color4f(color.X, color.Y, color.Z, 1f);
        Rlgl.Vertex3f(x, y, FarDepth);
    }
}
