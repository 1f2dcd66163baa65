/*
 * Plays the delivery jobs built by JobsKit.BuildJobs in a small city: a flat floor, the driving
 * interface and a box-shaped player's car. Load must come first in a test, since it fills _jobs
 * and _player; only the destination-count test builds a bare world of its own. Some tests press
 * real buttons through Press, others call the methods of Trabalho directly, then move the car and
 * run frames before reading the interface. Money lives in the static DataGame.Result, so the
 * constructor resets static state and the class shares a test collection, whose tests xUnit
 * doesn't run in parallel.
 */
using System.Numerics;
using CityDrive.Content;
using CityDrive.Game;
using CityDrive.Game.Tests;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Jobs;

[Collection(StaticState.Name)]
public sealed class JobsKitTests : IDisposable
{
    /// <summary>
    /// Indexed by job number, like the button names. Seen from the origin they lie 120, 155, 215,
    /// 267, 219 and 198 m away, all different, so the distance in the hint tells which job it
    /// follows.
    /// </summary>
    private static readonly Vector3[] Destinations =
    {
        new(0f, 0f, 120f), new(-150f, 0f, 40f), new(200f, 0f, -80f),
        new(60f, 0f, 260f), new(-90f, 0f, -200f), new(140f, 0f, 140f),
    };

    private static readonly Vector3 Depot = new(8f, 0f, -6f);

    private readonly TestWorld _t = new();
    private Trabalho _jobs = null!;
    private SceneObject _player = null!;

    public JobsKitTests() => StaticState.Reset();

    public void Dispose() => _t.Dispose();

    /// <summary>A flat floor, the money label, the driving interface with the jobs, and the player's car at the origin facing +Z.</summary>
    private void Load()
    {
        _t.Load("Cidade", w =>
        {
            SceneObject floor = w.CreateObject("Chao");
            // The box is 1 m thick, so a centre at -0.5 puts its top at y = 0.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(1000f, 1f, 1000f));
            SceneObject canvas = UiFactory.Canvas(w);
            MoneyHud.Build(w, canvas);
            SceneObject drivingUi = UiFactory.Group(w, canvas, "InterfaceDirecao", UiFactory.TopLeft, Vector2.Zero, new Vector2(1280, 720));
            _player = Car(w, "Jogador", Vector3.Zero);
            // The player is passed as a lookup by tag, not as an object, so the jobs depend on the
            // "Player" tag that Car sets.
            _jobs = JobsKit.BuildJobs(w, drivingUi, Destinations, Depot, Quaternion.Identity, () => w.FindWithTag("Player"));
        });
        _t.Frame();
    }

    /// <summary>A 4 m car body on a kinematic rigid body, tagged "Player".</summary>
    private static SceneObject Car(World w, string name, Vector3 at)
    {
        SceneObject car = w.CreateObject(name);
        car.Tag = "Player";
        car.Transform.Position = at;
        SceneKit.Box(w, "Lataria", new Vector3(0f, 0.7f, 0f), new Vector3(1.8f, 1.4f, 4f), new Material("Pintura", Color.Red), car);
        car.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(1.8f, 1.4f, 4f);
            b.Center = new Vector3(0f, 0.7f, 0f);
        });
        car.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        return car;
    }

    /// <summary>
    /// Single throws when the name is missing or used twice, so names looked up here must be unique
    /// among live objects. Inactive objects are found too, which lets tests hold a hidden button.
    /// </summary>
    private SceneObject Get(string name) => _t.World.Objects.Single(o => o.Name == name && !o.IsDestroyed);

    /// <summary>
    /// The hint's first child is what gets shown and hidden, so visibility is read from it and not
    /// from the named object.
    /// </summary>
    private SceneObject HintPanel() => Get(JobsKit.HintName).Transform.GetChild(0).SceneObject;

    private string HintText() => HintPanel().Transform.FindChild("Texto")!.SceneObject.GetComponent<UiText>()!.Text;

    private UiButton Button(string name) => Get(name).GetComponent<UiButton>()!;

    /// <summary>Clicks where the player would: at the middle of the button, through whatever lies on top of it.</summary>
    private void Press(string name)
    {
        UiButton button = Button(name);
        Vector2 middle = button.Rect.CanvasRect.Center;
        // Fails when another element covers the middle of the button, which calling the button's
        // Click directly would not notice.
        Assert.Same(button, _t.World.UiHandlerAt(middle));
        _t.World.Input.Click(middle);
        _t.Frame();
    }

    private void Drive(Vector3 to)
    {
        // The car jumps to the place with its rotation unchanged; the frames after it let the jobs
        // react to the new position.
        _player.Transform.Position = to;
        _t.Frames(2);
    }

    [Fact]
    public void Post_office_job_from_its_button_to_the_paid_delivery()
    {
        Load();
        DataGame.Result = 1000f;

        Press(JobsKit.ToggleName);
        Press(JobsKit.StartButtonName(0));

        Assert.False(Get(JobsKit.PanelName).ActiveSelf);
        Assert.True(_jobs.CarroCorreios!.ActiveSelf);
        Assert.True(_jobs.PointCorreios!.ActiveSelf);
        Assert.Equal("Destino: 120 m", HintText());
        SceneObject deliver = Get(JobsKit.DeliverButtonName(0));
        Assert.False(deliver.ActiveSelf);

        Drive(Destinations[0]);
        Assert.True(deliver.ActiveSelf);
        Assert.Equal("Entregar", deliver.GetComponent<UiButton>()!.Label);
        // 12 m from the destination is too far to deliver, while the next stop, about 2.8 m away,
        // is near enough.
        Drive(Destinations[0] + new Vector3(0f, 0f, 12f));
        Assert.False(deliver.ActiveSelf);
        Drive(Destinations[0] + new Vector3(2f, 0f, -2f));

        Press(JobsKit.DeliverButtonName(0));

        // The starting 1000 plus a pay of 1500; the label must show the same sum with a dot
        // between the thousands.
        Assert.Equal(2500f, DataGame.Result);
        Assert.Equal("R$ 2.500", Get("TextoDinheiro").GetComponent<UiText>()!.Text);
        Assert.False(_jobs.CarroCorreios.ActiveSelf);
        Assert.False(_jobs.PointCorreios.ActiveSelf);
        Assert.False(deliver.ActiveSelf);
        Assert.False(HintPanel().ActiveSelf);

        // The player still stands where the button was: a second click reaches nothing.
        _t.World.Input.Click(deliver.GetComponent<UiButton>()!.Rect.CanvasRect.Center);
        _t.Frames(2);
        Assert.Equal(2500f, DataGame.Result);
    }

    [Fact]
    public void Every_start_button_is_reachable_and_the_panel_keeps_off_the_middle_of_the_screen()
    {
        Load();
        Press(JobsKit.ToggleName);
        var middle = new Vector2(Canvas.ReferenceWidth / 2f, Canvas.ReferenceHeight / 2f);

        Assert.False(Get(JobsKit.PanelName).GetComponent<UiImage>()!.Rect.CanvasRect.Contains(middle));
        for (int job = 0; job < JobsKit.Jobs.Count; job++)
        {
            UiButton button = Button(JobsKit.StartButtonName(job));
            Assert.Same(button, _t.World.UiHandlerAt(button.Rect.CanvasRect.Center));
            Assert.Equal(JobsKit.Jobs[job].Label, button.SceneObject.GetComponentInChildren<UiText>()!.Text);
        }
    }

    [Fact]
    public void Motorbike_job_shows_the_bike_with_its_box_and_parcel_and_its_delivery_pays()
    {
        Load();
        Press(JobsKit.ToggleName);
        Press(JobsKit.StartButtonName(1));
        Assert.True(_jobs.MotoEntrega!.ActiveSelf);
        Assert.True(_jobs.Mochila!.ActiveInHierarchy);
        Assert.True(_jobs.Carga2!.ActiveInHierarchy);

        Drive(Destinations[1]);
        Press(JobsKit.DeliverButtonName(1));

        // Compares the balance with the pay alone, so it only holds when the money starts at zero.
        Assert.Equal(JobsKit.Jobs[1].Pay, DataGame.Result);
        Assert.False(_jobs.MotoEntrega.ActiveSelf);
        Assert.False(_jobs.PointEntregador!.ActiveSelf);
    }

    [Fact]
    public void The_trailer_rides_on_the_player_s_tow_ball_and_swings_in_behind_after_a_turn()
    {
        Load();
        Press(JobsKit.ToggleName);
        Press(JobsKit.StartButtonName(2));
        SceneObject trailer = _jobs.Carretinha!;
        Reboque hitch = trailer.GetComponent<Reboque>()!;
        Assert.True(_jobs.Carga3!.ActiveInHierarchy);
        Assert.True(_jobs.PointCarretinha1!.ActiveSelf);

        // The car's body ends 2 m behind its origin.
        Vector3 Ball() => _player.Transform.TransformPoint(new Vector3(0f, 0f, -2.12f));
        // Degrees about +Y: 0 when facing +Z, 90 when facing +X, the same sense as the headings in
        // the path.
        float Heading(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) / Rotations.Deg2Rad;
        Assert.True(Vector3.Distance(Ball(), hitch.HitchPoint) < 0.01f);
        Assert.Equal(0f, Heading(trailer.Transform), 1f);

        // Ten metres ahead, then a quarter turn on a 12 m radius, then on straight ahead.
        var path = new List<(Vector3, float)>();
        for (int i = 1; i <= 20; i++) path.Add((new Vector3(0f, 0f, i * 0.5f), 0f));
        for (int i = 1; i <= 40; i++)
        {
            // The turn's centre is (12, 10) in x and z. At a = 0 the car is at (0, 10) heading 0°,
            // at a quarter turn at (12, 22) heading 90°, so the arc joins both straights. Each of
            // the 40 steps turns 2.25° and covers about 0.47 m, close to the 0.5 m of the
            // straights.
            float a = MathF.PI / 2f * i / 40f;
            path.Add((new Vector3(12f - 12f * MathF.Cos(a), 0f, 10f + 12f * MathF.Sin(a)), a / Rotations.Deg2Rad));
        }
        for (int i = 1; i <= 60; i++) path.Add((new Vector3(12f + i * 0.5f, 0f, 22f), 90f));

        float widest = 0f;
        foreach ((Vector3 at, float heading) in path)
        {
            _player.Transform.Position = at;
            _player.Transform.Rotation = Rotations.Euler(0f, heading, 0f);
            _t.Frame();
            Assert.True(Vector3.Distance(Ball(), hitch.HitchPoint) < 0.01f);
            // Both headings stay near the range 0 to 90°, so a plain difference does without
            // wrapping at 180°.
            widest = MathF.Max(widest, MathF.Abs(heading - Heading(trailer.Transform)));
        }

        Assert.True(widest > 10f, $"the trailer should lag in the turn, but was at most {widest}° off");
        // The last 30 m are straight, which gives the trailer room to fall back in line to within
        // 2°.
        Assert.Equal(90f, Heading(trailer.Transform), 2f);
    }

    [Fact]
    public void A_trailer_job_refused_right_after_a_delivery_asks_to_park_and_the_prompt_goes_by_itself()
    {
        Load();
        _jobs.EntregaCarretinha1V();
        _jobs.EntregarCarretinha1V();

        // No frame runs between the delivery and this call, so the new job is asked for at the
        // very moment the last one ends.
        _jobs.EntregaCarretinha2V();
        SceneObject prompt = Get(JobsKit.ParkPromptName);
        Assert.True(prompt.ActiveSelf);
        Assert.Equal("Estacione o veículo", prompt.GetComponentInChildren<UiText>()!.Text);
        Assert.False(_jobs.Carretinha!.ActiveSelf);

        // 180 frames, three seconds at 60 frames a second.
        _t.Frames(3 * 60);
        Assert.False(prompt.ActiveSelf);
    }

    [Theory]
    // Where the destination lies from the car, which way the car faces (degrees about +Y), where the pointer's tip goes on the dial.
    [InlineData(0f, 100f, 0f, 0f, -1f)]
    [InlineData(-100f, 0f, 0f, 1f, 0f)]
    [InlineData(100f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, -100f, 0f, 0f, 1f)]
    [InlineData(100f, 0f, 90f, 0f, -1f)]
    [InlineData(0f, 100f, 90f, 1f, 0f)]
    public void The_hint_points_at_the_destination_as_the_car_sees_it(float x, float z, float heading, float tipX, float tipY)
    {
        Load();
        // Placing the car at the destination minus the offset leaves the destination exactly (x,
        // z) away from it, 100 m in every case.
        _player.Transform.Position = Destinations[0] - new Vector3(x, 0f, z);
        _player.Transform.Rotation = Rotations.Euler(0f, heading, 0f);

        _jobs.EntregaCarroCorreiosV();
        _t.Frame();

        // The tip is taken to be the dial's child farthest from its origin. Screen y grows
        // downwards, so straight ahead is (0, -1). For a car facing +Z, +X lies on the left: the
        // offset (100, 0) must give (-1, 0).
        Vector2 tip = Get("Mostrador").Transform.Children
            .Select(c => c.SceneObject.GetComponent<UiRect>()!.Position)
            .MaxBy(p => p.Length());
        // Dividing by the length leaves only the direction, so the dial's size doesn't matter. The
        // integer 3 is a number of decimals, not a tolerance.
        Assert.Equal(tipX, tip.X / tip.Length(), 3);
        Assert.Equal(tipY, tip.Y / tip.Length(), 3);
        Assert.Equal("Destino: 100 m", HintText());
    }

    [Fact]
    public void The_hint_goes_to_the_nearest_job_out_and_hides_when_none_is()
    {
        Load();
        SceneObject panel = HintPanel();
        Assert.False(panel.ActiveSelf);

        _jobs.EntregaCarretinha3V();
        _jobs.EntregaCarroCorreiosV();
        _t.Frame();
        Assert.True(panel.ActiveSelf);
        Assert.Equal("Destino: 120 m", HintText());

        _jobs.EntregarCarroCorreiosV();
        _t.Frame();
        // With the 120 m job delivered, the hint falls back to Destinations[4]: √(90² + 200²) ≈
        // 219.
        Assert.Equal("Destino: 219 m", HintText());

        _jobs.EntregarCarretinha3V();
        _t.Frame();
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Jobs_need_one_destination_each()
    {
        using var t = new TestWorld();
        SceneObject ui = t.World.CreateObject("Interface");
        // Five destinations for six jobs must be refused.
        Assert.Throws<ArgumentException>(() =>
            JobsKit.BuildJobs(t.World, ui, Destinations.Take(5).ToArray(), Depot, Quaternion.Identity, () => null));
    }
}
