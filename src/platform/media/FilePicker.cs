namespace CityDrive.Platform;

/// <summary>
/// The file-picker service of a world: the template of the in-window dialog, the icons scripts
/// may hand to it, and the checks and copies of picked files. Scripts never touch files
/// themselves; they go through here.
/// </summary>
public sealed class FilePicker
{
    private readonly World _world;
    private readonly Dictionary<string, Texture2D> _icons = new(StringComparer.Ordinal);
    private readonly List<FilePickerDialog> _shown = new();

    internal FilePicker(World world)
    {
        _world = world;
        DialogTemplate = new Template("FilePickerDialog", FilePickerDialog.Build);
    }

    /// <summary>Builds a hidden dialog object carrying a <see cref="FilePickerDialog"/>; showing it is the caller's call.</summary>
    public Template DialogTemplate { get; }

    /// <summary>Where a dialog opens when no folder is given, and what relative quick-link paths start from.</summary>
    public string HomeFolder { get; set; } = DefaultHome();

    /// <summary>What the dialogs say; the game gives its own before it opens one.</summary>
    public FilePickerTexts Texts { get; set; } = new();

    /// <summary>The player's music folder: offered as the dialog's music quick link, and what the audio folder's link opens; empty when there is none.</summary>
    public string MusicFolder { get; set; } = PlayerFolders.Music(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The reason <see cref="WhyNotAFile"/> gives for a path that leads nowhere.</summary>
    public const string NoSuchFile = LocalFiles.NoSuchFile;

    /// <summary>True for an existing regular file, followed through links, that can be opened for reading.</summary>
    public bool FileExists(string path) => LocalFiles.IsReadableFile(path);

    /// <summary>
    /// Why <see cref="FileExists"/> is false for the path, in a few words ("it is a folder", "it is
    /// a named pipe, not a file", "its links go round in a loop", "it is empty", "permission
    /// denied", <see cref="NoSuchFile"/>); empty when it is true.
    /// </summary>
    public string WhyNotAFile(string path) => LocalFiles.WhyNotReadable(path);

    /// <summary>
    /// Copies a regular file of at most 50 MB over <paramref name="destination"/>. On failure the
    /// destination keeps what it held, an error line says why, and the result is false.
    /// </summary>
    public bool CopyFile(string source, string destination)
    {
        if (LocalFiles.TryCopy(source, destination, out string reason)) return true;
        _world.Log.Error($"Cannot copy \"{source}\" to \"{destination}\": {reason}.");
        return false;
    }

    /// <summary>Makes an image available to scripts by name, e.g. as a quick link's icon.</summary>
    public void RegisterIcon(string name, Texture2D icon) => _icons[name] = icon;

    public Texture2D? FindIcon(string name) => _icons.GetValueOrDefault(name);

    internal void OnShown(FilePickerDialog dialog)
    {
        _shown.Remove(dialog);
        _shown.Add(dialog);
    }

    internal void OnDestroyed(FilePickerDialog dialog) => _shown.Remove(dialog);

    /// <summary>The keyboard goes to the dialog shown last that is still live.</summary>
    internal bool IsTopmost(FilePickerDialog dialog)
    {
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            if (_shown[i].IsActiveAndEnabled && _shown[i].IsShown) return _shown[i] == dialog;
        }
        return false;
    }

    private static string DefaultHome()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 0 ? home : Path.GetPathRoot(Environment.CurrentDirectory) ?? "/";
    }
}
