/*
 * Checks how Trabalho starts and delivers its jobs, using a table that maps each job name to its
 * calls, objects and pay. Load creates the job objects hidden and wires them to the component;
 * tests then call the component directly and compare the visible names with the table. Trailer
 * jobs also depend on the CarroEstacionado flag, which a frame or VeiculoEstacionado sets and a
 * trailer delivery clears, so the place of _t.Frame() among the calls matters. The balance is
 * static and is reset before each test.
 */
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Jobs;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which keeps other tests of this
/// collection from changing DataGame.Result midway.
/// </summary>
[Collection(StaticState.Name)]
public sealed class TrabalhoTests : IDisposable
{
    /// <summary>
    /// Shown looks at these names alone, so an object missing here would escape the visibility
    /// checks. The names must also match the keys used in Load.
    /// </summary>
    private static readonly string[] JobObjects =
    {
        "Carretinha", "Mochila", "CarroCorreios", "MotoEntrega", "PointCorreios", "PointEntregador",
        "PointCarretinha1", "PointCarretinha2", "PointCarretinha3", "PointCarretinha4",
        "Carga2", "Carga3", "Carga4", "Carga5", "Carga6", "EstacioneVeiculo",
    };

    private readonly TestWorld _t = new();
    private Trabalho _jobs = null!;

    public TrabalhoTests() => StaticState.Reset();

    public void Dispose() => _t.Dispose();

    /// <summary>What each job's start shows, what its delivery hides, whether it drops the park prompt and what it pays.</summary>
    public sealed record Job(Action<Trabalho> Start, Action<Trabalho> Deliver, string[] Shows, string[] Hides, bool HidesPrompt, bool Trailer, float Pay);

    /// <summary>
    /// Shows and Hides differ for Entregador: Carga2 appears at the start but stays visible after
    /// the delivery. Correios is the one job that leaves the park prompt alone. Load copies Pay
    /// into the component, so the expected and the configured amounts cannot drift apart.
    /// </summary>
    private static readonly Dictionary<string, Job> Jobs = new()
    {
        ["Correios"] = new(j => j.EntregaCarroCorreiosV(), j => j.EntregarCarroCorreiosV(),
            new[] { "CarroCorreios", "PointCorreios" }, new[] { "CarroCorreios", "PointCorreios" }, false, false, 1500f),
        ["Entregador"] = new(j => j.EntregaEntregadorV(), j => j.EntregarEntregadorV(),
            new[] { "Mochila", "MotoEntrega", "PointEntregador", "Carga2" }, new[] { "Mochila", "MotoEntrega", "PointEntregador" }, true, false, 800f),
        ["Carretinha1"] = new(j => j.EntregaCarretinha1V(), j => j.EntregarCarretinha1V(),
            new[] { "Carretinha", "PointCarretinha1", "Carga3" }, new[] { "Carretinha", "PointCarretinha1", "Carga3" }, true, true, 2000f),
        ["Carretinha2"] = new(j => j.EntregaCarretinha2V(), j => j.EntregarCarretinha2V(),
            new[] { "Carretinha", "PointCarretinha2", "Carga4" }, new[] { "Carretinha", "PointCarretinha2", "Carga4" }, true, true, 2500f),
        ["Carretinha3"] = new(j => j.EntregaCarretinha3V(), j => j.EntregarCarretinha3V(),
            new[] { "Carretinha", "PointCarretinha3", "Carga5" }, new[] { "Carretinha", "PointCarretinha3", "Carga5" }, true, true, 3000f),
        ["Carretinha4"] = new(j => j.EntregaCarretinha4V(), j => j.EntregarCarretinha4V(),
            new[] { "Carretinha", "PointCarretinha4", "Carga6" }, new[] { "Carretinha", "PointCarretinha4", "Carga6" }, true, true, 3500f),
    };

    /// <summary>Every job object exists and is hidden; the flag starts at <paramref name="parked"/>. The script has not had a frame yet.</summary>
    private void Load(float parked = 0f)
    {
        _t.Load("Cidade", w =>
        {
            // Objects start inactive, so whatever Shown returns later was activated by the
            // component or by the test itself.
            var objects = JobObjects.ToDictionary(n => n, n =>
            {
                SceneObject o = w.CreateObject(n);
                o.SetActive(false);
                return o;
            });
            _jobs = w.CreateObject("Trabalhos").AddComponent<Trabalho>(j =>
            {
                j.Carretinha = objects["Carretinha"];
                j.Mochila = objects["Mochila"];
                j.CarroCorreios = objects["CarroCorreios"];
                j.MotoEntrega = objects["MotoEntrega"];
                j.PointCorreios = objects["PointCorreios"];
                j.PointEntregador = objects["PointEntregador"];
                j.PointCarretinha1 = objects["PointCarretinha1"];
                j.PointCarretinha2 = objects["PointCarretinha2"];
                j.PointCarretinha3 = objects["PointCarretinha3"];
                j.PointCarretinha4 = objects["PointCarretinha4"];
                j.Carga2 = objects["Carga2"];
                j.Carga3 = objects["Carga3"];
                j.Carga4 = objects["Carga4"];
                j.Carga5 = objects["Carga5"];
                j.Carga6 = objects["Carga6"];
                j.EstacioneVeiculo = objects["EstacioneVeiculo"];
                (j.ValorCorreios, j.ValorEntregador) = (Jobs["Correios"].Pay, Jobs["Entregador"].Pay);
                (j.ValorCarretinha1, j.ValorCarretinha2) = (Jobs["Carretinha1"].Pay, Jobs["Carretinha2"].Pay);
                (j.ValorCarretinha3, j.ValorCarretinha4) = (Jobs["Carretinha3"].Pay, Jobs["Carretinha4"].Pay);
                // With the default of 0 a trailer job is refused until a frame has run; tests that
                // need one accepted either run a frame first or pass a nonzero value.
                j.CarroEstacionado = parked;
            });
        });
    }

    /// <summary>
    /// Single throws when no live object or more than one has the name, so a misspelt or duplicated
    /// name fails at once.
    /// </summary>
    private SceneObject Get(string name) => _t.World.Objects.Single(o => o.Name == name && !o.IsDestroyed);

    private string[] Shown() => JobObjects.Where(n => Get(n).ActiveSelf).ToArray();

    public static TheoryData<string> JobNames => new(Jobs.Keys);

    [Theory]
    [MemberData(nameof(JobNames))]
    public void Start_shows_the_job_and_each_delivery_hides_it_and_pays_again(string name)
    {
        Job job = Jobs[name];
        Load();
        // This frame sets the flag to 1; without it the four trailer jobs would be refused.
        _t.Frame();
        // Shown by hand so that a job which hides the prompt can be told from one that leaves it.
        Get("EstacioneVeiculo").SetActive(true);
        DataGame.Result = 100f;

        job.Start(_jobs);
        string[] prompt = job.HidesPrompt ? Array.Empty<string>() : new[] { "EstacioneVeiculo" };
        // Both sides are sorted because the table and JobObjects list the names in different
        // orders.
        Assert.Equal(job.Shows.Concat(prompt).OrderBy(n => n), Shown().OrderBy(n => n));

        job.Deliver(_jobs);
        Assert.Equal(job.Shows.Except(job.Hides).Concat(prompt).OrderBy(n => n), Shown().OrderBy(n => n));
        Assert.Equal(100f + job.Pay, DataGame.Result);
        // A trailer delivery puts the flag back to 0, while the other two leave the 1 from the
        // frame.
        Assert.Equal(job.Trailer ? 0f : 1f, _jobs.CarroEstacionado);

        // No new start comes before this second delivery, and it still pays: Correios goes from
        // 100 to 1600 and then 3100.
        job.Deliver(_jobs);
        Assert.Equal(100f + 2f * job.Pay, DataGame.Result);
    }

    /// <summary>
    /// The value is added as it stands, so a negative one takes money away: 1000 with -250 leaves
    /// 750.
    /// </summary>
    [Theory]
    [InlineData(-250f, 1000f, 750f)]
    [InlineData(0.5f, 0f, 0.5f)]
    public void A_delivery_pays_whatever_its_value_holds_even_when_the_job_never_started(float pay, float before, float after)
    {
        Load();
        _jobs.ValorEntregador = pay;
        DataGame.Result = before;

        _jobs.EntregarEntregadorV();

        Assert.Equal(after, DataGame.Result);
        Assert.Empty(Shown());
    }

    [Theory]
    [InlineData("Carretinha1", "Carretinha2")]
    [InlineData("Carretinha4", "Carretinha3")]
    [InlineData("Carretinha2", "Carretinha4")]
    public void Two_trailer_jobs_share_the_trailer_and_delivering_one_leaves_the_other_s_point_and_goods(string delivered, string kept)
    {
        Load();
        _t.Frame();
        Jobs[delivered].Start(_jobs);
        // The first start leaves the flag set, so a second trailer job is accepted while the first
        // is still open.
        Jobs[kept].Start(_jobs);

        Jobs[delivered].Deliver(_jobs);

        // Delivering Carretinha1 with Carretinha2 open leaves PointCarretinha2 and Carga4, but the
        // shared trailer is gone.
        Assert.Equal(Jobs[kept].Shows.Where(n => n != "Carretinha").OrderBy(n => n), Shown().OrderBy(n => n));
    }

    /// <summary>
    /// Zero alone refuses the job; 0.5 and -1 both count as parked, so the check is for a nonzero
    /// flag and not for 1 or for a positive value.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    [InlineData(-1f, true)]
    public void Before_the_first_frame_a_trailer_job_starts_only_when_the_scene_left_the_flag_set(float parked, bool starts)
    {
        Load(parked);

        // No frame has run, so the flag still holds the value from Load. A refused start shows
        // nothing of the job, just the park prompt.
        _jobs.EntregaCarretinha3V();
        // The two jobs without a trailer never look at the flag.
        _jobs.EntregaCarroCorreiosV();

        string[] trailer = starts ? new[] { "Carretinha", "PointCarretinha3", "Carga5" } : new[] { "EstacioneVeiculo" };
        Assert.Equal(trailer.Concat(new[] { "CarroCorreios", "PointCorreios" }).OrderBy(n => n), Shown().OrderBy(n => n));
    }

    [Fact]
    public void The_first_frame_lets_a_refused_trailer_job_start_and_takes_the_prompt_away()
    {
        Load();
        _jobs.EntregaCarretinha1V();
        Assert.Equal(new[] { "EstacioneVeiculo" }, Shown());

        _t.Frame();
        // The same call now succeeds and also hides the prompt that the refusal had brought up.
        _jobs.EntregaCarretinha1V();

        Assert.Equal(new[] { "Carretinha", "PointCarretinha1", "Carga3" }.OrderBy(n => n), Shown().OrderBy(n => n));
        Assert.Equal(1f, _jobs.CarroEstacionado);
    }

    [Fact]
    public void Right_after_a_trailer_delivery_the_next_trailer_job_waits_for_a_frame_or_for_the_parked_call()
    {
        Load();
        _t.Frame();
        _jobs.EntregaCarretinha1V();
        _jobs.EntregarCarretinha1V();

        // The delivery has just cleared the flag and no frame has passed, so this start is refused
        // and brings up the prompt.
        _jobs.EntregaCarretinha2V();
        Assert.Equal(new[] { "EstacioneVeiculo" }, Shown());

        _t.Frame();
        _jobs.EntregaCarretinha2V();
        _jobs.EntregarCarretinha2V();
        // Stands in for the frame: the delivery above cleared the flag again, and this call sets
        // it at once.
        _jobs.VeiculoEstacionado();
        _jobs.EntregaCarretinha4V();

        Assert.Equal(new[] { "Carretinha", "PointCarretinha4", "Carga6" }.OrderBy(n => n), Shown().OrderBy(n => n));
    }
}
