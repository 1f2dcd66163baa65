using System.Collections;
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Shows the suspension's height on a vehicle that no physics carries (parked, or before its
/// driving controller is on): the body rises and drops over the wheels as the suspension
/// distance of each axle changes, eased as the wheels ease theirs, and tilts when only one axle
/// moves; lowered far enough, it rests on its stops. The wheels stay where they are, on the road.
/// It runs after the animator each frame, so a dance moves the raised body, not the body at its
/// rest height.
/// </summary>
public sealed class AlturaCarroceria : ScriptComponent
{
    public Transform? Carroceria;
    public Animator? Animador;
    public WheelCollider[] Dianteiras = Array.Empty<WheelCollider>();
    public WheelCollider[] Traseiras = Array.Empty<WheelCollider>();

    /// <summary>The suspension distance at which the body sits at its rest pose.</summary>
    public float DistanciaNormal = 0.3f;

    /// <summary>Body-space z of the front and rear axles.</summary>
    public float EixoDianteiro = 1.3f;
    public float EixoTraseiro = -1.3f;

    /// <summary>How far the body may drop below its rest pose before it sits on its stops, just above the road.</summary>
    public float QuedaMaxima = 0.1f;

    public Vector3 PosicaoNormal;
    public Quaternion RotacaoNormal = Quaternion.Identity;

    private float _frontTravel = float.NaN;
    private float _rearTravel = float.NaN;
    private AnimationController? _seenController;
    private bool _danceMovesBody;

    protected override void OnEnable() => StartRoutine(EveryFrameAfterAnimation());

    protected override void OnDisable() => StopAllRoutines();

    private IEnumerator EveryFrameAfterAnimation()
    {
        while (true)
        {
            yield return null;
            if (Carroceria != null && !CarriedByPhysics()) Apply(Time.DeltaTime);
        }
    }

    private bool CarriedByPhysics() => SceneObject.GetComponent<Rigidbody>() is { IsKinematic: false };

    private void Apply(float seconds)
    {
        float front = Lifted(ref _frontTravel, Dianteiras, seconds);
        float rear = Lifted(ref _rearTravel, Traseiras, seconds);

        // A pitch that puts each axle's point of the body at its own height.
        float wheelBase = EixoDianteiro - EixoTraseiro;
        float sin = wheelBase > 0.01f ? Math.Clamp(-(front - rear) / wheelBase, -1f, 1f) : 0f;
        float height = front + EixoDianteiro * sin;
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Asin(sin));

        bool animated = DanceMovesBody();
        Vector3 position = animated ? Carroceria!.LocalPosition : PosicaoNormal;
        Quaternion rotation = animated ? Carroceria!.LocalRotation : RotacaoNormal;
        Carroceria!.LocalPosition = position + new Vector3(0f, height, 0f);
        Carroceria.LocalRotation = tilt * rotation;
    }

    /// <summary>
    /// Eases the axle's travel toward what its wheels were given, at the pace the wheels ease
    /// theirs. The spring holds a wheel at its target fraction of the travel, so the body rises by
    /// the rest of each metre of extra travel.
    /// </summary>
    private float Lifted(ref float travel, WheelCollider[] axle, float seconds)
    {
        if (axle.Length == 0) return 0f;
        float requested = 0f, share = 0f;
        foreach (WheelCollider wheel in axle)
        {
            requested += MathF.Max(0f, wheel.SuspensionDistance) / axle.Length;
            share += (1f - wheel.TargetPosition) / axle.Length;
        }
        if (float.IsNaN(travel)) travel = requested;
        float step = WheelCollider.SuspensionEaseSpeed * seconds;
        travel += Math.Clamp(requested - travel, -step, step);
        return MathF.Max((travel - DistanciaNormal) * share, -QuedaMaxima);
    }

    private bool DanceMovesBody()
    {
        AnimationController? controller = Animador is { IsActiveAndEnabled: true } ? Animador.Controller : null;
        if (controller != _seenController)
        {
            _seenController = controller;
            _danceMovesBody = false;
            if (controller != null)
            {
                foreach (AnimationTrack track in controller.Tracks) _danceMovesBody |= track.Path == VehicleParts.Body;
            }
        }
        return _danceMovesBody;
    }
}
