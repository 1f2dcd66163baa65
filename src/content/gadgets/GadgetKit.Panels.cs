using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

public static partial class GadgetKit
{
    // Names of the column's widgets; the six door buttons' names are the ones their scripts look up.
    public const string PanelsName = "PaineisVeiculo";
    public const string DoorsPanelName = "PainelPortas";
    public const string ToggleName = "Acessorios";
    public const string AccessoriesName = "PainelAcessorios";
    public const string FoldingName = "PaineisRecolhiveis";
    public const string HeightSliderName = "Altura";
    public const string MufflerButtonName = "Abafador";
    public const string StopButtonName = "Parar";

    /// <summary>The door buttons by the names the six door scripts look up, with their labels, laid out as the parts sit on the vehicle.</summary>
    public static IReadOnlyList<(string Name, string Label)> DoorButtons { get; } = new[]
    {
        ("PORTAESQUERDO", "Porta E"), ("CAPO1", "Capô"), ("PORTADIREITO", "Porta D"),
        ("PORTAATRASESQUERDO", "Trás E"), ("PortaMala", "Porta-malas"), ("PORTAATRASDIREITO1", "Trás D"),
    };

    public static string DanceButtonName(int dance) => "Danca" + dance;

    // The column runs from under the money label to above the speed readout in the bottom-right corner.
    private const float Width = 300f;
    private const float ToggleHeight = 38f;
    private const float ColumnHeight = 496f;
    private const float Margin = 14f;
    private const float Gap = 8f;
    private const float Inner = Width - 2f * Margin;

    private static readonly Color PanelColor = new(0.06f, 0.08f, 0.11f, 0.8f);
    private static readonly Color HintColor = new(0.8f, 0.84f, 0.9f);

    private static readonly Action<Danca>[] DanceCalls =
    {
        d => d.danca1(), d => d.danca2(), d => d.danca3(), d => d.danca4(), d => d.danca5(),
        d => d.danca6(), d => d.danca7(), d => d.danca8(), d => d.danca9(),
    };

    /// <summary>
    /// The gadget panels in a column at the right of the driving interface, between the money
    /// label and the speed readout: the "Acessórios" button on top, and under it, folded away
    /// until that button opens them, the door buttons, the height slider, the muffler, the lamp
    /// keys, the dances and "Parar". Returns the column; <see cref="Equip"/> takes it to find the
    /// slider and the muffler.
    /// </summary>
    /// <remarks>
    /// Folding switches the widgets off rather than hiding their objects: the door scripts of a
    /// vehicle started while the column is folded still find their buttons by name. The dance
    /// buttons drive whichever vehicle is active when pressed.
    /// </remarks>
    public static SceneObject BuildPanels(World world, SceneObject drivingUi)
    {
        SceneObject column = UiFactory.Group(world, drivingUi, PanelsName, UiFactory.TopRight, new Vector2(-16, 84), new Vector2(Width, ColumnHeight));
        SceneObject folding = UiFactory.Group(world, column, FoldingName, UiFactory.TopLeft, new Vector2(0, ToggleHeight + Gap), new Vector2(Width, ColumnHeight - ToggleHeight - Gap));

        SceneObject doors = UiFactory.Panel(world, folding, DoorsPanelName, UiFactory.TopLeft, Vector2.Zero, new Vector2(Width, 124), PanelColor).SceneObject;
        Label(world, doors, "Portas", new Vector2(Margin, 6), Inner);
        // Each door's button where the door is on the car; the middle of the back row is wider,
        // for "Porta-malas", and the gaps narrower than elsewhere, so every name fits.
        const float doorGap = 6f;
        float[][] columns = { new[] { 80f, Inner - 160f - 2f * doorGap, 80f }, new[] { 68f, Inner - 136f - 2f * doorGap, 68f } };
        for (int i = 0; i < DoorButtons.Count; i++)
        {
            (string name, string label) = DoorButtons[i];
            int row = i / 3, col = i % 3;
            float[] widths = columns[row];
            float x = Margin + widths.Take(col).Sum() + col * doorGap;
            UiFactory.Button(world, doors, name, label, UiFactory.TopLeft, new Vector2(x, 34 + row * 44), new Vector2(widths[col], 38), ButtonRole.Secondary, UiStyle.SmallText);
        }

        SceneObject accessories = UiFactory.Panel(world, folding, AccessoriesName, UiFactory.TopLeft, new Vector2(0, 132), new Vector2(Width, 350), PanelColor).SceneObject;
        UiElement[] folded = Array.Empty<UiElement>();
        UiFactory.Button(world, column, ToggleName, "Acessórios", UiFactory.TopLeft, Vector2.Zero, new Vector2(Width, ToggleHeight), ButtonRole.Secondary, UiStyle.BodyText)
            .OnClick.AddListener(() => UiFactory.Show(folded, !folded[0].Enabled));

        Label(world, accessories, "Suspensão", new Vector2(Margin, 8), 112f);
        UiFactory.Slider(world, accessories, HeightSliderName, UiFactory.TopLeft, new Vector2(134, 12), new Vector2(Width - 134 - Margin, 22), HeightMin, HeightMax, 0f);
        UiFactory.Button(world, accessories, MufflerButtonName, "Abafador", UiFactory.TopLeft, new Vector2(Margin, 46), new Vector2(Inner, 36), ButtonRole.Secondary, UiStyle.BodyText);
        UiFactory.Text(world, accessories, "TeclasLuzes", "Setas Q / E    Faróis L    Freio S", UiFactory.TopLeft, new Vector2(Margin, 88), new Vector2(Inner, 22),
            UiStyle.SmallText, TextAlignment.Center, HintColor);

        Label(world, accessories, "Danças", new Vector2(Margin, 114), Inner);
        // Two to a row, so every dance's name fits its button; "Parar" closes the grid.
        float danceWidth = (Inner - Gap) / 2f;
        Vector2 Cell(int i) => new(Margin + i % 2 * (danceWidth + Gap), 142 + i / 2 * 40);
        for (int i = 0; i < DanceCalls.Length; i++)
        {
            Action<Danca> dance = DanceCalls[i];
            UiFactory.Button(world, accessories, DanceButtonName(i + 1), DanceControllers.Names[i], UiFactory.TopLeft, Cell(i), new Vector2(danceWidth, 34), ButtonRole.Secondary, UiStyle.SmallText)
                .OnClick.AddListener(() => ActiveDance(world, dance));
        }
        UiFactory.Button(world, accessories, StopButtonName, "Parar", UiFactory.TopLeft, Cell(DanceCalls.Length), new Vector2(danceWidth, 34), ButtonRole.Danger, UiStyle.BodyText)
            .OnClick.AddListener(() => ActiveDance(world, d => d.Close()));
        folded = folding.GetComponentsInChildren<UiElement>(includeInactive: true);
        UiFactory.Show(folded, false);
        return column;
    }

    private static void ActiveDance(World world, Action<Danca> dance)
    {
        if (world.FindObjectOfType<Danca>() is { } danca) dance(danca);
    }

    private static void Label(World world, SceneObject panel, string text, Vector2 at, float width) =>
        UiFactory.Text(world, panel, "Titulo" + text, text, UiFactory.TopLeft, at, new Vector2(width, 26), UiStyle.BodyText, TextAlignment.Left);
}
