using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The delivery jobs of the city and the road's small scripts: the jobs panel of the driving
/// interface, the job vehicles, the trailer and its goods, the destinations with their
/// "Entregar" buttons and the direction hint (<see cref="BuildJobs"/>); checkpoints along a route,
/// a countdown and a proximity button (JobsKit.Road.cs).
/// </summary>
public static partial class JobsKit
{
    /// <summary>One delivery job: the name its objects and buttons carry, the label of its start button, its colour and its pay.</summary>
    public sealed record Job(string Key, string Label, Color Color, float Pay);

    /// <summary>A job's drop-off: where it is and what the job pays for going there.</summary>
    public readonly record struct Parada(Vector3 Lugar, float Valor);

    /// <summary>Pays are rounded to this many reais.</summary>
    public const float PayStep = 50f;

    /// <summary>
    /// What job <paramref name="job"/> pays for a drop-off <paramref name="metres"/> along the
    /// streets from the garage's door: the job's own pay for each metre of its usual drop-off's way
    /// (<paramref name="usualMetres"/>), rounded to <see cref="PayStep"/>. So the usual drop-off pays
    /// exactly the job's pay, and one twice as far twice as much.
    /// </summary>
    public static float PayFor(int job, float metres, float usualMetres) =>
        MathF.Max(PayStep, MathF.Round(Jobs[job].Pay * metres / usualMetres / PayStep) * PayStep);

    /// <summary>The six jobs, in the order of the destinations that <see cref="BuildJobs"/> takes.</summary>
    public static IReadOnlyList<Job> Jobs { get; } = new[]
    {
        new Job("Correios", "Correios", new Color(1f, 0.82f, 0.2f), 1500f),
        new Job("Entregador", "Moto entrega", new Color(0.96f, 0.42f, 0.36f), 800f),
        new Job("Carretinha1", "Mudança", new Color(0.45f, 0.68f, 1f), 2000f),
        new Job("Carretinha2", "Tijolos", new Color(1f, 0.62f, 0.25f), 2500f),
        new Job("Carretinha3", "Madeira", new Color(0.45f, 0.88f, 0.5f), 3000f),
        new Job("Carretinha4", "Botijões", new Color(0.78f, 0.56f, 1f), 3500f),
    };

    // Names the tests and the scene look up.
    public const string ScriptName = "Trabalhos";
    public const string ToggleName = "BotaoTrabalhos";
    public const string PanelName = "PainelTrabalhos";
    public const string ParkPromptName = "EstacioneVeiculo";
    public const string HintName = "DicaDestino";
    public const string ZoneName = "Zona";

    public static string StartButtonName(int job) => "Trabalho" + Jobs[job].Key;

    public static string DeliverButtonName(int job) => "Entregar" + Jobs[job].Key;

    public static string PointName(int job) => "Point" + Jobs[job].Key;

    /// <summary>The motorbike waits beside the post-office van, to its left.</summary>
    public static readonly Vector3 MotorbikeOffset = new(3.2f, 0f, 0f);

    private static readonly Action<Trabalho>[] Starts =
    {
        t => t.EntregaCarroCorreiosV(), t => t.EntregaEntregadorV(), t => t.EntregaCarretinha1V(),
        t => t.EntregaCarretinha2V(), t => t.EntregaCarretinha3V(), t => t.EntregaCarretinha4V(),
    };

    private static readonly Action<Trabalho>[] Deliveries =
    {
        t => t.EntregarCarroCorreiosV(), t => t.EntregarEntregadorV(), t => t.EntregarCarretinha1V(),
        t => t.EntregarCarretinha2V(), t => t.EntregarCarretinha3V(), t => t.EntregarCarretinha4V(),
    };

    private static readonly Action<Trabalho, float>[] Pays =
    {
        (t, v) => t.ValorCorreios = v, (t, v) => t.ValorEntregador = v, (t, v) => t.ValorCarretinha1 = v,
        (t, v) => t.ValorCarretinha2 = v, (t, v) => t.ValorCarretinha3 = v, (t, v) => t.ValorCarretinha4 = v,
    };

    private static readonly Color PanelColor = new(0.06f, 0.08f, 0.11f, 0.82f);
    private static readonly Color PromptColor = new(0.75f, 0.12f, 0.1f, 0.95f);
    private static readonly Color HintDotColor = new(1f, 0.86f, 0.3f);
    private static readonly Color DetailColor = new(0.82f, 0.85f, 0.9f);

    /// <summary>
    /// Builds the six jobs and returns their <see cref="Trabalho"/> (on an object named
    /// <see cref="ScriptName"/>), with the pays of <see cref="Jobs"/>.
    /// </summary>
    /// <param name="drivingUi">The driving interface: the "Trabalhos" toggle and its panel, the "Entregar"
    /// buttons, the park prompt and the direction hint go in it, clear of the right-hand gadget column.</param>
    /// <param name="destinations">Six points on the ground, one per job in the order of <see cref="Jobs"/>.</param>
    /// <param name="depot">Where the post-office van waits, on the ground; the motorbike stands <see cref="MotorbikeOffset"/> from it.</param>
    /// <param name="depotRotation">Which way the van and the motorbike face.</param>
    /// <param name="player">The player's vehicle, looked up every frame: the trailer hitches to it and the hint measures from it.</param>
    /// <param name="aviso">Where a started job says what it pays and a delivery what it paid; silent without one.</param>
    /// <param name="stops">Each job's drop-offs, its destination first; none, each job has its destination alone, at its pay.</param>
    /// <param name="lanes">The streets the panel measures the drop-offs' distances along; none, the panel shows the pay alone.</param>
    /// <remarks>The jobs are taken through the <see cref="ProximoTrabalho"/> beside the <see cref="Trabalho"/>.</remarks>
    public static Trabalho BuildJobs(World world, SceneObject drivingUi, IReadOnlyList<Vector3> destinations, Vector3 depot, Quaternion depotRotation,
        Func<SceneObject?> player, Aviso? aviso = null, IReadOnlyList<IReadOnlyList<Parada>>? stops = null, LaneGraph? lanes = null)
    {
        if (destinations.Count != Jobs.Count)
            throw new ArgumentException($"The jobs need {Jobs.Count} destinations, one per job; {destinations.Count} were given.", nameof(destinations));

        SceneObject van = PostOfficeVan(world, depot, depotRotation);
        SceneObject bike = Motorbike(world, depot + Vector3.Transform(MotorbikeOffset, depotRotation), depotRotation);
        SceneObject trailer = Trailer(world, player);

        Trabalho jobs = world.CreateObject(ScriptName).AddComponent<Trabalho>(t =>
        {
            t.CarroCorreios = van;
            t.MotoEntrega = bike;
            t.Mochila = Require(bike, "Moto/Mochila");
            t.Carga2 = Require(bike, "Moto/Carga2");
            t.Carretinha = trailer;
            t.Carga3 = Require(trailer, "Carga3");
            t.Carga4 = Require(trailer, "Carga4");
            t.Carga5 = Require(trailer, "Carga5");
            t.Carga6 = Require(trailer, "Carga6");
            t.ValorCorreios = Jobs[0].Pay;
            t.ValorEntregador = Jobs[1].Pay;
            t.ValorCarretinha1 = Jobs[2].Pay;
            t.ValorCarretinha2 = Jobs[3].Pay;
            t.ValorCarretinha3 = Jobs[4].Pay;
            t.ValorCarretinha4 = Jobs[5].Pay;
        });

        var points = new SceneObject[Jobs.Count];
        ProximoTrabalho taker = jobs.SceneObject.AddComponent<ProximoTrabalho>(p =>
        {
            p.Trabalhos = jobs;
            p.Destinos = points;
            p.Inicios = Starts;
            p.Entregas = Deliveries;
            p.Valores = Pays;
            p.Paradas = Enumerable.Range(0, Jobs.Count)
                .Select(j => stops?[j].ToArray() ?? new[] { new Parada(destinations[j], Jobs[j].Pay) })
                .ToArray();
            p.Aviso = aviso;
        });
        for (int i = 0; i < Jobs.Count; i++)
        {
            int job = i;
            UiButton deliver = UiFactory.Button(world, drivingUi, DeliverButtonName(job), "Entregar", UiFactory.Bottom, new Vector2(0, -36), new Vector2(280, 68),
                ButtonRole.Primary, UiStyle.HeadingText);
            deliver.OnClick.AddListener(() => taker.Entregar(job));
            deliver.SceneObject.SetActive(false);
            points[job] = Destination(world, PointName(job), destinations[job], Jobs[job].Color, deliver.SceneObject);
        }
        jobs.PointCorreios = points[0];
        jobs.PointEntregador = points[1];
        jobs.PointCarretinha1 = points[2];
        jobs.PointCarretinha2 = points[3];
        jobs.PointCarretinha3 = points[4];
        jobs.PointCarretinha4 = points[5];

        jobs.EstacioneVeiculo = ParkPrompt(world, drivingUi);
        DirectionHint(world, drivingUi, points, player);
        JobsPanel(world, drivingUi, taker, lanes, player);
        return jobs;
    }

    /// <summary>
    /// The "Trabalhos" toggle between the banner's slot and the money label, and the folded-away
    /// panel under it: one column of jobs, narrow enough to clear the destination hint that hangs
    /// under the banner, each with its name and under it what it pays and how far it goes. Starting
    /// a job folds it again.
    /// </summary>
    private static void JobsPanel(World world, SceneObject drivingUi, ProximoTrabalho jobs, LaneGraph? lanes, Func<SceneObject?> player)
    {
        const float margin = 14f, width = 176f, inner = width - 2f * margin, row = 56f, title = 30f;
        string[] sections = { "Entregas", "Carretinha" };
        int[] firstOfSection = { 0, 2 };
        float height = 2f * title + Jobs.Count * row + margin;
        SceneObject panel = UiFactory.Panel(world, drivingUi, PanelName, UiFactory.TopRight, new Vector2(-328, 76), new Vector2(width, height), PanelColor).SceneObject;
        var details = new UiText[Jobs.Count];
        UiFactory.Button(world, drivingUi, ToggleName, "Trabalhos", UiFactory.TopRight, new Vector2(-328, 16), new Vector2(148, 50))
            .OnClick.AddListener(() => panel.SetActive(!panel.ActiveSelf));

        float y = 6f;
        for (int i = 0; i < Jobs.Count; i++)
        {
            int section = Array.IndexOf(firstOfSection, i);
            if (section >= 0)
            {
                UiFactory.Text(world, panel, "Titulo" + sections[section], sections[section], UiFactory.TopLeft, new Vector2(margin, y), new Vector2(inner, title - 4f), UiStyle.BodyText,
                    TextAlignment.Left);
                y += title;
            }
            int job = i;
            // The name first, in the job's colour: it is the text the button is known by.
            UiButton button = UiFactory.Button(world, panel, StartButtonName(i), "", UiFactory.TopLeft, new Vector2(margin, y), new Vector2(inner, row - 6f),
                ButtonRole.Secondary);
            UiFactory.Text(world, button.SceneObject, "Nome", Jobs[i].Label, UiFactory.Top, new Vector2(0, 3), new Vector2(inner - 8f, 24), UiStyle.BodyText,
                color: Jobs[i].Color);
            details[i] = UiFactory.Text(world, button.SceneObject, "Detalhe", "", UiFactory.Bottom, new Vector2(0, -3), new Vector2(inner - 2f, 20), UiStyle.SmallText,
                color: DetailColor);
            button.OnClick.AddListener(() =>
            {
                panel.SetActive(false);
                jobs.Iniciar(job);
            });
            y += row;
        }
        panel.AddComponent<PainelTrabalhos>(p =>
        {
            p.Trabalhos = jobs;
            p.Grafo = lanes;
            p.Jogador = player;
            p.Detalhes = details;
        });
        panel.SetActive(false);
    }

    /// <summary>"Estacione o veículo", shown by a trailer job that cannot start; it goes away by itself.</summary>
    private static SceneObject ParkPrompt(World world, SceneObject drivingUi)
    {
        UiImage prompt = UiFactory.Panel(world, drivingUi, ParkPromptName, UiFactory.Center, new Vector2(0, -180), new Vector2(420, 64), PromptColor);
        UiFactory.Text(world, prompt.SceneObject, "Texto", "Estacione o veículo", UiFactory.Center, Vector2.Zero, new Vector2(400, 56), fontSize: UiStyle.TitleText);
        prompt.SceneObject.AddComponent<MensagemTemporaria>();
        prompt.SceneObject.SetActive(false);
        return prompt.SceneObject;
    }

    /// <summary>The distance to the nearest shown destination and a dial pointing at it, at the top of the screen under the banner's slot.</summary>
    private static void DirectionHint(World world, SceneObject drivingUi, SceneObject[] points, Func<SceneObject?> player)
    {
        SceneObject hint = UiFactory.Group(world, drivingUi, HintName, UiFactory.Top, new Vector2(0, 58), new Vector2(270, 56));
        SceneObject panel = UiFactory.Panel(world, hint, "Painel", UiFactory.Center, Vector2.Zero, new Vector2(270, 56), PanelColor).SceneObject;
        SceneObject dial = UiFactory.Panel(world, panel, "Mostrador", UiFactory.Left, new Vector2(5, 0), new Vector2(48, 48), new Color(0.16f, 0.19f, 0.25f, 0.95f), 24f).SceneObject;
        // An arrow of dots: a tail, the shaft, the tip and two barbs behind it.
        (Vector2 At, float Size)[] arrow =
        {
            (new(-14f, 0f), 5f), (new(-7f, 0f), 5f), (new(0f, 0f), 5f), (new(7f, 0f), 6f),
            (new(15f, 0f), 9f), (new(9f, -6f), 6f), (new(9f, 6f), 6f),
        };
        var pointer = new UiRect[arrow.Length];
        for (int i = 0; i < arrow.Length; i++)
        {
            float size = arrow[i].Size;
            pointer[i] = UiFactory.Panel(world, dial, "Ponteiro" + i, UiFactory.Center, Vector2.Zero, new Vector2(size, size), HintDotColor, size / 2f).Rect;
        }
        UiText text = UiFactory.Text(world, panel, "Texto", "", UiFactory.Left, new Vector2(62, 0), new Vector2(200, 44), UiStyle.ButtonText, TextAlignment.Left);
        hint.AddComponent<DicaDestino>(d =>
        {
            d.Destinos = points;
            d.Jogador = player;
            d.Painel = panel;
            d.Texto = text;
            d.Ponteiro = pointer;
            d.Forma = arrow.Select(a => a.At).ToArray();
        });
        panel.SetActive(false);
    }

    private static SceneObject Require(SceneObject root, string path) =>
        root.Transform.FindChild(path)?.SceneObject ?? throw new InvalidOperationException($"\"{root.Name}\" has no part \"{path}\".");
}
