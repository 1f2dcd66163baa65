using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>The interface pieces both showrooms (the dealership and the city's garage) show alike.</summary>
internal static class ShowroomUi
{
    /// <summary>The card at the bottom of the screen with the vehicle's name and price; the showroom puts its buttons on it.</summary>
    public static (UiImage Card, UiText Name, UiText Price) PriceCard(World world, SceneObject parent, float x)
    {
        UiImage card = UiFactory.Panel(world, parent, "Cartao", UiFactory.Bottom, new Vector2(x, -20), new Vector2(620, 172), MoneyHud.PanelColor, 16f);
        UiText name = UiFactory.Text(world, card.SceneObject, "Nome", "", UiFactory.Top, new Vector2(0, 12), new Vector2(560, 40), fontSize: UiStyle.TitleText);
        UiFactory.Text(world, card.SceneObject, "Moeda", "R$", UiFactory.Top, new Vector2(-124, 58), new Vector2(60, 36), fontSize: UiStyle.HeadingText,
            alignment: TextAlignment.Right, color: MoneyHud.MoneyColor);
        UiText price = UiFactory.Text(world, card.SceneObject, "Preco", "", UiFactory.Top, new Vector2(40, 58), new Vector2(260, 36), fontSize: UiStyle.TitleText,
            alignment: TextAlignment.Left, color: MoneyHud.MoneyColor);
        return (card, name, price);
    }

    /// <summary>One hidden "Dinheiro insuficiente" message a vehicle, each shown for a moment by its own script.</summary>
    public static SceneObject[] MoneyWarnings(World world, SceneObject parent, int count)
    {
        var warnings = new SceneObject[count];
        for (int n = 0; n < warnings.Length; n++)
        {
            UiImage warning = UiFactory.Panel(world, parent, "DinheiroInsuficiente" + n, UiFactory.Center, new Vector2(0, -180), new Vector2(420, 64),
                GarageShowroom.WarningColor, 12f);
            UiFactory.Text(world, warning.SceneObject, "Texto", "Dinheiro insuficiente", UiFactory.Center, Vector2.Zero, new Vector2(400, 56), fontSize: UiStyle.TitleText);
            warning.SceneObject.AddComponent<MensagemTemporaria>();
            warning.SceneObject.SetActive(false);
            warnings[n] = warning.SceneObject;
        }
        return warnings;
    }
}
