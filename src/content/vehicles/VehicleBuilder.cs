using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Builds one vehicle's object tree from its <see cref="BodyShape"/>. Geometry is worked out in
/// vehicle space and every object is placed at the centre of what it draws, so scripts can use
/// the positions of lamps and panels directly.
/// </summary>
internal sealed partial class VehicleBuilder
{
    private readonly World _world;
    private readonly int _number;
    private readonly BodyShape _s;
    private readonly BodyPlan _p;
    private readonly Dictionary<SceneObject, Vector3> _origins = new();

    private readonly Material _paint;
    private readonly Material _roof;

    /// <summary>The box every painted panel's texture coordinates are projected over, so a skin runs on from panel to panel.</summary>
    private readonly (Vector3 Min, Vector3 Max) _shellFrame;
    private readonly Material _glass = new("Vidro", new Color(0.1f, 0.15f, 0.22f, 0.8f));
    private readonly Material _chrome = new("Cromado", new Color(0.86f, 0.88f, 0.9f));
    private readonly Material _plastic = new("Plastico", new Color(0.08f, 0.08f, 0.09f));
    private readonly Material _rubber = new("Borracha", new Color(0.1f, 0.1f, 0.11f));
    private readonly Material _shadow = new("Interior", new Color(0.04f, 0.04f, 0.05f));
    private readonly Material _plate = new("Placa", new Color(0.94f, 0.94f, 0.92f));
    private readonly Material _plateBand = new("FaixaPlaca", new Color(0.1f, 0.26f, 0.62f));
    private readonly Material _rim;
    private readonly Material _spokes;
    private readonly Material _seat;
    private readonly Material _accent;

    private SceneObject _body = null!;
    private SceneObject _cabin = null!;
    private SceneObject _windows = null!;
    private SceneObject _interior = null!;
    private List<Vector2> _sideGlass = new();

    public VehicleBuilder(World world, int number, BodyShape shape)
    {
        _world = world;
        _number = number;
        _s = shape;
        _p = shape.Plan;
        _paint = new Material(VehicleParts.PaintMaterial, _p.Paint);
        _roof = _p.RoofPaint is { } roof ? new Material(VehicleParts.RoofMaterial, roof) : _paint;
        _shellFrame = (V(-_s.HalfWidth, _s.BumperBottom, -_p.Length / 2f), V(_s.HalfWidth, _s.Height, _p.Length / 2f));
        _rim = new Material("Roda", _p.RimColor);
        float rimLight = (_p.RimColor.R + _p.RimColor.G + _p.RimColor.B) / 3f;
        _spokes = new Material("Raios", rimLight > 0.5f ? _p.RimColor.Scaled(0.55f) : new Color(0.5f, 0.5f, 0.52f));
        _seat = new Material("Estofado", _p.SeatColor);
        _accent = new Material("Faixa", _p.Accent);
    }

    public SceneObject Build(SceneObject? parent)
    {
        SceneObject root = _world.CreateObject($"Veiculo{_number}", parent);
        _origins[root] = Vector3.Zero;
        // The body turns about the axle line, which is where suspension and dances tilt it from.
        _body = Node(VehicleParts.Body, root, new Vector3(0f, _p.WheelRadius, 0f));
        Part("Lataria", _body, Shapes.Prism(_s.Body, _s.HalfWidth, _p.BodyBevel), _paint);
        _interior = Node("Interior", _body, _origins[_body]);
        _windows = Node(VehicleParts.Windows, _body, _origins[_body]);
        BuildCabin();
        BuildGlass();
        BuildBumpers();
        BuildUnderbody();
        BuildLamps();
        BuildDoors();
        BuildHood();
        BuildTrunk();
        BuildTrim();
        BuildWheels(root);
        ContactShadow.Under(_world, root, 2f * _s.HalfWidth, _p.Length);
        return root;
    }

    // --- Objects.
    private SceneObject Node(string name, SceneObject parent, Vector3 at)
    {
        SceneObject o = _world.CreateObject(name, parent);
        o.Transform.LocalPosition = at - _origins[parent];
        _origins[o] = at;
        return o;
    }

    /// <summary>An object drawing <paramref name="solid"/>, placed at its centre.</summary>
    private SceneObject Part(string name, SceneObject parent, Solid solid, Material material)
    {
        Vector3 centre = solid.Centre;
        SceneObject o = Node(name, parent, centre);
        Mesh mesh = solid.ToMesh(name, centre, IsShell(material) ? _shellFrame : null);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterials = new[] { material };
            r.CastShadows = CastsShadow(material);
        });
        return o;
    }

    /// <summary>
    /// The shell, the glass, the tyres and the black trim make the car's shadow; the small parts
    /// on and inside them (chrome, lamps, plates, rims, seats) would only add draws to it.
    /// </summary>
    private bool CastsShadow(Material material) =>
        IsShell(material) || material == _glass || material == _plastic || material == _rubber;

    /// <summary>Whether the part is of the painted shell, which a skin dresses as a whole.</summary>
    private bool IsShell(Material material) => material == _paint || material == _roof;

    private SceneObject Primitive(string name, SceneObject parent, Mesh mesh, Vector3 centre, Vector3 size, Material material, Vector3 euler = default)
    {
        SceneObject o = Node(name, parent, centre);
        o.Transform.LocalScale = size;
        o.Transform.LocalRotation = Rotations.Euler(euler);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterials = new[] { material };
            r.CastShadows = CastsShadow(material);
        });
        return o;
    }

    /// <summary>A box; a painted one is a solid of its own, so a skin's picture runs on across it as across the panels around it.</summary>
    private SceneObject Box(string name, SceneObject parent, Vector3 centre, Vector3 size, Material material, Vector3 euler = default) =>
        IsShell(material)
            ? Part(name, parent, Shapes.Block(centre, size, Rotations.Euler(euler)), material)
            : Primitive(name, parent, Mesh.Cube, centre, size, material, euler);

    /// <summary>A disc or rod: <paramref name="size"/> is (diameter, length, diameter) along the cylinder's own axes.</summary>
    private SceneObject Cylinder(string name, SceneObject parent, Vector3 centre, Vector3 size, Material material, Vector3 euler) =>
        Primitive(name, parent, Mesh.Cylinder, centre, size, material, euler);

    // --- Wheels.
    private void BuildWheels(SceneObject root)
    {
        float x = _s.Track / 2f;
        Wheel(root, VehicleParts.WheelFrontLeft, new Vector3(x, _p.WheelRadius, _s.FrontAxleZ));
        Wheel(root, VehicleParts.WheelFrontRight, new Vector3(-x, _p.WheelRadius, _s.FrontAxleZ));
        Wheel(root, VehicleParts.WheelRearLeft, new Vector3(x, _p.WheelRadius, _s.RearAxleZ));
        Wheel(root, VehicleParts.WheelRearRight, new Vector3(-x, _p.WheelRadius, _s.RearAxleZ));
    }

    /// <summary>A wheel pivot at the hub; the tyre's axis is the pivot's X, so spinning it about X rolls the wheel.</summary>
    private void Wheel(SceneObject parent, string name, Vector3 hub)
    {
        SceneObject pivot = Node(name, parent, hub);
        WheelParts(pivot, hub, new Vector3(0f, 0f, 90f));
    }

    private void WheelParts(SceneObject pivot, Vector3 hub, Vector3 euler)
    {
        float d = 2f * _p.WheelRadius, w = _p.TyreWidth;
        Quaternion turn = Rotations.Euler(euler);
        Cylinder("Pneu", pivot, hub, new Vector3(d, w, d), _rubber, euler);
        if (_p.Whitewalls) Cylinder("FaixaBranca", pivot, hub, new Vector3(d * 0.8f, w + 0.006f, d * 0.8f), _plate, euler);
        Cylinder("Aro", pivot, hub, new Vector3(d * 0.64f, w + 0.012f, d * 0.64f), _rim, euler);
        Vector3 spokeEuler = Rotations.ToEuler(turn * Rotations.Euler(0f, 90f, 0f));
        Box("Raio", pivot, hub, new Vector3(d * 0.6f, w + 0.024f, d * 0.07f), _spokes, euler);
        Box("Raio", pivot, hub, new Vector3(d * 0.6f, w + 0.024f, d * 0.07f), _spokes, spokeEuler);
        Cylinder("Cubo", pivot, hub, new Vector3(d * 0.2f, w + 0.036f, d * 0.2f), _chrome, euler);
    }
}
