using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// A proximity button: every frame it logs how far its object is from <see cref="PontoB"/> and
/// shows <see cref="Botao"/> while that is at most <see cref="Distacia"/> metres, hiding it
/// otherwise. The button's active flag is written every frame.
/// </summary>
public sealed class Distancia : ScriptComponent
{
    public float Distacia;
    public SceneObject? PontoB;
    public SceneObject? Botao;

    protected override void Update()
    {
        float distance = Vector3.Distance(Transform.Position, PontoB!.Transform.Position);
        Log.Info(distance.ToString());
        Botao!.SetActive(distance <= Distacia);
    }
}
