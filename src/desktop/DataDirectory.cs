namespace CityDrive.Desktop;

/// <summary>The folder that holds the player's store and the log, and the names of both files.</summary>
internal static class DataDirectory
{
    public const string StoreFileName = "store.dat";
    public const string LogFileName = "citydrive.log";
    public const string OverrideVariable = "CITYDRIVE_DATA_DIR";

    public static string StorePath(string dataDir) => Path.Combine(dataDir, StoreFileName);

    public static string LogPath(string dataDir) => Path.Combine(dataDir, LogFileName);

    /// <summary>
    /// --data-dir first, then CITYDRIVE_DATA_DIR, then the platform's per-user data folder:
    /// %LOCALAPPDATA%\CityDrive on Windows, $XDG_DATA_HOME/citydrive or ~/.local/share/citydrive elsewhere.
    /// </summary>
    public static string Resolve(string? option, Func<string, string?> environment, bool isWindows)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        string? overridden = environment(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        if (isWindows)
        {
            string local = NonEmpty(environment("LOCALAPPDATA")) ?? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return Path.Combine(local, "CityDrive");
        }
        string? xdg = NonEmpty(environment("XDG_DATA_HOME"));
        // The XDG rules ignore a relative XDG_DATA_HOME.
        if (xdg != null && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "citydrive");
        string home = NonEmpty(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "citydrive");
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
