/*
 * Builds the garage part of the city scene and wires it to the components that run it. Build makes
 * two objects per vehicle, a display model on the turntable and a drivable one at the exit, then
 * two interface groups, one for choosing and one for driving. BuildInterface passes all of these
 * to a single SeleçaoCarros component and connects the buttons to it. The arrays of models,
 * drivable vehicles and prices share one index, so vehicle n must be entry n in each. Everything
 * that belongs to driving starts hidden or disabled.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The garage of the city: the sixteen vehicles on a turntable with their prices, buy and
/// drive buttons, and the drivable vehicles that the drive button brings out.
/// </summary>
public static class GarageShowroom
{
    /// <summary>
    /// Also the background of the menu's failed-site message, so a change here shows in both
    /// scenes.
    /// </summary>
    public static readonly Color WarningColor = new(0.75f, 0.12f, 0.1f, 0.95f);

    /// <summary>What the rest of the city scene needs from the garage.</summary>
    public sealed record Parts(SeleçaoCarros Showroom, SceneObject GarageUi, SceneObject DrivingUi, SceneObject[] DrivableVehicles, ChaseCamera Camera);

    /// <summary>
    /// The garage's showroom and the drivable vehicles, waiting hidden at <paramref name="exitPosition"/>.
    /// The camera keeps its showroom view until a vehicle is brought out, which hands it to the
    /// chase camera put on it here.
    /// </summary>
    public static Parts Build(World world, SceneObject canvas, Camera camera, Vector3 turntablePosition, Vector3 exitPosition, Quaternion exitRotation,
        Aviso? aviso = null)
    {
        SceneObject pivot = Showcase.Turntable(world, "PlataformaGaragem", turntablePosition);
        // Added disabled so the camera keeps its showroom view. This one instance is shared by the
        // look sensitivity and by every drivable vehicle's controller, and is returned in Parts.
        ChaseCamera chase = camera.SceneObject.AddComponent<ChaseCamera>(c => c.Enabled = false);
        camera.SceneObject.AddComponent<SteppedMotion>(m => m.Enabled = false);
        camera.SceneObject.AddComponent<LookSensitivity>(l => l.Camera = chase);
        var models = new SceneObject[VehicleModels.Count];
        var drivable = new SceneObject[VehicleModels.Count];
        // One pass fills both arrays, which keeps a display model and its drivable twin at the
        // same index.
        for (int n = 0; n < VehicleModels.Count; n++)
        {
            models[n] = VehicleModels.Build(world, n, pivot);
            // Every model starts hidden, the first included, so which one appears is left to the
            // showroom component that receives the array.
            models[n].SetActive(false);
            drivable[n] = DrivableVehicle.Build(world, n, exitPosition, exitRotation);
            drivable[n].Name = "Dirigivel" + n;
            // Requires DrivableVehicle.Build to have put a VehicleController on the object;
            // without one this throws while the scene is being built.
            drivable[n].GetComponent<VehicleController>()!.Camera = chase;
            drivable[n].AddComponent<VehicleRecovery>();
            // Hidden last, once its parts are in place. All the vehicles wait at the same exit
            // position, so showing two at once would put one inside the other.
            drivable[n].SetActive(false);
        }

        SceneObject garageUi = UiFactory.Group(world, canvas, "InterfaceGaragem", UiFactory.TopLeft, Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        SceneObject drivingUi = UiFactory.Group(world, canvas, "InterfaceDirecao", UiFactory.TopLeft, Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        // Takes the controllers of all the vehicles in index order, so the one readout is built
        // once and not again for each vehicle.
        SpeedReadout.Build(world, drivingUi, drivable.Select(v => v.GetComponent<VehicleController>()!).ToArray());
        drivingUi.SetActive(false);

        SeleçaoCarros showroom = BuildInterface(world, garageUi, models, drivable, drivingUi, aviso);
        return new Parts(showroom, garageUi, drivingUi, drivable, chase);
    }

    /// <summary>
    /// Creates the widgets first, then the showroom component that refers to them, and only then
    /// the listeners that call the showroom.
    /// </summary>
    private static SeleçaoCarros BuildInterface(World world, SceneObject ui, SceneObject[] models, SceneObject[] drivable, SceneObject drivingUi, Aviso? aviso)
    {
        (UiImage card, UiText name, UiText price) = ShowroomUi.PriceCard(world, ui, 200f);

        // Buy and drive come out of the same helper with the same place and size on the price
        // card, so only one of them should be visible at a time.
        UiButton buy = FacedButton(world, card.SceneObject, "Comprar", "Comprar");
        UiButton drive = FacedButton(world, card.SceneObject, "Dirigir", "Dirigir");

        var arrowSize = new Vector2(72, 110);
        UiButton previous = UiFactory.Button(world, ui, "Anterior", "<", UiFactory.Left, new Vector2(40, 0), arrowSize, ButtonRole.Secondary, UiStyle.SymbolText);
        UiButton next = UiFactory.Button(world, ui, "Proximo", ">", UiFactory.Right, new Vector2(-40, 0), arrowSize, ButtonRole.Secondary, UiStyle.SymbolText);

        SceneObject[] warnings = ShowroomUi.MoneyWarnings(world, ui, VehicleModels.Count);

        // Lives on its own object, outside both interface groups, so the two Menu buttons can
        // share it whichever group is hidden.
        var actions = world.CreateObject("AcoesGaragem").AddComponent<Menu>();
        UiFactory.Button(world, ui, "Menu", "Menu", UiFactory.TopLeft, new Vector2(16, 16), new Vector2(120, 48))
            .OnClick.AddListener(() => actions.ChangeScene(MenuScene.Name));
        // A second Menu button is needed because the first is a child of the garage interface and
        // disappears with it.
        UiFactory.Button(world, drivingUi, "MenuDirecao", "Menu", UiFactory.TopLeft, new Vector2(16, 16), new Vector2(120, 48))
            .OnClick.AddListener(() => actions.ChangeScene(MenuScene.Name));

        SeleçaoCarros showroom = ui.AddComponent<SeleçaoCarros>(s =>
        {
            s.BotaoProximo = next.SceneObject;
            s.BotaoAnterior = previous.SceneObject;
            s.Veiculos = models;
            // Prices are read by index from the same table as the models, so entry n is the price
            // of model n.
            s.ValorVeiculos = Enumerable.Range(0, VehicleModels.Count).Select(n => VehicleModels.Info(n).Price).ToArray();
            s.DinheiroInsuficiente = warnings;
            // Receives the button's image and not its object: hiding the image is what hides the
            // button.
            s.BotaoComprar = buy.Graphic;
            s.BotaoComeçar = drive.Graphic;
            s.ValorVeiculosUI = price;
            // Holds the last valid index, not the count: 16 vehicles give 15.
            s.QuantidadeVeiculos = VehicleModels.Count - 1;
            s.Loadings = new[] { ui };
            s.VeiculosCena = drivable;
            s.PRONTO = new[] { drivingUi };
        });
        // Built after the showroom because its "Sim" button calls it; the showroom in turn gets a
        // callback that only opens the question and erases nothing.
        SceneObject question = ForgetQuestion(world, ui, showroom);
        showroom.ConfirmarEsquecer = () => question.SetActive(true);
        // The purchase is wrapped together with the optional notice, which may be null here
        // because Build defaults it to null.
        buy.OnClick.AddListener(Purchase.Announced(showroom.Comprar1, aviso));
        next.OnClick.AddListener(showroom.Proximo);
        previous.OnClick.AddListener(showroom.Anterior);
        ui.AddComponent<NomeVeiculo>(v =>
        {
            v.Nome = name;
            v.BotaoAnterior = previous.SceneObject;
        });
        return showroom;
    }

    /// <summary>"Esquecer todas as compras?" over the showroom, which "b" opens: "Sim" forgets them, "Não" keeps them; either closes it.</summary>
    private static SceneObject ForgetQuestion(World world, SceneObject ui, SeleçaoCarros showroom)
    {
        UiImage panel = UiFactory.Panel(world, ui, "PerguntaEsquecer", UiFactory.Center, new Vector2(0, -60), new Vector2(440, 150), QuestionColor, 14f);
        SceneObject question = panel.SceneObject;
        UiFactory.Text(world, question, "Texto", "Esquecer todas as compras?", UiFactory.Top, new Vector2(0, 14), new Vector2(420, 44), fontSize: UiStyle.HeadingText);
        UiButton yes = UiFactory.Button(world, question, "Sim", "Sim", UiFactory.Bottom, new Vector2(-100, -18), new Vector2(170, 54), ButtonRole.Danger, UiStyle.HeadingText);
        UiButton no = UiFactory.Button(world, question, "Nao", "Não", UiFactory.Bottom, new Vector2(100, -18), new Vector2(170, 54), ButtonRole.Secondary, UiStyle.HeadingText);
        no.IsCancel = true;
        // Purchases are forgotten only on this path, and the panel is then hidden, not destroyed,
        // so it can be opened again.
        yes.OnClick.AddListener(() =>
        {
            showroom.EsquecerCompras();
            question.SetActive(false);
        });
        no.OnClick.AddListener(() => question.SetActive(false));
        // Starts hidden; only the showroom's ConfirmarEsquecer callback shows it.
        question.SetActive(false);
        return question;
    }

    private static readonly Color QuestionColor = new(0.07f, 0.08f, 0.11f, 0.97f);

    /// <summary>A button whose face is an image, so hiding the image hides the button (buy and drive share a place).</summary>
    private static UiButton FacedButton(World world, SceneObject parent, string name, string label)
    {
        // The position is fixed here instead of being a parameter, which is what makes the two
        // buttons coincide.
        SceneObject obj = UiFactory.Group(world, parent, name, UiFactory.Bottom, new Vector2(0, -16), new Vector2(260, 52));
        obj.AddComponent<UiImage>(i =>
        {
            i.Color = UiStyle.Primary;
            i.CornerRadius = UiStyle.ButtonCorner;
        });
        return obj.AddComponent<UiButton>(b =>
        {
            b.Label = label;
            b.FontSize = UiStyle.HeadingText;
            UiStyle.Apply(b, ButtonRole.Primary);
        });
    }
}
