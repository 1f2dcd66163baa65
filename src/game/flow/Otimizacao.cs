using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// Distance culling: every frame each listed object is shown while it is closer to the player
/// than <see cref="DistanciaMaxima"/> and hidden otherwise. The player is the object tagged
/// "Player" when the scene starts; without one, or once it is destroyed, nothing changes.
/// </summary>
/// <remarks>
/// A large city lists tens of thousands of props, and measuring each one every frame was a fifth
/// of the frame. The listed objects are the scene's fixed props: they are sorted into a grid by
/// where they stand when the culling starts (<see cref="PropGrid"/>), and only those near the
/// limit's circle are measured; the rest are shown or hidden a cell at a time when their cell
/// changes side. A new list is sorted again.
/// </remarks>
public sealed class Otimizacao : ScriptComponent
{
    public SceneObject[] _OBJETOS = Array.Empty<SceneObject>();
    public SceneObject? JOGADOR;
    public float DistanciaDoPlayer;
    public float DistanciaMaxima = 100f;

    protected override void Start() => JOGADOR = FindWithTag("Player");

    private PropGrid? grid;
    private SceneObject[]? gridded;

    protected override void Update()
    {
        if (JOGADOR == null || JOGADOR.IsDestroyed || _OBJETOS.Length == 0) return;
        if (gridded != _OBJETOS) (grid, gridded) = (new PropGrid(_OBJETOS), _OBJETOS);
        Vector3 player = JOGADOR.Transform.Position;
        grid!.Apply(player, DistanciaMaxima);
        DistanciaDoPlayer = Vector3.Distance(player, _OBJETOS[^1].Transform.Position);
    }
}
