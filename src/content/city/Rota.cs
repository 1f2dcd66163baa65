using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The way the player is shown: along the lanes from the vehicle to the destination of the job
/// under way (the one taken last while several run), or to the garage's door when none runs. It is
/// found again at once when the destination changes, when the vehicle leaves it by more than
/// <see cref="LeaveDistance"/> and when the vehicle has driven against it for
/// <see cref="AgainstSeconds"/>. The map draws it (<see cref="Minimapa"/>), the road shows it as arrows
/// on the lane ahead (<see cref="Setas"/>), and the hint gives its length.
/// </summary>
public sealed class Rota : ScriptComponent
{
    public const string ObjectName = "Rota";

    /// <summary>From the route's line, metres, beyond which the vehicle has left it: more than a lane and a swing through a turn.</summary>
    public const float LeaveDistance = 8f;

    public const float AgainstSeconds = 1f;

    /// <summary>Metres between the arrows on the road, and before the first.</summary>
    public const float ArrowSpacing = 6f;

    public const float FirstArrow = 5f;

    /// <summary>How many arrows lie on the road: the next fifty metres of the way.</summary>
    public const int Arrows = 9;

    /// <summary>Just above the lane's paint, under any wheel.</summary>
    private const float ArrowHeight = 0.04f;

    public LaneGraph? Grafo;
    public Func<SceneObject?>? Jogador;

    /// <summary>The jobs' destinations, and the colour each one's way is drawn in.</summary>
    public SceneObject[] Destinos = Array.Empty<SceneObject>();
    public Color[] Cores = Array.Empty<Color>();

    /// <summary>The garage's door, where the way leads when no job runs; none, no way then.</summary>
    public Vector3? Garagem;
    public Color CorGaragem = Minimapa.GarageColour;

    /// <summary>The arrows laid on the road ahead, pointing along the way; their material follows the way's colour.</summary>
    public MeshRenderer[] Setas = Array.Empty<MeshRenderer>();

    private readonly List<Vector3> _ahead = new();
    private readonly List<Vector3> _points = new();
    private bool[] _shown = Array.Empty<bool>();
    private Material[] _arrowMaterials = Array.Empty<Material>();
    private Vector3 _behind;
    private float _against;
    private Vector3 _targetAt;

    /// <summary>The destination the way leads to: a job's index, <see cref="GarageTarget"/>, or -1 when none.</summary>
    public int Alvo { get; private set; } = -1;

    public int GarageTarget => Destinos.Length;

    public bool Mostrada => Alvo >= 0 && _ahead.Count > 0;

    /// <summary>The points still to pass, the vehicle's position first.</summary>
    public IReadOnlyList<Vector3> Pontos => _points;

    /// <summary>Metres along the way from the vehicle to its end.</summary>
    public float Comprimento { get; private set; }

    public Color Cor => Alvo >= 0 && Alvo < Cores.Length ? Cores[Alvo] : CorGaragem;

    /// <summary>How many times the way has been worked out, for the tests that follow a drive.</summary>
    public int Calculos { get; private set; }

    /// <summary>A flat chevron on the lane, pointing along +Z, nearly a lane wide.</summary>
    private static readonly Mesh ArrowMesh = Chevron();

    /// <summary>The way, found on <paramref name="graph"/>, with its arrows: one mesh, one material a colour, so they draw together.</summary>
    public static Rota Build(World world, LaneGraph graph, Func<SceneObject?> player, SceneObject[] destinations, Color[] colours, Vector3? garage)
    {
        SceneObject holder = world.CreateObject(ObjectName);
        var arrows = new MeshRenderer[Arrows];
        for (int i = 0; i < Arrows; i++)
        {
            SceneObject arrow = world.CreateObject("Seta" + i, holder);
            arrows[i] = arrow.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = ArrowMesh;
                r.CastShadows = false;
                r.SharedMaterials = new[] { new Material("Seta", Minimapa.GarageColour) };
            });
            arrow.SetActive(false);
        }
        return holder.AddComponent<Rota>(r =>
        {
            r.Grafo = graph;
            r.Jogador = player;
            r.Destinos = destinations;
            r.Cores = colours;
            r.Garagem = garage;
            r.Setas = arrows;
        });
    }

    private static Mesh Chevron()
    {
        // The tip's front and back, then the right arm's end, then the left's; two quads, counter-clockwise seen from above.
        Vector3[] vertices =
        {
            new(0f, 0f, 1f), new(0f, 0f, 0.1f), new(1.1f, 0f, -0.5f), new(1.1f, 0f, -1.4f), new(-1.1f, 0f, -0.5f), new(-1.1f, 0f, -1.4f),
        };
        int[] indices = { 0, 2, 1, 1, 2, 3, 0, 1, 4, 1, 5, 4 };
        return new Mesh("SetaRota", vertices, Enumerable.Repeat(Vector3.UnitY, vertices.Length).ToArray(), indices);
    }

    protected override void Start()
    {
        _shown = new bool[Destinos.Length];
        _arrowMaterials = Cores.Append(CorGaragem).Select((c, i) => new Material("Seta" + i, c) { Emission = c.Scaled(0.5f) }).ToArray();
    }

    protected override void Update()
    {
        SceneObject? player = Jogador?.Invoke();
        int target = player is { IsLive: true } ? ChooseTarget() : -1;
        if (target < 0)
        {
            Clear();
            return;
        }
        Transform vehicle = player!.Transform;
        Vector3 at = Flat(vehicle.Position);
        Vector3 goal = Flat(target == GarageTarget ? Garagem!.Value : Destinos[target].Transform.Position);
        if (target != Alvo || goal != _targetAt || _ahead.Count == 0 || Left(at, Flat(vehicle.Forward)))
        {
            Alvo = target;
            _targetAt = goal;
            Compute(at, Flat(vehicle.Forward), goal);
        }
        Advance(at);
        Measure(at);
        LayArrows();
    }

    /// <summary>A destination shown since the last frame becomes the target; the target stays while it shows; else the nearest shown one, else the garage.</summary>
    private int ChooseTarget()
    {
        int chosen = Alvo >= 0 && Alvo < Destinos.Length && Destinos[Alvo].IsLive ? Alvo : -1;
        for (int i = 0; i < Destinos.Length; i++)
        {
            bool shown = Destinos[i].IsLive;
            if (shown && !_shown[i]) chosen = i;
            _shown[i] = shown;
        }
        if (chosen >= 0) return chosen;
        float best = float.MaxValue;
        SceneObject? player = Jogador!.Invoke();
        for (int i = 0; i < Destinos.Length; i++)
        {
            if (!Destinos[i].IsLive) continue;
            float d = Vector3.DistanceSquared(Destinos[i].Transform.Position, player!.Transform.Position);
            if (d < best) (best, chosen) = (d, i);
        }
        if (chosen >= 0) return chosen;
        return Garagem != null ? GarageTarget : -1;
    }

    private void Compute(Vector3 at, Vector3 heading, Vector3 goal)
    {
        Calculos++;
        _ahead.Clear();
        _against = 0f;
        LaneGraph.Route route = Grafo!.Find(at, heading, goal);
        _ahead.AddRange(route.Points);
        _behind = at;
    }

    /// <summary>Whether the vehicle is off the stretch it drives, or has driven against it long enough.</summary>
    private bool Left(Vector3 at, Vector3 heading)
    {
        if (_ahead.Count == 0) return true;
        Vector3 from = _behind, to = _ahead[0];
        if (DistanceToSegment(at, from, to) > LeaveDistance) return true;
        Vector3 along = to - from;
        bool against = along.LengthSquared() > 1f && Vector3.Dot(along, heading) < 0f && heading.LengthSquared() > 1e-4f;
        _against = against ? _against + Time.DeltaTime : 0f;
        return _against >= AgainstSeconds;
    }

    /// <summary>Passes the points the vehicle has gone by: it is nearer the stretch after a point than the one before it.</summary>
    private void Advance(Vector3 at)
    {
        while (_ahead.Count >= 2 && DistanceToSegment(at, _ahead[0], _ahead[1]) <= DistanceToSegment(at, _behind, _ahead[0]))
        {
            _behind = _ahead[0];
            _ahead.RemoveAt(0);
        }
    }

    private void Measure(Vector3 at)
    {
        _points.Clear();
        _points.Add(at);
        _points.AddRange(_ahead);
        float length = 0f;
        for (int i = 1; i < _points.Count; i++) length += Vector3.Distance(_points[i - 1], _points[i]);
        Comprimento = length;
    }

    /// <summary>The arrows every <see cref="ArrowSpacing"/> metres along the way ahead, as far as it goes.</summary>
    private void LayArrows()
    {
        Material material = _arrowMaterials[Math.Min(Alvo, _arrowMaterials.Length - 1)];
        int segment = 1;
        float walked = 0f, next = FirstArrow;
        foreach (MeshRenderer arrow in Setas)
        {
            while (segment < _points.Count && walked + Vector3.Distance(_points[segment - 1], _points[segment]) < next)
            {
                walked += Vector3.Distance(_points[segment - 1], _points[segment]);
                segment++;
            }
            bool shown = segment < _points.Count;
            arrow.SceneObject.SetActive(shown);
            if (shown)
            {
                Vector3 from = _points[segment - 1], to = _points[segment];
                Vector3 along = Vector3.Normalize(to - from);
                arrow.Transform.Position = from + along * (next - walked) + Vector3.UnitY * ArrowHeight;
                arrow.Transform.Rotation = Rotations.LookRotation(along, Vector3.UnitY);
                if (!ReferenceEquals(arrow.SharedMaterials[0], material)) arrow.SharedMaterials = new[] { material };
            }
            next += ArrowSpacing;
        }
    }

    private void Clear()
    {
        Alvo = -1;
        _ahead.Clear();
        _points.Clear();
        Comprimento = 0f;
        foreach (MeshRenderer arrow in Setas) arrow.SceneObject.SetActive(false);
    }

    public static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
