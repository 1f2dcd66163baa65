using System.Numerics;

namespace CityDrive.Platform;

/// <summary>The view the scene is drawn from; the first enabled, live camera is used (<see cref="World.ViewCamera"/>).</summary>
public sealed class Camera : Component
{
    /// <summary>The widest window, width over height, the view test allows for: the game knows nothing of the window's shape.</summary>
    public const float WidestAspect = 2.4f;

    /// <summary>Vertical field of view, in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.53f, 0.72f, 0.9f);

    /// <summary>
    /// Whether any part of a sphere at <paramref name="point"/> of <paramref name="radius"/> may
    /// be inside the view, in a window up to <see cref="WidestAspect"/> wide, out to the far
    /// clip: a cone round the view's diagonal, so a yes may be a sphere just off a corner of the
    /// screen, and a no is surely out of the picture.
    /// </summary>
    public bool MaySee(Vector3 point, float radius)
    {
        Transform t = Transform;
        Vector3 offset = point - t.Position;
        float distance = offset.Length();
        if (distance <= radius) return true;
        if (distance - radius > FarClip) return false;
        float tanHalf = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * Rotations.Deg2Rad / 2f);
        float halfDiagonal = MathF.Atan(tanHalf * MathF.Sqrt(1f + WidestAspect * WidestAspect));
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(offset / distance, t.Forward), -1f, 1f));
        return off <= halfDiagonal + MathF.Asin(radius / distance);
    }
}

/// <summary>The sun: a directional light shining along its object's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface regardless of direction.</summary>
    public Color Ambient { get; set; } = new(0.35f, 0.37f, 0.42f);
}
