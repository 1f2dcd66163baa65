using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// Keeps a junction clear: on a waypoint that leads through a junction, it tells a traffic
/// vehicle still outside the junction whether there is room for it on the way out. A vehicle
/// that went in with its way out full would stand inside, across the cross traffic's path, and
/// the cars held up by it hold up others in turn until whole blocks stand still; waiting outside,
/// it holds up only its own lane.
/// </summary>
public sealed class CruzamentoLivre : ScriptComponent
{
    /// <summary>A vehicle slower than this on the way out, metres a second, is standing there.</summary>
    private const float StandingSpeed = 2f;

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

    /// <summary>Whether a vehicle at <paramref name="posicao"/> may drive on toward this waypoint.</summary>
    public bool PodeEntrar(Vector3 posicao) => Vector3.Dot(posicao - Centro, Entrada) > -Compromisso || SaidaBloqueadaPor() == null;

    /// <summary>The standing vehicle that leaves no room on the way out, or null when there is room.</summary>
    public Collider? SaidaBloqueadaPor()
    {
        if (!Raycast(Saida, DirecaoSaida, EspacoSaida, out RaycastHit hit)) return null;
        Rigidbody? body = hit.Rigidbody;
        return body != null && body.Velocity.LengthSquared() < StandingSpeed * StandingSpeed ? hit.Collider : null;
    }
}
