using CityDrive.Game;

namespace CityDrive.Content;

/// <summary>A showroom's buy button that says when the purchase went through.</summary>
public static class Purchase
{
    public const string BoughtMessage = "Comprado";

    /// <summary>
    /// <paramref name="buy"/>, then "Comprado" with the purchase's chime and <paramref name="then"/> when it took the money.
    /// A failed purchase says nothing here: the showroom shows its own "Dinheiro insuficiente".
    /// </summary>
    public static Action Announced(Action buy, Aviso? aviso, Action? then = null) => () =>
    {
        float before = DataGame.Result;
        buy();
        if (!(DataGame.Result < before)) return;
        aviso?.Mostrar(BoughtMessage, Aviso.GoodColour);
        aviso?.World.InterfaceSounds.Play(FeedbackSounds.Purchase);
        then?.Invoke();
    };
}
