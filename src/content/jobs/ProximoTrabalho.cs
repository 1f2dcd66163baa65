using System.Globalization;
using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Takes the jobs of <see cref="Trabalho"/> as the player does, from the jobs panel or from
/// "Próximo trabalho", and says what happened: what a started job pays, what a delivery paid and
/// how long it took. A job counts as started when its destination shows; a trailer job that finds
/// the vehicle not parked shows the park prompt instead, and no message.
/// </summary>
/// <remarks>
/// Each job drops off at its stops in turn (<see cref="Paradas"/>): a large city has more than one
/// a job, spread over its districts. A job that is not under way takes its next stop when it
/// starts: its destination moves there and its pay becomes the stop's. Deliveries, what they paid
/// and each job's best time go into the player's statistics.
/// </remarks>
public sealed class ProximoTrabalho : ScriptComponent
{
    public Trabalho? Trabalhos;

    /// <summary>Each job's destination, in the order of <see cref="JobsKit.Jobs"/>.</summary>
    public SceneObject[] Destinos = Array.Empty<SceneObject>();

    public Action<Trabalho>[] Inicios = Array.Empty<Action<Trabalho>>();
    public Action<Trabalho>[] Entregas = Array.Empty<Action<Trabalho>>();

    /// <summary>Each job's stops, its usual place first; none, the job stays where its destination stands and pays what its field holds.</summary>
    public JobsKit.Parada[][] Paradas = Array.Empty<JobsKit.Parada[]>();

    /// <summary>Sets a job's pay field of <see cref="Trabalhos"/>.</summary>
    public Action<Trabalho, float>[] Valores = Array.Empty<Action<Trabalho, float>>();
    public Aviso? Aviso;

    private int _last = -1;
    private int[] _stop = Array.Empty<int>();
    private float[] _startedAt = Array.Empty<float>();

    protected override void Awake()
    {
        _stop = new int[Destinos.Length];
        _startedAt = Enumerable.Repeat(float.NaN, Destinos.Length).ToArray();
    }

    /// <summary>The stop job <paramref name="job"/> goes to: the one under way, or the one it takes when it next starts.</summary>
    public JobsKit.Parada Proxima(int job) =>
        job < Paradas.Length && Paradas[job].Length > 0 ? Paradas[job][_stop[job]] : new JobsKit.Parada(Destinos[job].Transform.Position, JobsKit.Jobs[job].Pay);

    /// <summary>Whether job <paramref name="job"/> is under way: its destination shows.</summary>
    public bool EmCurso(int job) => Destinos[job].ActiveSelf;

    /// <summary>Starts job <paramref name="job"/> and, if it started, says what it pays.</summary>
    public void Iniciar(int job)
    {
        bool running = EmCurso(job);
        JobsKit.Parada stop = Proxima(job);
        if (!running && job < Paradas.Length && Paradas[job].Length > 0)
        {
            Destinos[job].Transform.Position = stop.Lugar;
            Valores[job](Trabalhos!, stop.Valor);
        }
        Inicios[job](Trabalhos!);
        if (!EmCurso(job)) return;
        _last = job;
        if (!running) _startedAt[job] = Time.Time;
        JobsKit.Job info = JobsKit.Jobs[job];
        Aviso?.Mostrar(string.Format(CultureInfo.CurrentCulture, "{0}: paga {1:C0}", info.Label, stop.Valor));
    }

    /// <summary>Starts the job after the last one started that is not under way already; none when all are.</summary>
    public void Proximo()
    {
        for (int step = 1; step <= Destinos.Length; step++)
        {
            int job = (_last + step) % Destinos.Length;
            if (EmCurso(job)) continue;
            Iniciar(job);
            return;
        }
    }

    /// <summary>
    /// Delivers job <paramref name="job"/> and shows what it paid and how long it took since it
    /// started, "+R$ 2.500 em 1:23" and the like, with "Recorde!" when that beat the job's best time, and the "paid" cue.
    /// </summary>
    public void Entregar(int job)
    {
        float before = DataGame.Result;
        Entregas[job](Trabalhos!);
        float paid = DataGame.Result - before;
        if (paid > 0f) World.InterfaceSounds.Play(FeedbackSounds.Paid);
        float seconds = Time.Time - _startedAt[job];
        _startedAt[job] = float.NaN;
        string key = JobsKit.Jobs[job].Key;
        bool beaten = World.Services.Stats.BestTime(key) != null;
        bool record = World.Services.Stats.Delivered(key, paid, seconds) && beaten;
        if (job < Paradas.Length && Paradas[job].Length > 0) _stop[job] = (_stop[job] + 1) % Paradas[job].Length;

        string text = string.Format(CultureInfo.CurrentCulture, "+{0:C0}", paid);
        if (float.IsFinite(seconds)) text += " em " + Tempo(seconds);
        if (record) text += " · Recorde!";
        Aviso?.Mostrar(text, Aviso.GoodColour);
    }

    /// <summary>Minutes and seconds, "1:05".</summary>
    public static string Tempo(float seconds)
    {
        int whole = (int)MathF.Round(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", whole / 60, whole % 60);
    }
}
