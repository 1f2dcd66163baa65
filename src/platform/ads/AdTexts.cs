namespace CityDrive.Platform;

/// <summary>
/// What the simulated ads say: their labels and the made-up advertisers they show. The engine's
/// own are neutral English placeholders; the game gives its own at boot
/// (<see cref="WorldServices.AdTexts"/>), and the ads keep the texts they were made with.
/// </summary>
/// <param name="Tag">The badge on every ad.</param>
/// <param name="Close">The rewarded ad's close button once the reward is earned.</param>
/// <param name="LearnMore">The full-screen ad's action button.</param>
/// <param name="RewardCountdown">The rewarded ad's countdown; {0} is the whole seconds left.</param>
/// <param name="RewardReceived">Shown once the reward is earned.</param>
/// <param name="Creatives">The advertisers served, matched to a request's keywords by their topic.</param>
public sealed record AdTexts(
    string Tag, string Close, string LearnMore, string RewardCountdown, string RewardReceived, IReadOnlyList<AdCreative> Creatives)
{
    public static readonly AdTexts English = new("Ad", "Close", "Learn more", "Reward in {0} s", "Reward received!",
    [
        new AdCreative("Example Tyres", "Four tyres for the price of three", "This week only",
            new Color(0.95f, 0.42f, 0.08f), new Color(1f, 0.9f, 0.2f), "cars"),
        new AdCreative("Example Foods", "Dinner at your door in 20 minutes", "Order now",
            new Color(0.82f, 0.12f, 0.16f), new Color(1f, 0.85f, 0.25f), "food"),
        new AdCreative("Example Insurance", "Cover from 29 a month", "A quote in two minutes",
            new Color(0.45f, 0.2f, 0.7f), new Color(1f, 0.72f, 0.9f), "insurance"),
    ]);

    /// <summary>The advertisers that match one of the keywords, or all of them when none does.</summary>
    public IReadOnlyList<AdCreative> CreativesFor(IReadOnlyList<string> keywords)
    {
        if (keywords.Count == 0) return Creatives;
        AdCreative[] matching = Creatives.Where(c => keywords.Contains(c.Topic, StringComparer.OrdinalIgnoreCase)).ToArray();
        return matching.Length > 0 ? matching : Creatives;
    }
}
