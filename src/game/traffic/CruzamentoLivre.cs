using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// Keeps a junction clear: on a waypoint that leads through a junction, it tells a traffic
/// vehicle still outside the junction whether it may go in: not while the light of the road it
/// comes in by is red, and not while there is no room for it on the way out. A vehicle that went
/// in with its way out full would stand inside, across the cross traffic's path, and the cars
/// held up by it hold up others in turn until whole blocks stand still; waiting outside, it holds
/// up only its own lane.
/// </summary>
/// <remarks>
/// The stop line's box stops a vehicle only while its rays still reach the box. One that is
/// already over the line when the light turns red (it could not stop before it, or it waited
/// there for room on the way out) no longer sees it; without the light here it would drive into
/// the junction seconds into the cross traffic's green.
/// </remarks>
public sealed class CruzamentoLivre : ScriptComponent
{
    /// <summary>A vehicle slower than this on the way out, metres a second, is standing there.</summary>
    private const float StandingSpeed = 2f;

    /// <summary>
    /// Seconds of its speed that a traffic vehicle drives before it stands: braking shrinks its
    /// speed by five times the frame time each frame, which from v m/s covers v / 5 m, and it
    /// may drive on for up to a tenth of a second before it brakes (the frame in which the light
    /// changes, or the frames of a vehicle out of view stepping fifteen times a second).
    /// </summary>
    public const float StoppingSeconds = 1f / 5f + 0.1f;

    /// <summary>The junction's middle.</summary>
    public Vector3 Centro;

    /// <summary>The direction vehicles heading for this waypoint come into the junction.</summary>
    public Vector3 Entrada;

    /// <summary>A vehicle less than this far before the middle (along <see cref="Entrada"/>) is inside, or too close to stop outside: it goes on.</summary>
    public float Compromisso;

    /// <summary>The way out: where it leaves the junction, at the height of the vehicles' rays, its direction and how much of it a vehicle needs free.</summary>
    public Vector3 Saida;
    public Vector3 DirecaoSaida;
    public float EspacoSaida;

    /// <summary>The stop line of the light over the road the vehicles come in by, on while it is red; none where the junction has no light.</summary>
    public Collider? LinhaDeParada;

    /// <summary>Whether a vehicle at <paramref name="posicao"/>, driving at <paramref name="velocidade"/> metres a second, may drive on toward this waypoint.</summary>
    public bool PodeEntrar(Vector3 posicao, float velocidade) => RetidoPor(posicao, velocidade) == null;

    /// <summary>What holds the vehicle outside: the stop line at red, or the standing vehicle that fills the way out; null when it may go on.</summary>
    public Collider? RetidoPor(Vector3 posicao, float velocidade)
    {
        float antes = Vector3.Dot(Centro - posicao, Entrada);
        if (antes < Compromisso) return null;
        if (LinhaDeParada is { Enabled: true } && antes - velocidade * StoppingSeconds >= Compromisso) return LinhaDeParada;
        return SaidaBloqueadaPor();
    }

    /// <summary>The standing vehicle that leaves no room on the way out, or null when there is room.</summary>
    private Collider? SaidaBloqueadaPor()
    {
        if (!Raycast(Saida, DirecaoSaida, EspacoSaida, out RaycastHit hit)) return null;
        Rigidbody? body = hit.Rigidbody;
        if (body == null) return null;
        // A traffic vehicle says its own speed: one simulated coarser moves its body once in several frames.
        float speed = body.SceneObject.GetComponent<AIVehicle>() is { } vehicle ? vehicle.Speed : body.Velocity.Length();
        return speed < StandingSpeed ? hit.Collider : null;
    }
}
