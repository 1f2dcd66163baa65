namespace CityDrive.Platform;

/// <summary>
/// Reads one folder for the file-picker dialog, off the main thread: folders first, then files,
/// each by name. A folder may hold hundreds of thousands of entries, so the reading stops when
/// cancelled (another folder opened, the dialog closed) and keeps at most <see cref="MaxEntries"/>.
/// </summary>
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

    /// <summary>
    /// Reads the folder on a worker thread and hands the main thread what it found: the contents,
    /// or null with the reason the folder cannot be opened. A cancelled reading hands over nothing.
    /// </summary>
    public static void ReadInBackground(string folder, bool includeFiles, Func<string, bool> showsFile, CancellationToken cancel,
        MainThread main, Action<FolderContents?, string> listed)
    {
        _ = Task.Run(() =>
        {
            FolderContents? contents = null;
            string error = "";
            try
            {
                contents = Read(folder, includeFiles, showsFile, cancel);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception ex)
            {
                // Whatever the file system throws, the folder cannot be opened; the dialog says so.
                error = ex.Message;
            }
            main.Post(() => listed(contents, error));
        });
    }

    /// <summary>Which file names a listing shows: those the filter shows, less the excluded extensions.</summary>
    public static Func<string, bool> ShowsFile(FileFilter filter, IReadOnlyCollection<string> excluded) =>
        name => !excluded.Contains(FileFilter.NormalizeExtension(Path.GetExtension(name))) && filter.Shows(name);

    /// <summary>The folder's visible entries; throws when the folder itself cannot be read.</summary>
    public static FolderContents Read(string folder, bool includeFiles, Func<string, bool> showsFile, CancellationToken cancel)
    {
        var folders = new List<FolderEntry>();
        var files = new List<FolderEntry>();
        bool cut = false;
        foreach (FileSystemInfo info in new DirectoryInfo(folder).EnumerateFileSystemInfos("*", Options))
        {
            cancel.ThrowIfCancellationRequested();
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
        return new FolderContents(folders, cut);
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

/// <summary>What a folder showed: its entries, and whether there were more than the dialog lists.</summary>
internal sealed record FolderContents(List<FolderEntry> Entries, bool Cut);
