/*
 * Builds the main menu in stages: world and stage, then the turning vehicle and emblem, then the
 * interface. Build is an iterator whose values rise from 0.5 to 1, and each stage runs when the
 * next value is requested. BuildInterface puts the components that carry out the actions on one
 * object and binds the buttons to them, so those components must exist before the buttons do.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>The main menu: a vehicle turning on its platform, a spinning emblem and the game's buttons.</summary>
public static class MenuScene
{
    /// <summary>
    /// The garage's Menu buttons use this constant, while the opening screen spells the name out;
    /// change both together.
    /// </summary>
    public const string Name = "Menu";
    public const string SiteSetting = "SiteUrl";
    public const string SiteFailureName = "SiteIndisponivel";
    public const string SiteFailureText = "Não foi possível abrir o site";

    public static IEnumerable<float> Build(World world)
    {
        SceneKit.GameState(world);
        SoundBed.MenuMusic(world);
        SceneKit.Camera(world, new Vector3(-2.5f, 2.6f, -8.5f), new Vector3(1.2f, 0.9f, 0f), 50f).ClearColor = new Color(0.32f, 0.45f, 0.62f);
        SceneKit.Sun(world, 42f, 20f);
        BuildStage(world);
        yield return 0.5f;

        SceneObject pivot = Showcase.Turntable(world, "Plataforma", new Vector3(1.5f, 0, 0), speed: 2.5f);
        // A fixed index into the same vehicle table the garage uses, so it must stay below
        // VehicleModels.Count.
        VehicleModels.Build(world, 5, pivot);
        Showcase.Emblem(world, new Vector3(-4.2f, 3.6f, 3f), 1.6f);
        yield return 0.8f;

        BuildInterface(world);
        yield return 1f;
    }

    private static void BuildStage(World world)
    {
        var floor = new Material("PisoEstudio", new Color(0.36f, 0.38f, 0.42f));
        var backdrop = new Material("Fundo", new Color(0.2f, 0.26f, 0.36f));
        // Wide enough that the camera's view, which looks across toward +x, ends on the wall and
        // the floor on both sides instead of showing the empty background past their ends.
        SceneKit.Box(world, "Piso", new Vector3(0, -0.05f, 0), new Vector3(120, 0.1f, 60), floor);
        // Centred at 6 and 12 high, so it stands on the floor at y = 0; its near face is at z =
        // 8.75, behind the vehicle and the emblem.
        SceneKit.Box(world, "Parede", new Vector3(0, 6f, 9f), new Vector3(120, 12f, 0.5f), backdrop);
    }

    private static void BuildInterface(World world)
    {
        SceneObject canvas = UiFactory.Canvas(world);
        UiFactory.Text(world, canvas, "Titulo", "CityDrive", UiFactory.TopLeft, new Vector2(60, 40), new Vector2(410, 100),
            fontSize: UiStyle.DisplayText, alignment: TextAlignment.Left, color: new Color(1f, 0.8f, 0.2f));
        MoneyHud.Build(world, canvas);
        UiFactory.Text(world, canvas, "Versao", GameVersion.Label, UiFactory.BottomRight, new Vector2(-20, -14), new Vector2(260, 24),
            fontSize: UiStyle.SmallText, alignment: TextAlignment.Right, color: new Color(1f, 1f, 1f, 0.6f));

        SceneObject actions = world.CreateObject("Acoes");
        var loader = actions.AddComponent<LevelLoader>();
        var menu = actions.AddComponent<Menu>();
        var graphics = actions.AddComponent<Graficos>();
        // The hidden failure message is created while the component is being set up, so the
        // browser component holds it from the start.
        var browser = actions.AddComponent<OpenBrowser>(b => b.AvisoFalha = SiteFailure(world, canvas));
        // Read once and captured by the "Site" button, so a later change to the setting takes
        // effect only when the menu is built again.
        string site = world.Services.Settings.Get(SiteSetting, "");

        // Must come before the button table, whose entries bind to methods of this object.
        OptionsMenu pages = OptionsScreens.BuildMenuPages(world, canvas.GetComponent<Canvas>()!);
        (string Name, string Label, Action Click)[] buttons =
        {
            ("Jogar", "Jogar", () => loader.LoadLevel(LoadingScreen.CityLoadingScene)),
            ("Concessionaria", "Concessionária", () => menu.ChangeScene(ConcessionariaScene.Name)),
            ("Configuracoes", "Configurações", pages.OpenSettings),
            ("Controles", "Controles", pages.OpenControls),
            ("Estatisticas", "Estatísticas", pages.OpenStats),
            ("Site", "Site", () => browser.OpenHTML(site)),
            ("Sair", "Sair", world.Quit),
        };
        var size = new Vector2(320, 58);
        for (int i = 0; i < buttons.Length; i++)
        {
            // Rows are 64 apart and 58 high, leaving gaps of 6: the first is at -188 and the
            // seventh at -188 + 6 * 64 = 196. Adding a button extends the column downward. Only
            // the first gets the primary look. The click action is read from the table now, so the
            // loop variable is not captured.
            UiFactory.Button(world, canvas, buttons[i].Name, buttons[i].Label, UiFactory.Left, new Vector2(60, -188 + i * 64), size,
                i == 0 ? ButtonRole.Primary : ButtonRole.Secondary, UiStyle.HeadingText).OnClick.AddListener(buttons[i].Click);
        }

        UiFactory.Text(world, canvas, "Qualidade", "Gráficos", UiFactory.BottomLeft, new Vector2(60, -90), new Vector2(320, 30),
            fontSize: UiStyle.ButtonText, alignment: TextAlignment.Left);
        (string Label, Action Apply)[] levels = { ("Baixo", graphics.Low), ("Médio", graphics.Medium), ("Alto", graphics.High) };
        var levelButtons = new UiButton[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            // Steps of 108 with a width of 100 leave gaps of 8, at x = 60, 168 and 276. All start
            // as ToggleOff, whatever quality is in use.
            levelButtons[i] = UiFactory.Button(world, canvas, levels[i].Label, levels[i].Label, UiFactory.BottomLeft, new Vector2(60 + i * 108, -30), new Vector2(100, 48), ButtonRole.ToggleOff);
            levelButtons[i].OnClick.AddListener(levels[i].Apply);
            // Is told only the world, not which level was pressed, so it is added after the
            // listener that applies the level.
            levelButtons[i].OnClick.AddListener(() => SettingsScreen.RememberQuality(world));
        }
        // Gets the buttons in the order low, medium, high.
        actions.AddComponent<QualityChoice>(q =>
        {
            q.Buttons = levelButtons;
        });
    }

    /// <summary>Beside the "Site" button, hidden: shown for a moment when no browser could be started for the address.</summary>
    private static SceneObject SiteFailure(World world, SceneObject canvas)
    {
        // Lined up by hand with the "Site" button: that is row 5, at -188 + 5 * 64 = 132, and ends
        // at x = 60 + 320 = 380, 20 short of this panel. Reordering the menu means moving this
        // too.
        UiImage panel = UiFactory.Panel(world, canvas, SiteFailureName, UiFactory.Left, new Vector2(400, 132), new Vector2(420, 58), GarageShowroom.WarningColor, 12f);
        UiFactory.Text(world, panel.SceneObject, "Texto", SiteFailureText, UiFactory.Center, Vector2.Zero, new Vector2(400, 50), fontSize: UiStyle.BodyText);
        panel.SceneObject.AddComponent<MensagemTemporaria>();
        // Hidden only after its text and timing component are attached; the caller keeps the
        // returned object so it can be shown later.
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}
