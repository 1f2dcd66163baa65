namespace CityDrive.Platform;

/// <summary>One of the made-up advertisers the simulated SDK serves, with what its ad says and its colours.</summary>
internal sealed record AdCreative(string Advertiser, string Headline, string Body, Color Background, Color Accent, string Topic)
{
    public static readonly IReadOnlyList<AdCreative> All = new[]
    {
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
    };

    /// <summary>The advertisers that match one of the keywords, or all of them when none does.</summary>
    public static IReadOnlyList<AdCreative> For(IReadOnlyList<string> keywords)
    {
        if (keywords.Count == 0) return All;
        AdCreative[] matching = All.Where(c => keywords.Contains(c.Topic, StringComparer.OrdinalIgnoreCase)).ToArray();
        return matching.Length > 0 ? matching : All;
    }
}
