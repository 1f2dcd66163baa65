using System.Globalization;
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The jobs panel's small print: under each job's name what it pays and how far its drop-off is
/// along the streets from the vehicle, so a job can be chosen before it is taken. Worked out when
/// the panel opens and again every <see cref="RefreshSeconds"/> while it stays open.
/// </summary>
public sealed class PainelTrabalhos : ScriptComponent
{
    public const float RefreshSeconds = 2f;

    public ProximoTrabalho? Trabalhos;
    public LaneGraph? Grafo;
    public Func<SceneObject?>? Jogador;

    /// <summary>One line a job, in the order of <see cref="JobsKit.Jobs"/>.</summary>
    public UiText[] Detalhes = Array.Empty<UiText>();

    private float _shownAt = float.NegativeInfinity;

    protected override void OnEnable() => _shownAt = float.NegativeInfinity;

    protected override void Update()
    {
        if (Time.Time - _shownAt < RefreshSeconds) return;
        _shownAt = Time.Time;
        SceneObject? player = Jogador?.Invoke();
        for (int job = 0; job < Detalhes.Length; job++)
        {
            JobsKit.Parada stop = Trabalhos!.Proxima(job);
            float? metres = player is { IsLive: true } && Grafo != null ? Length(player.Transform, stop.Lugar) : null;
            Detalhes[job].Text = Linha(stop.Valor, metres);
        }
    }

    /// <summary>"R$ 1.500 · 570 m", "R$ 3.000 · 1,2 km"; the pay alone when there is no distance.</summary>
    public static string Linha(float pay, float? metres)
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        string money = string.Format(culture, "{0:C0}", pay);
        if (metres is not float m) return money;
        string distance = m < 1000f ? string.Format(culture, "{0:N0} m", m) : string.Format(culture, "{0:N1} km", m / 1000f);
        return money + " · " + distance;
    }

    private float? Length(Transform vehicle, Vector3 to)
    {
        LaneGraph.Route way = Grafo!.Find(vehicle.Position, vehicle.Forward, to);
        return way.Found ? way.LengthFrom(vehicle.Position) : null;
    }
}
