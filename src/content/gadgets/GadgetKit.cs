using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Puts the gadgets on a drivable vehicle: the six hinged parts, the lamps, the dances, the
/// muffler and the air suspension, wired to the panels of <see cref="BuildPanels"/>.
/// </summary>
/// <remarks>
/// The door scripts look their buttons up by name once, before their first frame, and only
/// scripts of active vehicles get there. So equip the drivable vehicles while they are still
/// inactive (as the garage keeps them until the player starts one): the vehicle that becomes
/// active is the only one whose doors find the buttons and answer them. The dance buttons look
/// up the active vehicle when pressed, and the slider and the muffler button only reach scripts
/// that run, which are those of the active vehicle.
/// </remarks>
public static partial class GadgetKit
{
    /// <summary>The vehicle whose front wheels take the slider's value directly, with <see cref="TesteSuspUI"/>.</summary>
    public const int FrontSuspensionVehicle = 2;

    /// <summary>The height slider's range: an offset for <see cref="SuspAr"/>, a distance for <see cref="TesteSuspUI"/>, metres.</summary>
    public const float HeightMin = -0.3f;
    public const float HeightMax = 0.5f;

    /// <summary>How close to the road the body may come, lowered or dancing, metres.</summary>
    public const float LowestClearance = 0.02f;

    // Glows a little larger than their lenses; the brake light's covers the tail light's.
    private const float SignalGrow = 1.45f;
    private const float BrakeGrow = 1.1f;
    private const float TailGrow = 1.05f;
    private const float HeadlightGrow = 1.06f;

    /// <summary>Equips vehicle <paramref name="number"/> (built by <see cref="VehicleModels.Build"/>), whose gadget panels are <paramref name="panels"/>.</summary>
    public static void Equip(World world, SceneObject vehicleRoot, int number, SceneObject panels)
    {
        VehicleInfo info = VehicleModels.Info(number);
        Transform body = Require(vehicleRoot.Transform, VehicleParts.Body);
        EquipHingedParts(body, info);
        Animator animator = EquipDances(vehicleRoot);
        EquipLamps(world, vehicleRoot, body, info);
        EquipMuffler(vehicleRoot, Find<UiButton>(panels, MufflerButtonName));
        // After the muffler, which takes the vehicle's first sound for the engine.
        VehicleFeedback.Fit(world, vehicleRoot);
        EquipSuspension(vehicleRoot, number, info, body, animator, Find<UiSlider>(panels, HeightSliderName));
    }

    // --- Doors, hood and trunk: each opens to its pose from VehicleInfo and settles back where the model has it.
    private static void EquipHingedParts(Transform body, VehicleInfo info)
    {
        SceneObject Pivot(string part) => Require(body, part).SceneObject;
        (Transform, Vector3, Vector3) Poses(ScriptComponent script, string part) =>
            (script.Transform, info.OpenRotation(part), Rotations.ToEuler(script.Transform.LocalRotation));

        Pivot(VehicleParts.Hood).AddComponent<CAPO>(s => (s.PortaMalas, s.RotacIncial, s.RotacFinal) = Poses(s, VehicleParts.Hood));
        Pivot(VehicleParts.RearDoorRight).AddComponent<PORTAATRASDIREITA>(s => (s.PortaMalas, s.RotacIncial, s.RotacFinal) = Poses(s, VehicleParts.RearDoorRight));
        Pivot(VehicleParts.RearDoorLeft).AddComponent<PORTAATRASESQUERDA>(s => (s.PortaMalas, s.RotacIncial, s.RotacFinal) = Poses(s, VehicleParts.RearDoorLeft));
        Pivot(VehicleParts.DoorRight).AddComponent<PORTADIREITA>(s => (s.PortaMalas, s.RotacIncial, s.RotacFinal) = Poses(s, VehicleParts.DoorRight));
        Pivot(VehicleParts.DoorLeft).AddComponent<PORTAESQUERDA>(s => (s.PortaMalas, s.RotacIncial, s.RotacFinal) = Poses(s, VehicleParts.DoorLeft));
        Pivot(VehicleParts.Trunk).AddComponent<PortaMalaUno>(s => (s.PortaMalas, s.RotacIncial, s.RotacFinal) = Poses(s, VehicleParts.Trunk));
    }

    // --- Lamps: the lights script shows and hides groups of glowing lenses.
    private static void EquipLamps(World world, SceneObject vehicleRoot, Transform body, VehicleInfo info)
    {
        Transform left = Require(body, VehicleParts.SignalLeft), right = Require(body, VehicleParts.SignalRight);
        Transform tailLeft = Require(body, VehicleParts.TailLightLeft), tailRight = Require(body, VehicleParts.TailLightRight);
        SceneObject leftSignal = LampGlow.Group(world, left, "SetaEsquerdaAcesa", new[] { new LampGlow.Lens(left, LampGlow.Signal, SignalGrow) });
        SceneObject rightSignal = LampGlow.Group(world, right, "SetaDireitaAcesa", new[] { new LampGlow.Lens(right, LampGlow.Signal, SignalGrow) });
        SceneObject brake = LampGlow.Group(world, body, "FreioAceso", new[]
        {
            new LampGlow.Lens(Require(body, VehicleParts.BrakeLight), LampGlow.Brake, BrakeGrow),
            new LampGlow.Lens(tailLeft, LampGlow.Brake, BrakeGrow),
            new LampGlow.Lens(tailRight, LampGlow.Brake, BrakeGrow),
        });
        SceneObject lights = LampGlow.Group(world, body, "LuzesAcesas", new[]
        {
            new LampGlow.Lens(Require(body, VehicleParts.HeadlightLeft), LampGlow.Headlight, HeadlightGrow),
            new LampGlow.Lens(Require(body, VehicleParts.HeadlightRight), LampGlow.Headlight, HeadlightGrow),
            new LampGlow.Lens(tailLeft, LampGlow.Tail, TailGrow),
            new LampGlow.Lens(tailRight, LampGlow.Tail, TailGrow),
        });
        SceneObject pool = HeadlightPool.Build(world, vehicleRoot, info);
        lights.AddComponent<FachoFarois>(f => f.Facho = pool);

        vehicleRoot.AddComponent<Leds>(l =>
        {
            l.LuzPiscaEsq = leftSignal;
            l.LuzPiscaDir = rightSignal;
            l.LuzFreio = brake;
            l.LuzesNormais = lights;
        });
    }

    // --- Dances.
    private static Animator EquipDances(SceneObject vehicleRoot)
    {
        AnimationController normal = DanceControllers.Normal();
        Animator animator = vehicleRoot.GetComponent<Animator>() ?? vehicleRoot.AddComponent<Animator>();
        animator.Controller = normal;
        vehicleRoot.AddComponent<Danca>(d =>
        {
            d.Anim = animator;
            d.Anim1 = DanceControllers.Dances(vehicleRoot);
            d.AnimOriginal = new[] { normal };
        });
        return animator;
    }

    // --- Muffler, on the vehicle's engine sound or on a hum made for it; the revs shape the same sound.
    private static void EquipMuffler(SceneObject vehicleRoot, UiButton button)
    {
        AudioSource engine = vehicleRoot.GetComponentsInChildren<AudioSource>(includeInactive: true).FirstOrDefault()
            ?? vehicleRoot.AddComponent<AudioSource>(a =>
            {
                a.Clip = EngineHum.Clip;
                a.Loop = true;
                a.PlayOnAwake = true;
            });
        vehicleRoot.AddComponent<Abafador>(a =>
        {
            a.Audio = engine;
            a.Botao = button;
        });
        vehicleRoot.AddComponent<EngineRevs>(r =>
        {
            r.Engine = engine;
            r.Controller = vehicleRoot.GetComponent<VehicleController>();
        });
    }

    // --- Air suspension on the vehicle's wheels, with wheels of its own when it has none yet.
    private static void EquipSuspension(SceneObject vehicleRoot, int number, VehicleInfo info, Transform body, Animator animator, UiSlider slider)
    {
        Transform root = vehicleRoot.Transform;
        WheelCollider[] wheels = vehicleRoot.GetComponentsInChildren<WheelCollider>(includeInactive: true);
        if (wheels.Length == 0)
        {
            wheels = VehicleParts.Wheels
                .Select(name => Require(root, name).SceneObject.AddComponent<WheelCollider>(w => w.Radius = info.WheelRadius))
                .ToArray();
        }
        Vector3 Local(WheelCollider w) => root.InverseTransformPoint(w.Transform.Position);
        float middle = wheels.Average(w => Local(w).Z);
        // Front before rear and left (+X) before right: the first wheel gives the starting distance.
        WheelCollider[] ordered = wheels.OrderByDescending(w => Local(w).Z > middle).ThenByDescending(w => Local(w).X).ToArray();
        WheelCollider[] front = ordered.Where(w => Local(w).Z > middle).ToArray();
        WheelCollider[] rear = ordered.Where(w => Local(w).Z <= middle).ToArray();

        if (number == FrontSuspensionVehicle && front.Length >= 2)
        {
            vehicleRoot.AddComponent<TesteSuspUI>(s =>
            {
                s.sliderSusp = slider;
                s.distance = front[0].SuspensionDistance;
                s.colliders.FL = front[0];
                s.colliders.FR = front[1];
                s.mesh.FL = Require(root, VehicleParts.WheelFrontLeft);
                s.mesh.FR = Require(root, VehicleParts.WheelFrontRight);
            });
        }
        else
        {
            vehicleRoot.AddComponent<SuspAr>(s =>
            {
                s.rodas = ordered;
                s.Alltura = slider;
                s.min = HeightMin;
                s.max = HeightMax;
            });
        }

        float bodyZ = body.LocalPosition.Z;
        vehicleRoot.AddComponent<AlturaCarroceria>(a =>
        {
            a.Carroceria = body;
            a.Animador = animator;
            a.Dianteiras = front;
            a.Traseiras = rear;
            a.DistanciaNormal = ordered[0].SuspensionDistance;
            a.EixoDianteiro = front.Length > 0 ? front.Average(w => Local(w).Z) - bodyZ : 0f;
            a.EixoTraseiro = rear.Length > 0 ? rear.Average(w => Local(w).Z) - bodyZ : 0f;
            a.QuedaMaxima = MathF.Max(0f, BodyUnderside.Lowest(BodyUnderside.Points(body), body.LocalPosition, body.LocalRotation) - LowestClearance);
            a.PosicaoNormal = body.LocalPosition;
            a.RotacaoNormal = body.LocalRotation;
        });
    }

    private static Transform Require(Transform parent, string path) =>
        parent.FindChild(path) ?? throw new ArgumentException($"\"{parent.SceneObject.Name}\" has no part \"{path}\".", nameof(parent));

    /// <summary>The widget on the object named <paramref name="name"/> anywhere under <paramref name="root"/>, shown or not.</summary>
    private static T Find<T>(SceneObject root, string name) where T : Component =>
        root.GetComponentsInChildren<T>(includeInactive: true).FirstOrDefault(c => c.SceneObject.Name == name)
        ?? throw new ArgumentException($"The panels have no {typeof(T).Name} \"{name}\"; build them with {nameof(BuildPanels)}.", nameof(root));
}
