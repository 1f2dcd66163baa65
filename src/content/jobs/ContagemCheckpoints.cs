using System.Globalization;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Counts the checkpoint route: "Checkpoints 1/3" beside the badge while a gate's badge shows, each
/// gate taken into the player's statistics, and once every gate is taken the route's reward, paid
/// once a run (<see cref="PremioPago"/>) and told on <see cref="Aviso"/>. A gate counts
/// as taken once its collider is off, which its <see cref="CONTADOR"/> does on entry.
/// </summary>
public sealed class ContagemCheckpoints : ScriptComponent
{
    /// <summary>Whether the route's reward has been paid in this run of the game; it outlives the scene and is never stored.</summary>
    public static bool PremioPago;

    public CONTADOR[] Checkpoints = Array.Empty<CONTADOR>();
    public SceneObject? Painel;
    public UiText? Texto;
    public Aviso? Aviso;
    public float Premio;

    private bool[] _taken = Array.Empty<bool>();
    private int _count;

    public int Tomados => _count;

    protected override void Start() => _taken = new bool[Checkpoints.Length];

    protected override void Update()
    {
        bool badgeShown = false;
        for (int i = 0; i < Checkpoints.Length; i++)
        {
            CONTADOR gate = Checkpoints[i];
            badgeShown |= gate._Imagem is { Enabled: true };
            if (_taken[i] || !Taken(gate)) continue;
            _taken[i] = true;
            _count++;
            World.Services.Stats.CheckpointTaken();
            Texto!.Text = string.Format(CultureInfo.CurrentCulture, "Checkpoints {0}/{1}", _count, Checkpoints.Length);
            if (_count == Checkpoints.Length) Reward();
        }
        Painel!.SetActive(badgeShown);
    }

    private static bool Taken(CONTADOR gate) => !gate.SceneObject.IsLive || gate.GetComponent<Collider>() is { Enabled: false };

    private void Reward()
    {
        if (PremioPago) return;
        PremioPago = true;
        DataGame.Result += Premio;
        Aviso?.Mostrar(string.Format(CultureInfo.CurrentCulture, "Checkpoints completos: +{0:C0}", Premio), Aviso.GoodColour);
    }
}
