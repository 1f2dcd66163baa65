namespace CityDrive.Platform;

/// <summary>What the player may choose in a file-picker dialog.</summary>
public enum PickMode
{
    Files,
    Folders,
    FilesAndFolders,
}

/// <summary>A named filter of a file-picker dialog: the file extensions it shows.</summary>
public sealed class FileFilter
{
    public FileFilter(string name, params string[] extensions)
    {
        Name = name;
        Extensions = extensions.Select(NormalizeExtension).Where(e => e.Length > 1).Distinct().ToArray();
    }

    public string Name { get; }

    /// <summary>Lower case, each with its leading dot; empty for the all-files filter.</summary>
    public IReadOnlyList<string> Extensions { get; }

    public bool ShowsEverything => Extensions.Count == 0;

    /// <summary>The name with its extensions, as the filter button shows it.</summary>
    public string Label => ShowsEverything ? $"{Name} (*.*)" : $"{Name} ({string.Join(", ", Extensions.Select(e => "*" + e))})";

    public bool Shows(string fileName) => ShowsEverything || Extensions.Contains(NormalizeExtension(Path.GetExtension(fileName)));

    /// <summary>".MP3", "mp3" and " .mp3 " all become ".mp3".</summary>
    public static string NormalizeExtension(string extension)
    {
        string e = extension.Trim().ToLowerInvariant();
        return e.Length == 0 || e[0] == '.' ? e : "." + e;
    }
}

public enum EntryKind
{
    /// <summary>The ".." row that goes up one folder.</summary>
    Parent,
    Folder,
    File,
}

/// <summary>One row of a file-picker dialog's list.</summary>
public sealed record FolderEntry(string Name, string FullPath, EntryKind Kind, long Size);

/// <summary>A folder the dialog offers a button for.</summary>
public sealed record QuickLink(string Name, string FullPath, Texture2D? Icon);
