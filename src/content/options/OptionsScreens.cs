/*
 * Builds the options pages once, hidden, and leaves showing them to OptionsMenu. Both public
 * builders go through BuildPages, which creates the canvas, the backdrop and the menu before the
 * pages, because each page's Voltar button calls that menu; BuildPauseMenu then adds the pause
 * page on the same backdrop. Page draws the frame the larger pages share, and each page builder
 * fills it and attaches the component that works its controls or texts, where it has one.
 * Positions are set by hand with y growing downwards, so adding a row means checking the room
 * left.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Builds the pause menu, the settings page and the controls page on a canvas of their own
/// above the scene's interface (and below the ads), clear of the banner slot at the top.
/// </summary>
public static class OptionsScreens
{
    public const int SortOrder = 500;

    /// <summary>
    /// The alpha of 0.6 lets the stopped scene show through, dimmed, while PageColor at 0.96 is
    /// nearly solid so that text stays readable over it.
    /// </summary>
    public static readonly Color BackdropColor = new(0.02f, 0.03f, 0.05f, 0.6f);
    public static readonly Color PageColor = new(0.07f, 0.08f, 0.11f, 0.96f);
    public static readonly Color SectionColor = new(1f, 0.8f, 0.2f);

    /// <summary>
    /// Limits what the page builders may lay out: Voltar is 52 high and sits 16 above the bottom
    /// edge, so it starts at 620 - 16 - 52 = 552 and content has to end by there.
    /// </summary>
    private static readonly Vector2 PageSize = new(1000, 620);
    /// <summary>
    /// An offset from the centre, with positive y going down: the page reaches 282 above the middle
    /// and 338 below it.
    /// </summary>
    private static readonly Vector2 PagePosition = new(0, 28);

    /// <summary>The pause menu of a scene with a vehicle, with its settings and controls pages; <paramref name="sceneCanvases"/> hide while it shows.</summary>
    public static OptionsMenu BuildPauseMenu(World world, params Canvas[] sceneCanvases)
    {
        (SceneObject backdrop, OptionsMenu menu) = BuildPages(world, pausable: true, sceneCanvases);
        SceneObject page = UiFactory.Panel(world, backdrop, "PaginaPausa", UiFactory.Center, new Vector2(0, 24), new Vector2(420, 540), PageColor, 16f).SceneObject;
        UiFactory.Text(world, page, "Titulo", "Pausado", UiFactory.Top, new Vector2(0, 16), new Vector2(380, 48), fontSize: UiStyle.TitleText);
        // The scene changer gets an object of its own at the top of the scene, so it stays active
        // when CloseAll hides the pause page just before ChangeScene is called.
        var scenes = world.CreateObject("AcoesPausa").AddComponent<Menu>();
        (string Name, string Label, Action Click)[] buttons =
        {
            ("Continuar", "Continuar", menu.CloseAll),
            ("Configuracoes", "Configurações", menu.OpenSettings),
            ("Controles", "Controles", menu.OpenControls),
            ("Estatisticas", "Estatísticas", menu.OpenStats),
            ("MenuPrincipal", "Menu principal", () =>
            {
                // Closing first makes OptionsMenu.Show resume the world, release the keyboard and
                // bring the scene's canvases back; ChangeScene is called only after that.
                menu.CloseAll();
                scenes.ChangeScene(MenuScene.Name);
            }),
            ("Sair", "Sair", world.Quit),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            // Each button takes 74 of height, 58 for itself and 16 of gap. The sixth starts at 80
            // + 5 * 74 = 450 and ends at 508 on a page 540 high, so a seventh would need a taller
            // page.
            UiButton button = UiFactory.Button(world, page, buttons[i].Name, buttons[i].Label, UiFactory.Top, new Vector2(0, 80 + i * 74), new Vector2(340, 58),
                i == 0 ? ButtonRole.Primary : ButtonRole.Secondary, UiStyle.HeadingText);
            button.OnClick.AddListener(buttons[i].Click);
            // Continuar is this page's cancel button, the part Voltar plays on the other pages.
            button.IsCancel = i == 0;
        }
        // Only the pause menu fills PausePage. In the main menu it stays null, and
        // OptionsMenu.Open ignores a null page.
        menu.PausePage = page;
        page.SetActive(false);
        return menu;
    }

    /// <summary>The settings and controls pages of the main menu, opened from its buttons; <paramref name="sceneCanvases"/> hide while one shows.</summary>
    public static OptionsMenu BuildMenuPages(World world, params Canvas[] sceneCanvases) => BuildPages(world, pausable: false, sceneCanvases).Menu;

    /// <summary>
    /// Returns the backdrop along with the menu so that BuildPauseMenu can hang its page beside the
    /// others; a page placed elsewhere would not be dimmed and hidden with them.
    /// </summary>
    private static (SceneObject Backdrop, OptionsMenu Menu) BuildPages(World world, bool pausable, Canvas[] sceneCanvases)
    {
        SceneObject canvas = UiFactory.Canvas(world, "CanvasOpcoes", SortOrder);
        SceneObject backdrop = world.CreateObject("Fundo", canvas);
        backdrop.AddComponent<UiRect>().Stretch();
        backdrop.AddComponent<UiImage>(i => i.Color = BackdropColor);
        // The menu sits on the canvas and not on the backdrop, which Show hides whenever no page
        // is open; on a hidden object it could not listen for the key that opens the pause.
        OptionsMenu menu = canvas.AddComponent<OptionsMenu>(m =>
        {
            m.Pausable = pausable;
            m.Backdrop = backdrop;
            m.SceneCanvases = sceneCanvases;
        });
        menu.SettingsPage = BuildSettingsPage(world, backdrop, menu);
        menu.ControlsPage = BuildControlsPage(world, backdrop, menu);
        menu.StatsPage = BuildStatsPage(world, backdrop, menu);
        // The pages are handed over after the menu is added, and Show skips those it does not hold
        // yet, so the starting state, with everything closed, is set here directly.
        menu.SettingsPage.SetActive(false);
        menu.ControlsPage.SetActive(false);
        menu.StatsPage.SetActive(false);
        backdrop.SetActive(false);
        return (backdrop, menu);
    }

    /// <summary>
    /// The shared frame: the title ends at y 56 and Voltar starts at 552, which leaves the band
    /// between them to the caller.
    /// </summary>
    private static SceneObject Page(World world, SceneObject backdrop, string name, string title, OptionsMenu menu)
    {
        SceneObject page = UiFactory.Panel(world, backdrop, name, UiFactory.Center, PagePosition, PageSize, PageColor, 16f).SceneObject;
        UiFactory.Text(world, page, "Titulo", title, UiFactory.Top, new Vector2(0, 12), new Vector2(600, 44), fontSize: UiStyle.TitleText);
        UiButton back = UiFactory.Button(world, page, "Voltar", "Voltar", UiFactory.Bottom, new Vector2(0, -16), new Vector2(240, 52));
        back.OnClick.AddListener(menu.Back);
        back.IsCancel = true;
        return page;
    }

    private static SceneObject BuildSettingsPage(World world, SceneObject backdrop, OptionsMenu menu)
    {
        SceneObject page = Page(world, backdrop, "PaginaConfiguracoes", "Configurações", menu);
        var rows = new SettingsRows(world, page);
        // Each rows call lays the next row down, so the order of these statements is the order on
        // screen, and moving one moves its row.
        SettingsScreen screen = page.AddComponent<SettingsScreen>(s =>
        {
            (s.Master, s.MasterValue) = rows.Slider("VolumeGeral", "Volume geral", 0f, 1f);
            (s.Music, s.MusicValue) = rows.Slider("VolumeMusica", "Música", 0f, 1f);
            (s.Effects, s.EffectsValue) = rows.Slider("VolumeEfeitos", "Efeitos", 0f, 1f);
            s.Fullscreen = rows.Choice("TelaCheia", "Tela cheia (F11)");
            s.WindowSize = rows.Choice("TamanhoJanela", "Tamanho da janela");
            s.VSync = rows.Choice("SincroniaVertical", "Sincronia vertical");
            s.FrameCap = rows.Choice("LimiteQuadros", "Limite de quadros");
            // One button per quality level the platform reports, so their number follows that
            // list; Levels has room for four across the page.
            s.QualityButtons = rows.Levels("Graficos", "Gráficos", world.Graphics.QualityLevels.Select(l => l.Name).ToArray());
            (s.Traffic, s.TrafficValue) = rows.Slider("Transito", "Trânsito", PlayerChoices.MinTrafficDensity, PlayerChoices.MaxTrafficDensity);
            s.CitySizeButtons = rows.Levels("TamanhoCidade", "Tamanho da cidade", PlayerChoices.CitySizes.Select(SettingsScreen.CitySizeLabel).ToArray());
            (s.Camera, s.CameraValue) = rows.Slider("SensibilidadeCamera", "Sensibilidade da câmera", PlayerOptions.MinCameraSensitivity, PlayerOptions.MaxCameraSensitivity);
            s.Fines = rows.Choice("Multas", "Multa no sinal vermelho");
            // Has to come straight after the Fines row, because BesideLast places its button on
            // whichever row was laid last.
            s.Hints = rows.BesideLast("Dicas", "Dicas");
            s.NextOpening = rows.Note("NotaProximaCidade", SettingsScreen.NextOpeningNote);
        });
        // Shares the button array that the settings screen was given above, so it has to be added
        // after that screen.
        page.AddComponent<QualityChoice>(q => q.Buttons = screen.QualityButtons);
        return page;
    }

    private static SceneObject BuildControlsPage(World world, SceneObject backdrop, OptionsMenu menu)
    {
        SceneObject page = Page(world, backdrop, "PaginaControles", "Controles", menu);
        // Left edges and widths are paired by index and leave a gap of 10 between columns: 24 +
        // 266 = 290 before 300, and 300 + 226 = 526 before 536.
        float[] columns = { 24, 300, 536 };
        float[] widths = { 266, 226, 440 };
        ColumnHeaders(world, page, ["Teclado e mouse", "Controle", "Ação"], columns, widths, y: 64, height: 24, UiStyle.BodyText);
        // The top of the next line, moved on by 20 after a section heading and by 18 after an
        // entry, so the sections may differ in length.
        float y = 94;
        // Counts on across sections instead of restarting, which keeps the Linha names of the
        // cells distinct over the whole page.
        int row = 0;
        foreach ((string where, ControlsList.Entry[] entries) in ControlsList.Sections)
        {
            UiFactory.Text(world, page, "Secao" + where, where, UiFactory.TopLeft, new Vector2(columns[0], y), new Vector2(900, 19),
                fontSize: UiStyle.SmallText, alignment: TextAlignment.Left, color: SectionColor.WithAlpha(0.8f));
            y += 20;
            foreach (ControlsList.Entry entry in entries)
            {
                string[] cells = { entry.Keyboard, entry.Pad, entry.Does };
                for (int c = 0; c < cells.Length; c++)
                {
                    UiFactory.Text(world, page, $"Linha{row}_{c}", cells[c], UiFactory.TopLeft, new Vector2(columns[c], y), new Vector2(widths[c], 17),
                        fontSize: UiStyle.SmallText, alignment: TextAlignment.Left);
                }
                y += 18;
                row++;
            }
        }
        return page;
    }

    /// <summary>A table's column titles, one a column at its left edge and width.</summary>
    private static void ColumnHeaders(World world, SceneObject page, string[] headers, float[] columns, float[] widths, float y, float height, float fontSize)
    {
        // Positions and widths are read at the header's index, so both arrays need at least as
        // many items as there are headers.
        for (int c = 0; c < headers.Length; c++)
        {
            UiFactory.Text(world, page, "Coluna" + c, headers[c], UiFactory.TopLeft, new Vector2(columns[c], y), new Vector2(widths[c], height),
                fontSize: fontSize, alignment: TextAlignment.Left, color: SectionColor);
        }
    }

    /// <summary>The statistics page: a table of the jobs on the left, the totals on the right.</summary>
    private static SceneObject BuildStatsPage(World world, SceneObject backdrop, OptionsMenu menu)
    {
        SceneObject page = Page(world, backdrop, "PaginaEstatisticas", "Estatísticas", menu);
        float[] columns = { 60, 290, 420 };
        float[] widths = { 220, 120, 120 };
        ColumnHeaders(world, page, ["Trabalho", "Entregas", "Recorde"], columns, widths, y: 80, height: 30, UiStyle.ButtonText);
        // Both arrays follow the order of JobsKit.Jobs, because PaginaEstatisticas looks up each
        // job's key by the same index when it writes the texts.
        var deliveries = new UiText[JobsKit.Jobs.Count];
        var records = new UiText[JobsKit.Jobs.Count];
        for (int job = 0; job < JobsKit.Jobs.Count; job++)
        {
            // Rows are 40 apart below the headers, which end at 110. Ten jobs fit: the tenth ends
            // at 120 + 9 * 40 + 34 = 514, while an eleventh would end at 554, past the top of
            // Voltar.
            float y = 120 + job * 40;
            UiFactory.Text(world, page, "Trabalho" + job, JobsKit.Jobs[job].Label, UiFactory.TopLeft, new Vector2(columns[0], y), new Vector2(220, 34),
                fontSize: UiStyle.ButtonText, alignment: TextAlignment.Left, color: JobsKit.Jobs[job].Color);
            deliveries[job] = UiFactory.Text(world, page, "Entregas" + job, "", UiFactory.TopLeft, new Vector2(columns[1], y), new Vector2(120, 34),
                fontSize: UiStyle.ButtonText, alignment: TextAlignment.Left);
            records[job] = UiFactory.Text(world, page, "Recorde" + job, "", UiFactory.TopLeft, new Vector2(columns[2], y), new Vector2(120, 34),
                fontSize: UiStyle.ButtonText, alignment: TextAlignment.Left);
        }
        // Totais is called here only for its length, so there is one label for each total and a
        // total added there gets its line without a change here. The labels stay blank until
        // PaginaEstatisticas first updates.
        var lines = new UiText[PaginaEstatisticas.Totais(world.Services.Stats, System.Globalization.CultureInfo.CurrentCulture).Length];
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = UiFactory.Text(world, page, "Total" + i, "", UiFactory.TopLeft, new Vector2(580, 80 + i * 48), new Vector2(380, 40),
                fontSize: UiStyle.ButtonText, alignment: TextAlignment.Left);
        }
        page.AddComponent<PaginaEstatisticas>(p =>
        {
            p.Entregas = deliveries;
            p.Recordes = records;
            p.Linhas = lines;
        });
        return page;
    }

    /// <summary>Lays the settings page out as rows: a label on the left, its control on the right.</summary>
    private sealed class SettingsRows(World world, SceneObject page)
    {
        private const float LabelX = 60;
        private const float ControlX = 400;
        private const float RowHeight = 38;
        private const float ButtonHeight = 34;
        /// <summary>
        /// Top of the next row. Slider, Choice and Levels place their controls at it and then add
        /// RowHeight, while Label, BesideLast and Note leave it alone. The settings page's twelve
        /// rows bring it to 66 + 12 * 38 = 522.
        /// </summary>
        private float _y = 66;

        public (UiSlider Slider, UiText Value) Slider(string name, string label, float min, float max)
        {
            Label(name, label);
            // The slider is 24 high in a row of 38, so the 8 added to y sets it near the row's
            // middle, level with its label.
            UiSlider slider = UiFactory.Slider(world, page, name, UiFactory.TopLeft, new Vector2(ControlX, _y + 8), new Vector2(380, 24), min, max, min);
            UiText value = UiFactory.Text(world, page, name + "Valor", "", UiFactory.TopLeft, new Vector2(ControlX + 400, _y), new Vector2(110, RowHeight),
                fontSize: UiStyle.ButtonText, alignment: TextAlignment.Left);
            _y += RowHeight;
            return (slider, value);
        }

        public UiButton Choice(string name, string label)
        {
            Label(name, label);
            UiButton button = UiFactory.Button(world, page, name, "", UiFactory.TopLeft, new Vector2(ControlX, _y + 2), new Vector2(240, ButtonHeight), ButtonRole.Secondary, UiStyle.BodyText);
            _y += RowHeight;
            return button;
        }

        /// <summary>A second, narrower choice on the right of the row just laid.</summary>
        public UiButton BesideLast(string name, string label)
        {
            // The row before has already moved _y on, so one RowHeight is taken back: after the
            // Fines row at 484, _y is 522 and this gives 484 again. With no row laid yet it would
            // land in the title.
            float y = _y - RowHeight;
            UiFactory.Text(world, page, "Rotulo" + name, label, UiFactory.TopLeft, new Vector2(ControlX + 270, y), new Vector2(90, RowHeight), fontSize: 22f,
                alignment: TextAlignment.Left);
            return UiFactory.Button(world, page, name, "", UiFactory.TopLeft, new Vector2(ControlX + 370, y + 2), new Vector2(180, ButtonHeight), ButtonRole.Secondary, UiStyle.BodyText);
        }

        public UiButton[] Levels(string name, string label, string[] levels)
        {
            Label(name, label);
            var buttons = new UiButton[levels.Length];
            for (int i = 0; i < levels.Length; i++)
            {
                // Buttons are 120 wide and 128 apart. The fourth ends at 400 + 3 * 128 + 120 =
                // 904; a fifth would end at 1032, beyond the page's width of 1000.
                buttons[i] = UiFactory.Button(world, page, name + levels[i], levels[i], UiFactory.TopLeft, new Vector2(ControlX + i * 128, _y + 2), new Vector2(120, ButtonHeight),
                    ButtonRole.ToggleOff, UiStyle.BodyText);
            }
            _y += RowHeight;
            return buttons;
        }

        /// <summary>
        /// Meant as the last line, since it does not move _y and a row laid after it would overlap
        /// it. On the settings page it runs from 526 to 552, exactly down to Voltar.
        /// </summary>
        public UiText Note(string name, string text) =>
            UiFactory.Text(world, page, name, text, UiFactory.TopLeft, new Vector2(LabelX, _y + 4), new Vector2(880, 26), fontSize: UiStyle.BodyText,
                alignment: TextAlignment.Left, color: new Color(0.8f, 0.82f, 0.88f));

        /// <summary>
        /// The Rotulo prefix keeps the label's object name apart from its control's, which uses the
        /// bare name. The label ends at 380, short of the controls at 400.
        /// </summary>
        private void Label(string name, string label) =>
            UiFactory.Text(world, page, "Rotulo" + name, label, UiFactory.TopLeft, new Vector2(LabelX, _y), new Vector2(320, RowHeight), fontSize: UiStyle.ButtonText, alignment: TextAlignment.Left);
    }
}
