using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// Distance culling: every frame each listed object is shown while it is closer to the player
/// than <see cref="DistanciaMaxima"/> and hidden otherwise. The player is the object tagged
/// "Player" when the scene starts; without one, or once it is destroyed, nothing changes.
/// </summary>
public sealed class Otimizacao : ScriptComponent
{
    public SceneObject[] _OBJETOS = Array.Empty<SceneObject>();
    public SceneObject? JOGADOR;
    public float DistanciaDoPlayer;
    public float DistanciaMaxima = 100f;

    protected override void Start() => JOGADOR = FindWithTag("Player");

    protected override void Update()
    {
        if (JOGADOR == null || JOGADOR.IsDestroyed) return;
        Vector3 player = JOGADOR.Transform.Position;
        foreach (SceneObject target in _OBJETOS)
        {
            DistanciaDoPlayer = Vector3.Distance(player, target.Transform.Position);
            target.SetActive(DistanciaDoPlayer < DistanciaMaxima);
        }
    }
}
