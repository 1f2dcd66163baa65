using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>The money label at the top right of the screen, driven by <see cref="Dinheiro"/>, red while the money is below zero.</summary>
public static class MoneyHud
{
    public static readonly Color PanelColor = new(0.06f, 0.08f, 0.11f, 0.82f);
    public static readonly Color MoneyColor = new(0.45f, 0.95f, 0.45f);
    public static readonly Color DebtColor = new(1f, 0.35f, 0.3f);

    public static Dinheiro Build(World world, SceneObject canvas)
    {
        UiImage panel = UiFactory.Panel(world, canvas, "PainelDinheiro", UiFactory.TopRight, new Vector2(-16, 16), new Vector2(300, 56), PanelColor);
        UiText label = UiFactory.Text(world, panel.SceneObject, "TextoDinheiro", "", UiFactory.Center, Vector2.Zero, new Vector2(280, 50),
            fontSize: UiStyle.TitleText, alignment: TextAlignment.Right, color: MoneyColor);
        panel.SceneObject.AddComponent<CorDoDinheiro>(c => c.Texto = label);
        return panel.SceneObject.AddComponent<Dinheiro>(d => d.MoneyUI = label);
    }
}
