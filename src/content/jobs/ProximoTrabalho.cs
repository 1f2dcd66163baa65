using System.Globalization;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Takes the jobs of <see cref="Trabalho"/> as the player does, from the jobs panel or from
/// "Próximo trabalho", and says what happened: what a started job pays, what a delivery paid.
/// A job counts as started when its destination shows; a trailer job that finds the vehicle
/// not parked shows the park prompt instead, and no message.
/// </summary>
public sealed class ProximoTrabalho : ScriptComponent
{
    public Trabalho? Trabalhos;

    /// <summary>Each job's destination, in the order of <see cref="JobsKit.Jobs"/>.</summary>
    public SceneObject[] Destinos = Array.Empty<SceneObject>();

    public Action<Trabalho>[] Inicios = Array.Empty<Action<Trabalho>>();
    public Action<Trabalho>[] Entregas = Array.Empty<Action<Trabalho>>();
    public Aviso? Aviso;

    private int _last = -1;

    /// <summary>Starts job <paramref name="job"/> and, if it started, says what it pays.</summary>
    public void Iniciar(int job)
    {
        Inicios[job](Trabalhos!);
        if (!Destinos[job].ActiveSelf) return;
        _last = job;
        JobsKit.Job info = JobsKit.Jobs[job];
        Aviso?.Mostrar(string.Format(CultureInfo.CurrentCulture, "{0}: paga {1:C0}", info.Label, info.Pay));
    }

    /// <summary>Starts the job after the last one started that is not under way already; none when all are.</summary>
    public void Proximo()
    {
        for (int step = 1; step <= Destinos.Length; step++)
        {
            int job = (_last + step) % Destinos.Length;
            if (Destinos[job].ActiveSelf) continue;
            Iniciar(job);
            return;
        }
    }

    /// <summary>Delivers job <paramref name="job"/> and shows what it paid, "+R$ 2.500" and the like, with the "paid" cue.</summary>
    public void Entregar(int job)
    {
        float before = DataGame.Result;
        Entregas[job](Trabalhos!);
        if (DataGame.Result > before) World.InterfaceSounds.Play(FeedbackSounds.Paid);
        Aviso?.Mostrar(string.Format(CultureInfo.CurrentCulture, "+{0:C0}", DataGame.Result - before), Aviso.GoodColour);
    }
}
