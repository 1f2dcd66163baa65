namespace CityDrive.Desktop;

/// <summary>The folder that holds the player's store and the log, and the names of both files.</summary>
internal static class DataDirectory
{
    public const string StoreFileName = "store.dat";
    public const string LogFileName = "citydrive.log";
    public const string OverrideVariable = "CITYDRIVE_DATA_DIR";

    /// <summary>The exit status of a game started on a folder that another running game holds.</summary>
    public const int InUseExitCode = 3;

    /// <summary>
    /// What a second game on a held folder says before it ends. It refuses rather than running
    /// without saving: money earned in a copy that cannot save would be lost without the player
    /// seeing why, and the copy already running is the one whose saves count.
    /// </summary>
    public static string InUseMessage(string dataDir) =>
        $"CityDrive: the data folder {dataDir} is in use by another CityDrive that is running; close that one first, or start this one with --data-dir and another folder.";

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
