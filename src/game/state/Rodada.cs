namespace CityDrive.Game;

/// <summary>What holds for the whole run of the game, across scene loads, and is never stored.</summary>
public static class Rodada
{
    /// <summary>Whether the checkpoint route's reward has been paid in this run.</summary>
    public static bool PremioCheckpoints;
}
