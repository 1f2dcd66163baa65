using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// What the city offers around the drive: ads and ad-unlocked vehicles in the garage, the music
/// and skin panels, the gadgets on every drivable vehicle, the delivery jobs, a checkpoint route,
/// a countdown and the way back into the garage.
/// </summary>
public static class CityServices
{
    /// <summary>The vehicle of the limited-time offer in the garage.</summary>
    public const int OfferVehicle = 13;

    /// <summary>What taking every checkpoint of the route pays, once a run.</summary>
    public const float CheckpointReward = 1000f;

    public static void Build(World world, SceneObject canvas, StreetGrid grid, GarageShowroom.Parts garage, CityPlaces places, LaneGraph lanes, Aviso aviso, OptionsMenu pause)
    {
        AdmobAds ads = AdsContent.AddAdService(world);
        AnunciosSeleçao unlocks = BuildAdLockedVehicles(world, ads, garage, aviso);
        AdsContent.BuildFreeRewardOffer(world, garage.GarageUi, ads, unlocks, OfferVehicle, VehicleModels.Info(OfferVehicle).Name, aviso);

        SceneObject panels = GadgetKit.BuildPanels(world, garage.DrivingUi);
        for (int n = 0; n < garage.DrivableVehicles.Length; n++)
        {
            GadgetKit.Equip(world, garage.DrivableVehicles[n], n, panels);
            garage.DrivableVehicles[n].GetComponent<VehicleRecovery>()!.Lane = p => NearestLane.To(p, grid);
            // After the gadgets, so that the muffler finds the engine's sound and not the horn.
            VehicleHorn.Fit(world, garage.DrivableVehicles[n]);
            ImpactFeel.Fit(world, garage.DrivableVehicles[n], garage.Camera);
        }

        Minimapa? map = null;
        SceneObject[] media = BuildMediaPanels(world, garage.DrivingUi, aviso, () => map?.MostrarCidade(false));
        Func<SceneObject?> player = () => world.FindWithTag("Player");
        Trabalho jobs = JobsKit.BuildJobs(world, garage.DrivingUi, places.JobDestinations, places.Depot, places.DepotRotation, player, aviso,
            DropOffs(places, lanes), lanes);
        garage.Camera.Reboque = jobs.Carretinha;
        AdsContent.BuildInterstitialButton(world, garage.DrivingUi, ads, "Próximo trabalho", UiFactory.BottomLeft, new Vector2(16, -16),
            jobs.GetComponent<ProximoTrabalho>()!.Proximo);
        CONTADOR[] checkpoints = JobsKit.BuildCheckpointRoute(world, canvas, places.CheckpointRoute, CheckpointChime.Clip);
        JobsKit.BuildCheckpointCount(world, canvas, checkpoints, CheckpointReward, aviso);
        SceneObject[] destinations = { jobs.PointCorreios!, jobs.PointEntregador!, jobs.PointCarretinha1!, jobs.PointCarretinha2!, jobs.PointCarretinha3!, jobs.PointCarretinha4! };
        Color[] colours = JobsKit.Jobs.Select(j => j.Color).ToArray();
        Rota route = Rota.Build(world, lanes, player, destinations, colours, places.GarageEntrance);
        map = Minimapa.Build(world, garage.DrivingUi, grid, player, destinations, checkpoints.Select(c => c.SceneObject).ToArray(),
            places.GarageEntrance, () => Array.ForEach(media, panel => panel.SetActive(false)));
        map.Rota = route;
        map.CoresDestinos = colours;
        garage.DrivingUi.Transform.FindChild(JobsKit.HintName)!.SceneObject.GetComponent<DicaDestino>()!.Rota = route;
        Dicas.Build(world, garage.DrivingUi, player, places.GarageEntrance, destinations, garage.DrivingUi.Transform.FindChild(JobsKit.PanelName)!.SceneObject, map, pause);

        world.CreateObject("Odometro").AddComponent<Odometro>(o => o.Jogador = player);
        var loader = world.CreateObject("VoltarGaragem").AddComponent<LevelLoader>();
        JobsKit.BuildProximityButton(world, garage.DrivingUi, places.GarageEntrance, "Entrar na garagem",
            () => loader.LoadLevel(LoadingScreen.CityLoadingScene), player);
    }

    /// <summary>The setting (or CITYDRIVE_FINEAMOUNT) that sets what running a red light costs, in whole reais.</summary>
    public const string FineSetting = "FineAmount";

    public const int UsualFine = 500;

    /// <summary>
    /// Every fine zone charges the fine of the settings, and each fine is told on <paramref name="aviso"/>
    /// with a short sound and counted in the statistics (<see cref="AvisoMulta"/>).
    /// </summary>
    public static void FineRedLights(World world, SceneObject canvas, IReadOnlyList<Multa> zones, Aviso aviso)
    {
        float amount = world.Services.Settings.GetInt(FineSetting, UsualFine, 0, 1_000_000);
        AvisoMulta told = world.CreateObject("AvisoMulta", canvas).AddComponent<AvisoMulta>(a => a.Aviso = aviso);
        foreach (Multa zone in zones)
        {
            zone.valor = amount;
            zone.multado = told.Multar;
        }
    }

    /// <summary>
    /// Each job's drop-offs: its usual destination at its usual pay, then, in a larger city, the
    /// further drop-offs dealt out to the jobs in turn, each paying by the length of its way from
    /// the garage's door as the job's usual one does (<see cref="JobsKit.PayFor"/>).
    /// </summary>
    public static IReadOnlyList<IReadOnlyList<JobsKit.Parada>> DropOffs(CityPlaces places, LaneGraph lanes)
    {
        var stops = places.JobDestinations.Select((at, job) => new List<JobsKit.Parada> { new(at, JobsKit.Jobs[job].Pay) }).ToArray();
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, places.DepotRotation);
        float Metres(Vector3 to) => lanes.Find(places.GarageEntrance, heading, to).LengthFrom(places.GarageEntrance);
        float[] usual = places.JobDestinations.Select(Metres).ToArray();
        for (int i = 0; i < places.MoreDropOffs.Count; i++)
        {
            int job = i % stops.Length;
            Vector3 at = places.MoreDropOffs[i];
            stops[job].Add(new JobsKit.Parada(at, JobsKit.PayFor(job, Metres(at), usual[job])));
        }
        return stops;
    }

    /// <summary>Every vehicle but the free one can be driven for the run after an ad, from a button covered by a padlock.</summary>
    private static AnunciosSeleçao BuildAdLockedVehicles(World world, AdmobAds ads, GarageShowroom.Parts garage, Aviso aviso)
    {
        SceneObject card = garage.GarageUi.Transform.FindChild("Cartao")!.SceneObject;
        var locked = new List<(int Vehicle, SceneObject Cover)>();
        for (int n = 1; n < VehicleModels.Count; n++)
        {
            SceneObject offer = UiFactory.Group(world, card, "OfertaAnuncio" + n, UiFactory.TopRight, new Vector2(0, -64), new Vector2(260, 52));
            UiButton free = UiFactory.Button(world, offer, "DirigirGratis" + n, "Dirigir grátis", UiFactory.TopLeft, Vector2.Zero, new Vector2(260, 52),
                ButtonRole.Primary);
            free.OnClick.AddListener(garage.Showroom.Começar);
            offer.SetActive(false);
            card.AddComponent<OfertaDoVeiculo>(o =>
            {
                o.Veiculo = n;
                o.Oferta = offer;
            });
            locked.Add((n, free.SceneObject));
        }
        return AdsContent.BuildBlocks(world, ads, locked, aviso);
    }

    /// <summary>
    /// The music and skin panels, folded, with their buttons; opening either runs <paramref name="onOpen"/>.
    /// What the music's status reports beyond its usual states also shows on <paramref name="aviso"/>. Returns both panels.
    /// </summary>
    private static SceneObject[] BuildMediaPanels(World world, SceneObject drivingUi, Aviso aviso, Action onOpen)
    {
        SceneObject music = MediaPanels.BuildMusicPanel(world, drivingUi, new Vector2(16, 136));
        // Beside the panel, not on it: a load that fails while the panel is folded is still told.
        world.CreateObject("AvisoMusica").AddComponent<AvisoMusica>(a =>
        {
            a.Status = music.Transform.FindChild("Status")!.SceneObject.GetComponent<UiText>()!;
            a.Aviso = aviso;
        });
        SceneObject skin = MediaPanels.BuildSkinPanel(world, drivingUi, new Vector2(16, 136),
            () => MediaPanels.BodyOf(world.FindWithTag("Player")));
        music.SetActive(false);
        skin.SetActive(false);
        FoldButton(world, drivingUi, "BotaoMusica", "Música", new Vector2(16, 76), music, skin, onOpen);
        FoldButton(world, drivingUi, "BotaoSkin", "Skin", new Vector2(144, 76), skin, music, onOpen);
        return new[] { music, skin };
    }

    /// <summary>A button that shows its panel, folding the other one away and running <paramref name="onOpen"/>.</summary>
    private static void FoldButton(World world, SceneObject parent, string name, string label, Vector2 position, SceneObject panel, SceneObject other, Action onOpen)
    {
        UiButton button = UiFactory.Button(world, parent, name, label, UiFactory.TopLeft, position, new Vector2(120, 48));
        button.OnClick.AddListener(() =>
        {
            panel.SetActive(!panel.ActiveSelf);
            if (!panel.ActiveSelf) return;
            other.SetActive(false);
            onOpen();
        });
    }
}
