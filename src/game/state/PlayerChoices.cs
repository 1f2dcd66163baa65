using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// The game's own choices on the settings page, kept in the player's options file beside the
/// engine's (under the same keys the file has always used) and checked here, where their meaning is.
/// </summary>
public static class PlayerChoices
{
    /// <summary>The city sizes on offer, blocks a side; a city size of 0 is none chosen.</summary>
    public static readonly IReadOnlyList<int> CitySizes = new[] { 6, 12, 18, 24 };

    public const float MinTrafficDensity = 0.25f;
    public const float MaxTrafficDensity = 2f;

    /// <summary>Every first-drive hint, one bit each, as the hints stand when all are done.</summary>
    public const int AllHints = 0b1111;

    // The options file's keys, as it has always named them.
    private const string TrafficDensityKey = "TrafficDensity";
    private const string CitySizeKey = "CitySize";
    private const string FinesKey = "Fines";
    private const string HintsKey = "Hints";

    extension(PlayerOptions options)
    {
        /// <summary>How many traffic vehicles the city keeps, as a share of its usual number.</summary>
        public float TrafficDensity
        {
            get => Math.Clamp(options.GetNumber(TrafficDensityKey, 1f), MinTrafficDensity, MaxTrafficDensity);
            set => options.SetNumber(TrafficDensityKey, float.IsFinite(value) ? Math.Clamp(value, MinTrafficDensity, MaxTrafficDensity) : 1f);
        }

        /// <summary>Blocks a side of the city the next time it opens, one of <see cref="CitySizes"/>; 0 until the player picks one.</summary>
        public int CitySize
        {
            get => Offered(options.GetNumber(CitySizeKey, 0f));
            set => options.SetNumber(CitySizeKey, Offered(value));
        }

        /// <summary>Whether running a red light costs a fine.</summary>
        public bool Fines
        {
            get => options.GetNumber(FinesKey, 1f) != 0f;
            set => options.SetNumber(FinesKey, value ? 1f : 0f);
        }

        /// <summary>
        /// The first-drive hints done or dismissed, one bit each (<see cref="AllHints"/> when none is
        /// left); -1 until the game has decided whether this player needs them.
        /// </summary>
        public int Hints
        {
            get => ValidHints(options.GetNumber(HintsKey, -1f));
            set => options.SetNumber(HintsKey, ValidHints(value));
        }
    }

    /// <summary>A size on offer, or 0 (none chosen) for anything else.</summary>
    private static int Offered(float size) => CitySizes.Contains((int)size) && (int)size == size ? (int)size : 0;

    private static int ValidHints(float hints) => hints is >= -1f and <= AllHints && (int)hints == hints ? (int)hints : AllHints;
}
