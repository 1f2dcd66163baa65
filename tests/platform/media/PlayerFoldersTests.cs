/*
 * Checks which folder PlayerFolders.Music returns when the environment variable, user-dirs.dirs or
 * neither of them names one. A row builds a temporary home with at most one candidate folder in
 * it, and passes the variables in as a lookup over a dictionary, so the settings of the machine
 * stay out of the result.
 */
namespace CityDrive.Platform.Tests.Media;

public sealed class PlayerFoldersTests : IDisposable
{
    private readonly string _home = MediaFixtures.NewFolder();

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Theory]
    [InlineData("environment", "Canções", "Canções")]
    [InlineData("user-dirs.dirs", "Minhas músicas", "Minhas músicas")]
    [InlineData("user-dirs.dirs naming the home folder", "Música", "Música")]
    [InlineData("user-dirs.dirs naming a folder that is gone", "Music", "Music")]
    [InlineData("none set", "Música", "Música")]
    [InlineData("none set", "Music", "Music")]
    [InlineData("none set", null, null)]
    public void TheMusicFolderIsTheXdgOneThenMúsicaThenMusic(string setting, string? folder, string? expected)
    {
        if (folder != null) Directory.CreateDirectory(Path.Combine(_home, folder));
        var environment = new Dictionary<string, string>();
        string userDirs = Path.Combine(_home, ".config", "user-dirs.dirs");
        Directory.CreateDirectory(Path.GetDirectoryName(userDirs)!);
        switch (setting)
        {
            case "environment": environment["XDG_MUSIC_DIR"] = Path.Combine(_home, folder!); break;
            // $HOME stays literal here, since only braces interpolate, so Music has to expand it
            // itself, after passing over a comment and another key.
            case "user-dirs.dirs": File.WriteAllText(userDirs, $"# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Área de trabalho\"\nXDG_MUSIC_DIR=\"$HOME/{folder}\"\n"); break;
            // The home folder itself does not count as a music folder, so Música is expected
            // instead.
            case "user-dirs.dirs naming the home folder": File.WriteAllText(userDirs, "XDG_MUSIC_DIR=\"$HOME/\"\n"); break;
            case "user-dirs.dirs naming a folder that is gone": File.WriteAllText(userDirs, "XDG_MUSIC_DIR=\"$HOME/Sumiu\"\n"); break;
        }

        string music = PlayerFolders.Music(name => environment.GetValueOrDefault(name), _home);

        Assert.Equal(expected == null ? "" : Path.Combine(_home, expected), music);
    }
}
