/*
 * Builds the showroom scene in stages and wires its shop to components that do the work at run
 * time. Build runs as an iterator: it lays out the hall, creates the vehicle models hidden on one
 * turntable, then adds the canvas, the shop, the rim carousel and the pause menu. The shop and the
 * display share one index scheme, in which VehicleForIndex turns a view index into a model, and
 * both the prices and the display array go through it. The order matters, since the shop needs the
 * finished models, the notice and the bought panel before it can be connected.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The dealership: the arrows step the selection counter through fifteen sale views, each with its
/// own buy button; a carousel of wheel rims turns on a pedestal beside the vehicle.
/// Slot k shows and sells vehicle k + 1; slot 14, which has no purchase of its own, shows vehicle 15
/// like slot 15, since both share buy button 14.
/// </summary>
public static class ConcessionariaScene
{
    public const string Name = "Concessionaria";
    /// <summary>
    /// Sizes the buy buttons, warnings, display array and prices. The price assignments and the
    /// purchase list in BuildShop, and the 14 in VehicleForIndex, are written out by hand, so
    /// changing this number alone does not extend them.
    /// </summary>
    public const int Slots = 15;

    /// <summary>Where the rim on display turns, up and to the left of the vehicle.</summary>
    private static readonly Vector3 RimStand = new(-5.2f, 2.6f, 0.8f);

    /// <summary>
    /// Nothing is built until the caller enumerates, and each step runs only when the next value is
    /// asked for. The yielded values rise to 1 at the end, so a caller that stops early leaves the
    /// scene without its later stages.
    /// </summary>
    public static IEnumerable<float> Build(World world)
    {
        SceneKit.GameState(world);
        SoundBed.MenuMusic(world);
        SceneKit.Camera(world, new Vector3(0.5f, 2.8f, 9.5f), new Vector3(0.8f, 0.9f, 0f), 50f).ClearColor = new Color(0.16f, 0.18f, 0.22f);
        SceneKit.Sun(world, 55f, 200f);
        BuildHall(world);
        yield return 0.3f;

        SceneObject pivot = Showcase.Turntable(world, "Plataforma", Vector3.Zero);
        // ToArray runs the factory once per model. Left as a lazy query, each later enumeration
        // would build another set of vehicles. The position in the array is the vehicle number
        // that VehicleForIndex returns, so the order must stay.
        SceneObject[] models = Enumerable.Range(0, VehicleModels.Count).Select(n =>
        {
            SceneObject model = VehicleModels.Build(world, n, pivot);
            model.SetActive(false);
            return model;
        }).ToArray();
        yield return 0.7f;

        SceneObject canvas = UiFactory.Canvas(world);
        MoneyHud.Build(world, canvas);
        Aviso aviso = Aviso.Build(world, canvas, UiFactory.Top, new Vector2(0, 70));
        BuildShop(world, canvas, models, aviso);
        BuildRimCarousel(world, canvas);
        OptionsScreens.BuildPauseMenu(world, canvas.GetComponent<Canvas>()!);
        yield return 1f;
    }

    /// <summary>Vehicle shown for an index of the showroom: sale view 2k and start view 2k + 1 show the same model.</summary>
    public static int VehicleForIndex(int index)
    {
        // Integer division pairs the views: 26 and 27 both give slot 13 and so vehicle 14. Indices
        // 0 and 1 are raised to slot 1 and give vehicle 2, like 2 and 3. Indices 28 to 31 give
        // slots 14 and 15, both vehicle 15; anything higher is held at slot 15. The result is
        // therefore 2 to 15, and the models array must reach at least index 15.
        int slot = Math.Clamp(index / 2, 1, Slots);
        return slot >= 14 ? 15 : slot + 1;
    }

    private static void BuildHall(World world)
    {
        var floor = new Material("PisoLoja", new Color(0.82f, 0.82f, 0.84f));
        var wall = new Material("ParedeLoja", new Color(0.24f, 0.28f, 0.36f));
        var stripe = new Material("Faixa", new Color(0.95f, 0.6f, 0.1f)) { Emission = new Color(0.3f, 0.18f, 0.02f) };
        SceneKit.Box(world, "Piso", new Vector3(0, -0.05f, 0), new Vector3(40, 0.1f, 40), floor);
        SceneKit.Box(world, "Fundo", new Vector3(0, 4f, -8f), new Vector3(40, 8f, 0.4f), wall);
        SceneKit.Box(world, "Faixa", new Vector3(0, 5.5f, -7.7f), new Vector3(40, 0.4f, 0.2f), stripe);
        SceneKit.Box(world, "Lateral", new Vector3(-12f, 4f, 0), new Vector3(0.4f, 8f, 40), wall);
        // The height is 2.6 - 0.5 = 2.1 and the centre is half of that, 1.05, so the pedestal
        // stands on the floor's top at zero and ends half a metre below the rim's centre. Moving
        // RimStand moves both together.
        SceneKit.Cylinder(world, "Pedestal", new Vector3(RimStand.X, (RimStand.Y - 0.5f) / 2f, RimStand.Z), 0.3f, RimStand.Y - 0.5f, Showcase.RingMaterial);
    }

    private static void BuildShop(World world, SceneObject canvas, SceneObject[] models, Aviso aviso)
    {
        SceneObject counter = world.CreateObject("Contador");
        var clicks = counter.AddComponent<ButtonClickSelecionCar>();
        var loader = counter.AddComponent<LevelLoader>();

        // The shop's controls hang from this one group, so switching it off hides them together.
        SceneObject shop = UiFactory.Group(world, canvas, "Loja", UiFactory.TopLeft, Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        (UiImage card, UiText name, UiText price) = ShowroomUi.PriceCard(world, shop, 0f);

        var arrowSize = new Vector2(72, 110);
        UiButton previous = UiFactory.Button(world, shop, "Anterior", "<", UiFactory.Left, new Vector2(40, 70), arrowSize, ButtonRole.Secondary, UiStyle.SymbolText);
        UiButton next = UiFactory.Button(world, shop, "Proximo", ">", UiFactory.Right, new Vector2(-40, 70), arrowSize, ButtonRole.Secondary, UiStyle.SymbolText);
        previous.OnClick.AddListener(clicks.ClickMenos);
        next.OnClick.AddListener(clicks.Click);

        // One extra entry lets a button's index equal its slot number, with slots counted from 1.
        var buyButtons = new SceneObject[Slots + 1];
        for (int k = 0; k <= Slots; k++)
        {
            // The buttons lie on the same spot of the card, so no more than one should be active
            // at a time; they all start hidden.
            buyButtons[k] = UiFactory.Button(world, card.SceneObject, "Comprar" + k, "Comprar", UiFactory.Bottom, new Vector2(0, -16), new Vector2(260, 52),
                ButtonRole.Primary, UiStyle.HeadingText).SceneObject;
            buyButtons[k].SetActive(false);
        }
        UiButton start = UiFactory.Button(world, shop, "Comecar", "Ver na cidade", UiFactory.BottomRight, new Vector2(-24, -24), new Vector2(240, 52),
            ButtonRole.Primary);
        start.SceneObject.SetActive(false);

        SceneObject[] warnings = ShowroomUi.MoneyWarnings(world, shop, Slots);

        SceneObject bought = BuildBoughtPanel(world, canvas, loader, shop);
        // Two views for each slot from 0 to 15 make 32 entries, the last being index 31. Several
        // entries refer to the same model object, so hiding one entry's model also hides it for
        // the others that share it.
        var display = new SceneObject[2 * Slots + 2];
        for (int index = 0; index < display.Length; index++) display[index] = models[VehicleForIndex(index)];
        // Prices are indexed by slot, not by vehicle: prices[1] is vehicle 2's, and prices[14] and
        // prices[15] are both vehicle 15's. Going through VehicleForIndex keeps the price in step
        // with the model on show.
        float[] prices = Enumerable.Range(0, Slots + 1).Select(k => VehicleModels.Info(k == 0 ? 0 : VehicleForIndex(2 * k)).Price).ToArray();

        SelectionCar selection = shop.AddComponent<SelectionCar>(s =>
        {
            s.BotaoProximo = next.SceneObject;
            s.BotaoAnterior = previous.SceneObject;
            s.Veiculos = display;
            s.BotoesComprar = buyButtons;
            s.DinheiroInsuficiente = warnings;
            s.ValorCarros1 = prices[1]; s.ValorCarros2 = prices[2]; s.ValorCarros3 = prices[3]; s.ValorCarros4 = prices[4];
            s.ValorCarros5 = prices[5]; s.ValorCarros6 = prices[6]; s.ValorCarros7 = prices[7]; s.ValorCarros8 = prices[8];
            s.ValorCarros9 = prices[9]; s.ValorCarros10 = prices[10]; s.ValorCarros11 = prices[11]; s.ValorCarros12 = prices[12];
            s.ValorCarros13 = prices[13]; s.ValorCarros14 = prices[14]; s.ValorCarros15 = prices[15];
            s.BotaoComeçar = start.SceneObject;
            // This is 30, the index of the last slot's sale view, and not the length of the
            // display array, which is 32.
            s.QuantidadeVeiculos = 2 * Slots;
            s.ValorVeiculos = price;
            s.Loadings = new[] { shop };
            // Every slot points to the same bought panel, because the panel does not depend on
            // which vehicle was chosen.
            s.VeiculosCena = Enumerable.Range(0, Slots).Select(_ => bought).ToArray();
            s.PRONTO = new[] { bought };
        });
        // Ordered by slot: position 0 belongs to button 1 and buys vehicle 2, position 12 to
        // button 13 and buys vehicle 14. Inserting or reordering an entry would make buttons sell
        // a vehicle other than the one shown.
        Action[] purchases =
        {
            selection.ComprarVeiculo2, selection.ComprarVeiculo3, selection.ComprarVeiculo4, selection.ComprarVeiculo5, selection.ComprarVeiculo6,
            selection.ComprarVeiculo7, selection.ComprarVeiculo8, selection.ComprarVeiculo9, selection.ComprarVeiculo10, selection.ComprarVeiculo11,
            selection.ComprarVeiculo12, selection.ComprarVeiculo13, selection.ComprarVeiculo14,
        };
        // A purchase that goes through says so and brings up what the start button would: the vehicle waits in the city.
        Action showBought = () => bought.SetActive(true);
        for (int k = 1; k <= 13; k++) buyButtons[k].GetComponent<UiButton>()!.OnClick.AddListener(Purchase.Announced(purchases[k - 1], aviso, showBought));
        // Wired apart from the loop because the numbering jumps here: button 14 buys vehicle 15,
        // where the k + 1 pattern would give the same number only by extending the list with a
        // different method.
        buyButtons[14].GetComponent<UiButton>()!.OnClick.AddListener(Purchase.Announced(selection.ComprarVeiculo15, aviso, showBought));
        shop.AddComponent<CompradoNaLoja>(c => c.Botoes = buyButtons.Select(b => b.GetComponent<UiButton>()!).ToArray());

        shop.AddComponent<NomeConcessionaria>(n => n.Nome = name);
        // The shop opens from the main menu, so its way back leads there; the city is "Ir para a cidade" after a purchase.
        var back = counter.AddComponent<Menu>();
        UiFactory.Button(world, shop, "Voltar", "Voltar", UiFactory.TopLeft, new Vector2(16, 16), new Vector2(140, 48))
            .OnClick.AddListener(() => back.ChangeScene(MenuScene.Name));
    }

    /// <summary>
    /// What a purchase and the start button bring up: the vehicle waits in the city's garage, and
    /// how to reach it there (<see cref="VeiculoNaGaragem"/>).
    /// </summary>
    private static SceneObject BuildBoughtPanel(World world, SceneObject canvas, LevelLoader loader, SceneObject shop)
    {
        // Parented to the canvas and not to the shop, so the panel can stay visible while the shop
        // group is hidden.
        UiImage panel = UiFactory.Panel(world, canvas, "Comprado", UiFactory.Center, Vector2.Zero, new Vector2(760, 170), MoneyHud.PanelColor, 16f);
        UiText text = UiFactory.Text(world, panel.SceneObject, "Texto", "", UiFactory.Top, new Vector2(0, 14), new Vector2(740, 72), fontSize: UiStyle.ButtonText);
        UiFactory.Button(world, panel.SceneObject, "IrCidade", "Ir para a cidade", UiFactory.Bottom, new Vector2(0, -16), new Vector2(280, 52), ButtonRole.Primary, UiStyle.HeadingText)
            .OnClick.AddListener(() => loader.LoadLevel(LoadingScreen.CityLoadingScene));
        panel.SceneObject.SetActive(false);
        panel.SceneObject.AddComponent<VeiculoNaGaragem>(v =>
        {
            v.Texto = text;
            v.Loja = shop;
        });
        return panel.SceneObject;
    }

    private static void BuildRimCarousel(World world, SceneObject canvas)
    {
        Color[] finishes = { new(0.85f, 0.85f, 0.88f), new(0.95f, 0.75f, 0.2f), new(0.1f, 0.1f, 0.12f), new(0.85f, 0.15f, 0.12f), new(0.2f, 0.45f, 0.9f) };
        // Each template holds a recipe, and its rim is built only when the template is invoked.
        // The finish and index are the lambda's own parameters, so every recipe keeps its own
        // pair: the first has 5 spokes, the fifth has 9.
        var templates = finishes.Select((color, i) => new Template("Roda" + i, w => Rim(w, color, 5 + i))).ToList();
        UiImage strip = UiFactory.Panel(world, canvas, "RodasPainel", UiFactory.TopLeft, new Vector2(120, 96), new Vector2(280, 60), MoneyHud.PanelColor, 12f);
        UiFactory.Text(world, strip.SceneObject, "RodasTitulo", "Rodas", UiFactory.Center, Vector2.Zero, new Vector2(140, 40), fontSize: UiStyle.HeadingText);
        // The arrows sit on the strip, at its ends.
        UiButton previous = UiFactory.Button(world, strip.SceneObject, "RodaAnterior", "<", UiFactory.Left, new Vector2(4, 0), new Vector2(60, 52), ButtonRole.Secondary, UiStyle.HeadingText);
        UiButton next = UiFactory.Button(world, strip.SceneObject, "RodaProxima", ">", UiFactory.Right, new Vector2(-4, 0), new Vector2(60, 52), ButtonRole.Secondary, UiStyle.HeadingText);
        world.CreateObject("Carrossel").AddComponent<selecao>(c =>
        {
            c._myTemplates = templates;
            c._nextButton = next;
            c._previousButton = previous;
        });
    }

    /// <summary>A rim on the pedestal: the copy's root stands at the world origin, so the visible part is offset to the pedestal.</summary>
    private static SceneObject Rim(World world, Color finish, int spokes)
    {
        var metal = new Material("Aro", finish);
        var tyre = new Material("Pneu", new Color(0.08f, 0.08f, 0.09f));
        SceneObject root = world.CreateObject("Roda");
        SceneObject wheel = world.CreateObject("Peca", root);
        // The offset and the spin go on this child, leaving the root at the origin; the tyre, rim
        // and spokes follow because they are its children.
        wheel.Transform.LocalPosition = RimStand;
        wheel.AddComponent<RotacaoCarro>(r => r.velocidade = 4f);
        SceneObject tyreObj = SceneKit.Cylinder(world, "Pneu", Vector3.Zero, 1.1f, 0.4f, tyre, wheel);
        tyreObj.Transform.LocalRotation = Rotations.Euler(90, 0, 0);
        // Slightly deeper than the tyre and shifted forward, the rim's front face lies at 0.02 +
        // 0.21 = 0.23 against the tyre's 0.2, so the metal shows in front of the rubber.
        SceneObject rimObj = SceneKit.Cylinder(world, "Aro", new Vector3(0, 0, 0.02f), 0.78f, 0.42f, metal, wheel);
        rimObj.Transform.LocalRotation = Rotations.Euler(90, 0, 0);
        for (int i = 0; i < spokes; i++)
        {
            SceneObject spoke = SceneKit.Box(world, "Raio" + i, new Vector3(0, 0, 0.22f), new Vector3(0.08f, 0.7f, 0.04f), metal, wheel);
            // Each spoke is a bar right across the centre, so the bars are spread over half a
            // turn: five stand at 0, 36, 72, 108 and 144 degrees. Spreading them over a full turn
            // would lay bars on top of each other for even counts, such as 0 and 180 degrees with
            // six.
            spoke.Transform.LocalRotation = Rotations.Euler(0, 0, i * 180f / spokes);
        }
        return root;
    }
}
