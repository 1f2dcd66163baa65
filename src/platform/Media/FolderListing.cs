namespace CityDrive.Platform;

/// <summary>Reads one folder for the file-picker dialog: folders first, then files, each by name.</summary>
internal static class FolderListing
{
    /// <summary>Most rows a folder shows; a folder with more is cut, and the dialog says so.</summary>
    public const int MaxEntries = 5000;

    private static readonly EnumerationOptions Options = new()
    {
        IgnoreInaccessible = true,
        AttributesToSkip = FileAttributes.Hidden | FileAttributes.System,
        RecurseSubdirectories = false,
    };

    /// <summary>The folder's visible entries; throws when the folder itself cannot be read.</summary>
    public static List<FolderEntry> Read(string folder, bool includeFiles, Func<string, bool> showsFile, out bool cut)
    {
        var folders = new List<FolderEntry>();
        var files = new List<FolderEntry>();
        cut = false;
        foreach (FileSystemInfo info in new DirectoryInfo(folder).EnumerateFileSystemInfos("*", Options))
        {
            // Dot files are hidden on Unix by convention, not by an attribute.
            if (info.Name.StartsWith('.')) continue;
            if (folders.Count + files.Count == MaxEntries)
            {
                cut = true;
                break;
            }
            if (info is DirectoryInfo) folders.Add(new FolderEntry(info.Name, info.FullName, EntryKind.Folder, 0));
            else if (includeFiles && showsFile(info.Name)) files.Add(new FolderEntry(info.Name, info.FullName, EntryKind.File, SizeOf(info)));
        }
        Comparison<FolderEntry> byName = (a, b) => string.Compare(a.Name, b.Name, StringComparison.InvariantCultureIgnoreCase);
        folders.Sort(byName);
        files.Sort(byName);
        folders.AddRange(files);
        return folders;
    }

    private static long SizeOf(FileSystemInfo info)
    {
        try
        {
            return ((FileInfo)info).Length;
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
