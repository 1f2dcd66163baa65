using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Keeps its object where the player's vehicle is, for scripts that measure from one fixed
/// object while the player may change vehicles. Without a player it stays where it was.
/// </summary>
public sealed class SeguirJogador : ScriptComponent
{
    public Func<SceneObject?>? Jogador;

    protected override void Update()
    {
        if (Jogador?.Invoke() is { IsLive: true } player) Transform.Position = player.Transform.Position;
    }
}
