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

    public static void Build(World world, SceneObject canvas, GarageShowroom.Parts garage, CityPlaces places)
    {
        AdmobAds ads = AdsContent.AddAdService(world);
        AnunciosSeleçao unlocks = BuildAdLockedVehicles(world, ads, garage);
        AdsContent.BuildFreeRewardOffer(world, garage.GarageUi, ads, unlocks, OfferVehicle, VehicleModels.Info(OfferVehicle).Name);

        SceneObject panels = GadgetKit.BuildPanels(world, garage.DrivingUi);
        for (int n = 0; n < garage.DrivableVehicles.Length; n++) GadgetKit.Equip(world, garage.DrivableVehicles[n], n, panels);

        BuildMediaPanels(world, garage.DrivingUi);
        Func<SceneObject?> player = () => world.FindWithTag("Player");
        Trabalho jobs = JobsKit.BuildJobs(world, garage.DrivingUi, places.JobDestinations, places.Depot, places.DepotRotation, player);
        garage.Camera.Reboque = jobs.Carretinha;
        AdsContent.BuildInterstitialButton(world, garage.DrivingUi, ads, "Próximo trabalho", UiFactory.BottomLeft, new Vector2(16, -16), null);
        JobsKit.BuildCheckpointRoute(world, canvas, places.CheckpointRoute, CheckpointChime.Clip);

        var loader = world.CreateObject("VoltarGaragem").AddComponent<LevelLoader>();
        JobsKit.BuildProximityButton(world, garage.DrivingUi, places.GarageEntrance, "Entrar na garagem",
            () => loader.LoadLevel(LoadingScreen.CityLoadingScene), player);
    }

    /// <summary>Every vehicle but the free one can be driven for the run after an ad, from a button covered by a padlock.</summary>
    private static AnunciosSeleçao BuildAdLockedVehicles(World world, AdmobAds ads, GarageShowroom.Parts garage)
    {
        SceneObject card = garage.GarageUi.Transform.FindChild("Cartao")!.SceneObject;
        var locked = new List<(int Vehicle, SceneObject Cover)>();
        for (int n = 1; n < VehicleModels.Count; n++)
        {
            SceneObject offer = UiFactory.Group(world, card, "OfertaAnuncio" + n, UiFactory.TopRight, new Vector2(0, -64), new Vector2(260, 52));
            UiButton free = UiFactory.Button(world, offer, "DirigirGratis" + n, "Dirigir grátis", UiFactory.TopLeft, Vector2.Zero, new Vector2(260, 52),
                GarageShowroom.DriveColor, 24f);
            free.OnClick.AddListener(garage.Showroom.Começar);
            offer.SetActive(false);
            card.AddComponent<OfertaDoVeiculo>(o =>
            {
                o.Veiculo = n;
                o.Oferta = offer;
            });
            locked.Add((n, free.SceneObject));
        }
        return AdsContent.BuildBlocks(world, ads, locked);
    }

    private static void BuildMediaPanels(World world, SceneObject drivingUi)
    {
        SceneObject music = MediaPanels.BuildMusicPanel(world, drivingUi, new Vector2(16, 136));
        SceneObject skin = MediaPanels.BuildSkinPanel(world, drivingUi, new Vector2(16, 136),
            () => MediaPanels.BodyOf(world.FindWithTag("Player")));
        music.SetActive(false);
        skin.SetActive(false);
        FoldButton(world, drivingUi, "BotaoMusica", "Música", new Vector2(16, 76), music, skin);
        FoldButton(world, drivingUi, "BotaoSkin", "Skin", new Vector2(144, 76), skin, music);
    }

    /// <summary>A button that shows its panel and folds the other one away.</summary>
    private static void FoldButton(World world, SceneObject parent, string name, string label, Vector2 position, SceneObject panel, SceneObject other)
    {
        UiButton button = UiFactory.Button(world, parent, name, label, UiFactory.TopLeft, position, new Vector2(120, 48), MoneyHud.PanelColor);
        button.OnClick.AddListener(() =>
        {
            panel.SetActive(!panel.ActiveSelf);
            if (panel.ActiveSelf) other.SetActive(false);
        });
    }
}
