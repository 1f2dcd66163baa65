using System.Numerics;

namespace CityDrive.Content;

/// <summary>
/// Names of the parts every vehicle has, which the scripts look up, and how far the opening
/// parts turn.
/// </summary>
/// <remarks>
/// The root (named "Veiculo" + number) holds <see cref="Body"/> and the four wheels. The cabin,
/// windows, lamps and opening parts are direct children of <see cref="Body"/>, so
/// <c>root.Transform.FindChild($"{VehicleParts.Body}/{VehicleParts.Hood}")</c> finds them;
/// <see cref="SignalFront"/> and <see cref="SignalRear"/> are children of each turn signal.
/// <para>
/// Lamps: every renderer under a lamp object belongs to that lamp and has a material of its
/// own, so a script lights one lamp by setting <c>Material.Emission</c> on
/// <c>GetComponentsInChildren&lt;MeshRenderer&gt;()</c> of that object. Each turn signal holds a
/// front and a rear lamp.
/// </para>
/// <para>
/// Opening parts are hinge pivots placed on the hinge line, with the panel as a child; turning
/// the pivot's local rotation from identity to the open rotation (Euler degrees) opens it.
/// Every vehicle has four door pivots: on a two-door body the rear ones carry the side panel
/// behind the door, which swings out on its front edge like a door. Doors turn about their
/// local Y, the bonnet and the boot about their local X. The vehicle faces +Z and its left
/// side is +X, so a left door opens with a negative turn and a right door with a positive one.
/// What the boot does depends on the body; see <see cref="VehicleInfo.TrunkOpen"/>.
/// </para>
/// </remarks>
public static class VehicleParts
{
    public const string Body = "Carroceria";
    public const string Cabin = "Cabine";
    public const string Windows = "Vidros";

    public const string HeadlightLeft = "FarolEsquerdo";
    public const string HeadlightRight = "FarolDireito";
    public const string TailLightLeft = "LanternaEsquerda";
    public const string TailLightRight = "LanternaDireita";
    public const string SignalLeft = "SetaEsquerda";
    public const string SignalRight = "SetaDireita";
    public const string BrakeLight = "LuzFreio";

    /// <summary>The two lamps under each turn signal.</summary>
    public const string SignalFront = "Dianteira";
    public const string SignalRear = "Traseira";

    public const string DoorLeft = "PortaEsquerda";
    public const string DoorRight = "PortaDireita";
    public const string RearDoorLeft = "PortaAtrasEsquerda";
    public const string RearDoorRight = "PortaAtrasDireita";
    public const string Hood = "Capo";
    public const string Trunk = "PortaMalas";

    /// <summary>
    /// The painted shell: every renderer whose material is named <see cref="PaintMaterial"/> (the
    /// body's paint) or <see cref="RoofMaterial"/> (a roof in a second colour), on the body,
    /// the cabin and the opening parts alike. Their texture coordinates are projected over the
    /// whole vehicle, so one picture runs on across every panel.
    /// </summary>
    public const string PaintMaterial = "Pintura";

    public const string RoofMaterial = "Teto";

    public const string WheelFrontLeft = "RodaDianteiraEsquerda";
    public const string WheelFrontRight = "RodaDianteiraDireita";
    public const string WheelRearLeft = "RodaTraseiraEsquerda";
    public const string WheelRearRight = "RodaTraseiraDireita";

    /// <summary>A door on the left swings its rear edge out toward +X.</summary>
    public static readonly Vector3 LeftDoorOpen = new(0f, -60f, 0f);

    public static readonly Vector3 RightDoorOpen = new(0f, 60f, 0f);

    /// <summary>The bonnet's front edge lifts about its rear hinge.</summary>
    public static readonly Vector3 HoodOpen = new(-55f, 0f, 0f);

    /// <summary>A boot lid lifts about its front hinge; a hatch or rear door swings up about its top hinge.</summary>
    public static readonly Vector3 TrunkLidOpen = new(70f, 0f, 0f);

    /// <summary>A tailgate drops about its bottom hinge to lie level behind the vehicle.</summary>
    public static readonly Vector3 TailgateOpen = new(-90f, 0f, 0f);

    public static IReadOnlyList<string> Doors { get; } = new[] { DoorLeft, DoorRight, RearDoorLeft, RearDoorRight };

    /// <summary>Every hinged part: the doors, the bonnet and the boot.</summary>
    public static IReadOnlyList<string> OpeningParts { get; } = new[] { DoorLeft, DoorRight, RearDoorLeft, RearDoorRight, Hood, Trunk };

    public static IReadOnlyList<string> Lamps { get; } =
        new[] { HeadlightLeft, HeadlightRight, TailLightLeft, TailLightRight, SignalLeft, SignalRight, BrakeLight };

    public static IReadOnlyList<string> Wheels { get; } = new[] { WheelFrontLeft, WheelFrontRight, WheelRearLeft, WheelRearRight };
}
