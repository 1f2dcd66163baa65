/*
 * Holds the Portuguese ad wording as one static value, which GameContent.Install assigns to the
 * world's ad texts, so worlds booted in one process share the same instance.
 */
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>What the game's simulated ads say: their labels and the city's made-up advertisers.</summary>
public static class AdCopy
{
    /// <summary>
    /// The five labels are positional strings, so swapping two still compiles but shows the wrong
    /// words. The {0} is literal text here, not interpolation: it has to survive translation as the
    /// slot for the seconds.
    /// </summary>
    public static readonly AdTexts Portuguese = new("Anúncio", "Fechar", "Saiba mais", "Recompensa em {0} s", "Recompensa recebida!",
    [
        new AdCreative("Pneus Relâmpago", "Troque 4 pneus, pague 3!", "Rua das Oficinas, 120. Só esta semana.",
            new Color(0.95f, 0.42f, 0.08f), new Color(1f, 0.9f, 0.2f), "carros"),
        new AdCreative("Lava-Rápido Bolhas", "Seu carro brilhando em 10 minutos", "Lavagem completa com cera por R$ 39",
            new Color(0.05f, 0.62f, 0.82f), new Color(0.85f, 1f, 1f), "carros"),
        new AdCreative("Pizza Turbo", "Entrega em 20 minutos ou é grátis", "Peça agora: a pizza mais rápida da cidade",
            new Color(0.82f, 0.12f, 0.16f), new Color(1f, 0.85f, 0.25f), "comida"),
        new AdCreative("Posto Estrela", "Abasteceu, ganhou um café", "Posto Estrela: aberto 24 horas",
            new Color(0.1f, 0.6f, 0.3f), new Color(1f, 0.95f, 0.55f), "carros"),
        new AdCreative("Seguro Tranquilo", "Seguro auto a partir de R$ 29 por mês", "Faça a cotação em 2 minutos",
            new Color(0.45f, 0.2f, 0.7f), new Color(1f, 0.72f, 0.9f), "seguros"),
    ]);
}
