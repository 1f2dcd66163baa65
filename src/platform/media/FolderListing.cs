using System.IO.Enumeration;

namespace CityDrive.Platform;

/// <summary>
/// Reads one folder for the file-picker dialog, off the main thread: folders first, then files,
/// each by name. A folder may hold hundreds of thousands of entries, so the reading stops when
/// cancelled (another folder opened, the dialog closed) and keeps the first <see cref="MaxEntries"/>
/// in that order; the rest are counted, and a typed name reaches them.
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
    public static void ReadInBackground(string folder, bool includeFiles, Func<string, bool> showsFile, string namePrefix, CancellationToken cancel,
        MainThread main, Action<FolderContents?, string> listed)
    {
        _ = Task.Run(() =>
        {
            FolderContents? contents = null;
            string error = "";
            try
            {
                contents = Read(folder, includeFiles, showsFile, cancel, namePrefix);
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

    /// <summary>
    /// The folder's visible entries whose names start with <paramref name="namePrefix"/> (any case):
    /// of all of them, the first <see cref="MaxEntries"/> in the dialog's order, however the folder
    /// happens to hand them out, and how many more there are. Throws when the folder cannot be read.
    /// </summary>
    public static FolderContents Read(string folder, bool includeFiles, Func<string, bool> showsFile, CancellationToken cancel, string namePrefix = "")
    {
        // A heap whose top is the last kept entry in the dialog's order: a later entry that comes
        // before it takes its place, so the first ones are kept whatever order the folder lists them in.
        var kept = new PriorityQueue<Found, Found>(MaxEntries + 1, Comparer<Found>.Create((a, b) => Order(b, a)));
        int seen = 0;
        var entries = new FileSystemEnumerable<Found>(folder, (ref FileSystemEntry e) => new Found(e.FileName.ToString(), e.IsDirectory), Options);
        foreach (Found found in entries)
        {
            cancel.ThrowIfCancellationRequested();
            // Dot files are hidden on Unix by convention, not by an attribute.
            if (found.Name.StartsWith('.') || !found.Name.StartsWith(namePrefix, StringComparison.InvariantCultureIgnoreCase)) continue;
            if (!found.IsFolder && !(includeFiles && showsFile(found.Name))) continue;
            seen++;
            if (kept.Count < MaxEntries) kept.Enqueue(found, found);
            else if (Order(found, kept.Peek()) < 0) kept.EnqueueDequeue(found, found);
        }
        var ordered = new List<Found>(kept.Count);
        while (kept.Count > 0) ordered.Add(kept.Dequeue());
        ordered.Reverse();
        var rows = new List<FolderEntry>(ordered.Count);
        foreach (Found found in ordered)
        {
            string path = Path.Combine(folder, found.Name);
            rows.Add(found.IsFolder ? new FolderEntry(found.Name, path, EntryKind.Folder, 0) : new FolderEntry(found.Name, path, EntryKind.File, SizeOf(path)));
        }
        return new FolderContents(rows, seen - rows.Count);
    }

    /// <summary>The dialog's order: folders first, then files, each by name in any case.</summary>
    private static int Order(Found a, Found b) =>
        a.IsFolder != b.IsFolder ? (a.IsFolder ? -1 : 1) : string.Compare(a.Name, b.Name, StringComparison.InvariantCultureIgnoreCase);

    private static long SizeOf(string path)
    {
        try
        {
            return new FileInfo(path).Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>An entry as the folder lists it, before it is kept or passed over.</summary>
    private readonly record struct Found(string Name, bool IsFolder);
}

/// <summary>What a folder showed: its entries, and how many more there were than the dialog lists.</summary>
internal sealed record FolderContents(List<FolderEntry> Entries, int More)
{
    public bool Cut => More > 0;
}
