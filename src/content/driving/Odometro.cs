using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Counts the metres the player's vehicle drives into the statistics, on the ground, and saves
/// them when the scene goes. A jump farther than a vehicle could drive in a frame (the vehicle put
/// back on the road, a new vehicle from the garage) is not driving and does not count.
/// </summary>
public sealed class Odometro : ScriptComponent
{
    /// <summary>Metres a frame beyond which a move is a jump: 400 km/h at 10 frames a second.</summary>
    public const float LongestStep = 11f;

    public Func<SceneObject?>? Jogador;

    private SceneObject? _last;
    private Vector3 _at;

    protected override void Update()
    {
        SceneObject? player = Jogador?.Invoke();
        if (player is not { IsLive: true })
        {
            _last = null;
            return;
        }
        Vector3 at = player.Transform.Position with { Y = 0f };
        if (ReferenceEquals(player, _last))
        {
            float step = Vector3.Distance(at, _at);
            if (step <= LongestStep) World.Services.Stats.Drove(step);
        }
        _last = player;
        _at = at;
    }

    protected override void OnDestroy() => World.Services.Stats.Save();
}
