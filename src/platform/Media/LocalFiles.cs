namespace CityDrive.Platform;

/// <summary>
/// The game's only reading and copying of the player's files. A path the player picked may name
/// anything: a folder, a link, a named pipe (opening one waits forever for a writer), a device
/// that never ends. Only a regular file, followed through its links, gets opened.
/// </summary>
internal static class LocalFiles
{
    /// <summary>Largest file the game copies or decodes.</summary>
    public const long MaxFileBytes = 50L * 1024 * 1024;

    /// <summary>
    /// The regular file a path leads to, or null with the reason. .NET does not tell a pipe, a
    /// socket or a device from a file, but on Unix all of them report a size of zero, so an empty
    /// file is refused along with them: it holds nothing to play anyway.
    /// </summary>
    public static FileInfo? RegularFile(string path, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            reason = "no path";
            return null;
        }
        try
        {
            var file = new FileInfo(Path.GetFullPath(path));
            if (file.LinkTarget != null)
            {
                file = file.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? file;
                file.Refresh();
            }
            if (Directory.Exists(file.FullName)) reason = "it is a folder";
            else if (!file.Exists) reason = "no such file";
            else if (file.Length == 0) reason = "it is empty or not a regular file";
            return reason.Length == 0 ? file : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = ex.Message;
            return null;
        }
    }

    /// <summary>A regular file that this process may open for reading.</summary>
    public static bool IsReadableFile(string path)
    {
        FileInfo? file = RegularFile(path, out _);
        if (file == null) return false;
        try
        {
            using FileStream stream = file.Open(FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Copies a regular file of at most <see cref="MaxFileBytes"/> to <paramref name="destination"/>,
    /// creating its folder. The copy is written beside the destination and then renamed over it,
    /// so a failed copy leaves the earlier file whole, and a link planted at the destination is
    /// replaced rather than written through.
    /// </summary>
    public static bool TryCopy(string source, string destination, out string reason)
    {
        FileInfo? file = RegularFile(source, out reason);
        if (file == null) return false;
        if (file.Length > MaxFileBytes)
        {
            reason = $"it is larger than {MaxFileBytes / (1024 * 1024)} MB";
            return false;
        }
        string target;
        try
        {
            target = Path.GetFullPath(destination);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = ex.Message;
            return false;
        }
        string partial = Path.Combine(Path.GetDirectoryName(target)!, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.part");
        try
        {
            CopyCapped(file, partial);
            File.Move(partial, target, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = ex.Message;
            TryDelete(partial);
            return false;
        }
    }

    /// <summary>Reads a regular file of at most <see cref="MaxFileBytes"/> whole.</summary>
    public static byte[] ReadCapped(FileInfo file)
    {
        using FileStream input = file.Open(FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var output = new MemoryStream((int)Math.Min(file.Length, MaxFileBytes));
        Pump(input, output);
        return output.ToArray();
    }

    // The size was checked before opening, but a file can grow while it is read.
    private static void CopyCapped(FileInfo file, string partial)
    {
        using FileStream input = file.Open(FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var output = new FileStream(partial, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        Pump(input, output);
        output.Flush(flushToDisk: true);
    }

    private static void Pump(Stream input, Stream output)
    {
        byte[] buffer = new byte[81920];
        long total = 0;
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            total += read;
            if (total > MaxFileBytes) throw new IOException($"it grew past {MaxFileBytes / (1024 * 1024)} MB while being read");
            output.Write(buffer, 0, read);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover .part file in the cache folder is harmless; the next copy uses a new name.
        }
    }
}
