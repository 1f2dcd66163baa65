using System.Globalization;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The statistics page: each job's deliveries and best time, and the totals (money from jobs,
/// fines, distance, checkpoints, vehicles owned), from the player's statistics, written again
/// whenever they change while the page shows.
/// </summary>
public sealed class PaginaEstatisticas : ScriptComponent
{
    /// <summary>Per job, in the order of <see cref="JobsKit.Jobs"/>: its deliveries and its best time.</summary>
    public UiText[] Entregas = Array.Empty<UiText>();
    public UiText[] Recordes = Array.Empty<UiText>();

    /// <summary>The totals, one line each, in the order of <see cref="Totais"/>.</summary>
    public UiText[] Linhas = Array.Empty<UiText>();

    private int _shown = -1;

    public override bool RunsWhilePaused => true;

    protected override void OnEnable() => _shown = -1;

    protected override void Update()
    {
        PlayerStats stats = World.Services.Stats;
        if (stats.Version == _shown) return;
        _shown = stats.Version;
        CultureInfo culture = CultureInfo.CurrentCulture;
        for (int job = 0; job < Entregas.Length; job++)
        {
            string key = JobsKit.Jobs[job].Key;
            Entregas[job].Text = stats.Deliveries(key).ToString(culture);
            Recordes[job].Text = stats.BestTime(key) is float best ? ProximoTrabalho.Tempo(best) : "—";
        }
        string[] totals = Totais(stats, culture);
        for (int i = 0; i < Linhas.Length; i++) Linhas[i].Text = totals[i];
    }

    /// <summary>The totals as the page words them.</summary>
    public static string[] Totais(PlayerStats stats, CultureInfo culture) => new[]
    {
        string.Format(culture, "Entregas: {0:N0}", stats.AllDeliveries),
        string.Format(culture, "Ganho com trabalhos: {0:C0}", stats.MoneyFromJobs),
        string.Format(culture, "Multas: {0:N0} ({1:C0})", stats.Fines, stats.FinesPaid),
        string.Format(culture, "Distância dirigida: {0:N1} km", stats.Distance / 1000f),
        string.Format(culture, "Checkpoints: {0:N0}", stats.Checkpoints),
        string.Format(culture, "Veículos: {0} de {1}", OwnedVehicles(), VehicleModels.Count),
    };

    /// <summary>The free vehicle and every one bought.</summary>
    public static int OwnedVehicles() => 1 + Enumerable.Range(1, VehicleModels.Count - 1).Count(n => DataGame.OwnershipFloat(n) == 1f);
}
