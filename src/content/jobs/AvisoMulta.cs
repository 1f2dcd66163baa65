using System.Globalization;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>Tells the player of a fine for a red light: the message, a short buzz among the interface's sounds and the statistics.</summary>
public sealed class AvisoMulta : ScriptComponent
{
    public Aviso? Aviso;

    public static string Mensagem(float amount) => string.Format(CultureInfo.CurrentCulture, "Multa: sinal vermelho −{0:C0}", amount);

    public void Multar(float amount)
    {
        Aviso?.Mostrar(Mensagem(amount), Aviso.BadColour);
        World.InterfaceSounds.Play(FineBuzz.Clip);
        World.Services.Stats.Fined(amount);
    }
}
