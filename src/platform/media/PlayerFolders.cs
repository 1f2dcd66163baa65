namespace CityDrive.Platform;

/// <summary>The player's own folders, as their desktop names them.</summary>
internal static class PlayerFolders
{
    private static readonly string[] AudioFolderNames = { "Áudio", "Audio", "Música", "Músicas", "Music" };

    /// <summary>A relative path that names the audio folder a phone keeps, which on the desktop is the music folder.</summary>
    public static bool IsAudioFolderName(string path) =>
        !Path.IsPathRooted(path) && Array.Exists(AudioFolderNames, n => string.Equals(n, Path.TrimEndingDirectorySeparator(path.Trim()), StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The music folder that exists: XDG_MUSIC_DIR from the environment, then from the user-dirs.dirs
    /// file of the XDG config folder, then ~/Música, then ~/Music; empty when none does.
    /// </summary>
    public static string Music(Func<string, string?> environment, string home)
    {
        if (home.Length == 0) return "";
        string config = environment("XDG_CONFIG_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".config");
        string?[] candidates =
        {
            Expand(environment("XDG_MUSIC_DIR"), home),
            FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home),
            Path.Combine(home, "Música"),
            Path.Combine(home, "Music"),
        };
        foreach (string? candidate in candidates)
        {
            // By the XDG convention a folder set to the home folder itself means "none".
            if (candidate is { Length: > 0 } && Path.TrimEndingDirectorySeparator(candidate) != Path.TrimEndingDirectorySeparator(home) && Directory.Exists(candidate))
                return candidate;
        }
        return "";
    }

    /// <summary>The XDG_MUSIC_DIR line of a user-dirs.dirs file: XDG_MUSIC_DIR="$HOME/Música".</summary>
    private static string? FromUserDirs(string file, string home)
    {
        try
        {
            // Only a small regular file: a pipe planted there would block the start for ever.
            if (LocalFiles.RegularFile(file, out _) is not { Length: <= 64 * 1024 }) return null;
            foreach (string line in File.ReadLines(file))
            {
                string trimmed = line.Trim();
                if (!trimmed.StartsWith("XDG_MUSIC_DIR=", StringComparison.Ordinal)) continue;
                return Expand(trimmed["XDG_MUSIC_DIR=".Length..].Trim('"'), home);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An unreadable settings file is no music folder; the fallbacks follow.
        }
        return null;
    }

    /// <summary>An absolute path, or one starting with $HOME; anything else is not a folder the file may name.</summary>
    private static string? Expand(string? value, string home)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (value.StartsWith("$HOME", StringComparison.Ordinal)) return home + value["$HOME".Length..];
        return Path.IsPathRooted(value) ? value : null;
    }
}
