using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Keeps a trailer hitched behind the towing vehicle: the drawbar's end stays on the vehicle's
/// tow ball and the trailer swings round to follow it, the way a real trailer cuts corners. The
/// trailer's origin is its axle on the ground, its drawbar points along +Z and ends
/// <see cref="Engate"/> metres ahead.
/// </summary>
public sealed class Reboque : ScriptComponent
{
    /// <summary>The vehicle that tows; looked up every frame, so it may change while the trailer is out.</summary>
    public Func<SceneObject?>? Puxador;

    /// <summary>From the axle to the end of the drawbar, metres.</summary>
    public float Engate = 2.3f;

    // The tow ball sits this far behind the vehicle's rearmost part.
    private const float BallGap = 0.12f;

    // A vehicle without a body to measure (a bare marker object) tows from this far behind its origin.
    private const float DefaultRear = 2f;

    private SceneObject? _tow;
    private float _towRear;

    /// <summary>Where the drawbar ends, in world space: the tow ball of the vehicle.</summary>
    public Vector3 HitchPoint => Transform.TransformPoint(new Vector3(0f, 0f, Engate));

    protected override void OnEnable() => Follow(snap: true);

    protected override void Update() => Follow(snap: false);

    private void Follow(bool snap)
    {
        SceneObject? tow = Puxador?.Invoke();
        if (tow == null || tow.IsDestroyed) return;
        if (tow != _tow)
        {
            _tow = tow;
            _towRear = RearOf(tow);
            snap = true;
        }
        Transform towing = tow.Transform;
        Vector3 ball = towing.TransformPoint(new Vector3(0f, 0f, -(_towRear + BallGap)));
        Vector3 toBall = ball - Transform.Position;
        float length = toBall.Length();
        // Shown again, or the vehicle jumped (a restart, a teleport): line up straight behind it.
        if (snap || length < 1e-3f || length > 3f * Engate)
        {
            toBall = towing.Forward;
            length = 1f;
        }
        Vector3 along = toBall / length;
        Transform.Position = ball - along * Engate;
        Transform.Rotation = Rotations.LookRotation(along, towing.Up);
    }

    /// <summary>How far the vehicle reaches behind its origin, from the boxes of what it draws.</summary>
    private static float RearOf(SceneObject vehicle)
    {
        Matrix4x4.Invert(vehicle.Transform.WorldMatrix, out Matrix4x4 toVehicle);
        float rearmost = float.MaxValue;
        foreach (MeshRenderer part in vehicle.GetComponentsInChildren<MeshRenderer>())
        {
            Matrix4x4 toLocal = part.Transform.WorldMatrix * toVehicle;
            if (part.Mesh.Shape == MeshShape.Custom)
            {
                foreach (Vector3 v in part.Mesh.Vertices) rearmost = MathF.Min(rearmost, Vector3.Transform(v, toLocal).Z);
                continue;
            }
            // A primitive lies within its unit cube.
            for (int corner = 0; corner < 8; corner++)
            {
                var p = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
                rearmost = MathF.Min(rearmost, Vector3.Transform(p, toLocal).Z);
            }
        }
        return rearmost == float.MaxValue ? DefaultRear : MathF.Max(0f, -rearmost);
    }
}
