namespace CityDrive.Platform;

/// <summary>One of the made-up advertisers the simulated ads serve, with what its ad says, its colours and its topic.</summary>
public sealed record AdCreative(string Advertiser, string Headline, string Body, Color Background, Color Accent, string Topic);
