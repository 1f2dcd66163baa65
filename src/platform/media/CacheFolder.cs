namespace CityDrive.Platform;

/// <summary>Where the game keeps throwaway copies (the player's music).</summary>
internal static class CacheFolder
{
    /// <summary>
    /// A folder of this user's: on Linux the XDG cache folder, since /tmp is shared and a name
    /// there can be taken first by another user; elsewhere the temporary folder, which is per user.
    /// </summary>
    public static string Default()
    {
        if (OperatingSystem.IsLinux())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "citydrive");
            if (home.Length > 0) return Path.Combine(home, ".cache", "citydrive");
        }
        return Path.Combine(Path.GetTempPath(), "citydrive-cache");
    }
}
