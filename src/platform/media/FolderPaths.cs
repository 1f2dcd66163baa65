namespace CityDrive.Platform;

/// <summary>
/// The path work of the file-picker dialog: full forms, parents, roots and names, and which
/// folders exist. Paths come from callers and the player's own folders, so a malformed one is
/// answered with null rather than an exception.
/// </summary>
internal static class FolderPaths
{
    /// <summary>The full form of a path, or null with the reason when it is no usable path.</summary>
    public static string? Full(string path, out string error)
    {
        error = "";
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>The folder above, or null at a root.</summary>
    public static string? ParentOf(string folder) => Directory.GetParent(Path.TrimEndingDirectorySeparator(folder))?.FullName;

    /// <summary>The root of the drive a folder is on.</summary>
    public static string RootOf(string folder) => Path.GetPathRoot(Path.GetFullPath(folder)) ?? "/";

    /// <summary>A folder's own name; empty for a root.</summary>
    public static string NameOf(string folder) => Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));

    /// <summary>The full path of an existing folder, or null.</summary>
    public static string? Existing(string path) => path.Length > 0 && Directory.Exists(path) ? Path.GetFullPath(path) : null;

    /// <summary>Where a dialog opens: the folder asked for when it exists, else the home folder.</summary>
    public static string StartFolder(string? asked, string home) => !string.IsNullOrEmpty(asked) && Directory.Exists(asked) ? asked : home;

    /// <summary>The folders of a dialog's own quick links: home, and music when it exists and is not home.</summary>
    public static (string Home, string? Music) OwnLinkFolders(string home, string music)
    {
        string fullHome = Path.GetFullPath(home);
        string? fullMusic = Existing(music);
        return (fullHome, fullMusic == fullHome ? null : fullMusic);
    }

    /// <summary>
    /// The existing folder a quick link opens, or null. Names of the audio folder a phone keeps
    /// stand for the player's music folder; other relative paths start from the home folder.
    /// </summary>
    public static string? QuickLinkFolder(string path, string home, string music)
    {
        try
        {
            return Existing(PlayerFolders.IsAudioFolderName(path) ? music : Path.Combine(home, path));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }
}
