using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// The fine zone of a crossing's approach, just past its stop line: when the player's vehicle
/// enters it, it looks up the light group it belongs to, and charges <see cref="valor"/> when the
/// approach's light (<see cref="indice"/> of the group) shows red and the group's
/// <see cref="TrafficLights.canPay"/> holds, so never in the two seconds after a change. Only a
/// vehicle driving the approach's way, into the crossing, is fined, once an entry, and only while
/// the player's options have fines on.
/// </summary>
public sealed class Multa : ScriptComponent
{
    /// <summary>Which light of the group is this approach's.</summary>
    public int indice;

    /// <summary>What running the red light costs; 0 charges nothing.</summary>
    public float valor;

    /// <summary>Told of every fine charged, with its amount.</summary>
    public Action<float>? multado;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        TrafficLights? group = GetComponentInParent<TrafficLights>();
        if (group == null || !group.canPay || valor <= 0f || !World.Services.Options.Fines) return;
        if (indice < 0 || indice >= group.trafficLights.Length || group.trafficLights[indice].red is not { ActiveSelf: true }) return;
        if (System.Numerics.Vector3.Dot(other.SceneObject.Transform.Forward, Transform.Forward) <= 0f) return;
        DataGame.Result -= valor;
        multado?.Invoke(valor);
    }
}
