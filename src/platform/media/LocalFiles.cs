namespace CityDrive.Platform;

/// <summary>
/// The game's only reading and copying of the player's files. A path the player picked may name
/// anything: a folder, a link, a named pipe (opening one waits forever for a writer), a device
/// that never ends. Only a regular file, followed through its links, gets opened, and through
/// <see cref="GuardedFile"/>, so a pipe swapped in after the check cannot stall the reading either;
/// anything else is refused with the reason, in words that fit after "cannot read …: ".
/// </summary>
internal static class LocalFiles
{
    /// <summary>Largest file the game copies or decodes.</summary>
    public const long MaxFileBytes = 50L * 1024 * 1024;

    /// <summary>The reason given for a path that leads nowhere.</summary>
    public const string NoSuchFile = "no such file";

    /// <summary>
    /// The regular file a path leads to, followed through its links, or null with the reason: a
    /// folder, a named pipe, a device, a socket, a loop of links, a link to nothing, an empty file.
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
            reason = FileKinds.WhyNotARegularFile(file.FullName);
            if (reason.Length > 0) return null;
            if (file.LinkTarget != null)
            {
                file = file.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? file;
                file.Refresh();
            }
            if (file.Length == 0) reason = "it is empty";
            return reason.Length == 0 ? file : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = Sentences.Clause(ex.Message);
            return null;
        }
    }

    /// <summary>Why a path is no regular file this process may open for reading; empty when it is one.</summary>
    public static string WhyNotReadable(string path)
    {
        FileInfo? file = RegularFile(path, out string reason);
        if (file == null) return reason;
        try
        {
            using FileStream stream = GuardedFile.OpenRead(file.FullName);
            return "";
        }
        catch (UnauthorizedAccessException)
        {
            return "permission denied";
        }
        catch (IOException ex)
        {
            return Sentences.Clause(ex.Message);
        }
    }

    /// <summary>A regular file that this process may open for reading.</summary>
    public static bool IsReadableFile(string path) => WhyNotReadable(path).Length == 0;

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
            reason = Sentences.Clause(ex.Message);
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
            reason = Sentences.Clause(ex.Message);
            TryDelete(partial);
            return false;
        }
    }

    /// <summary>Reads a regular file of at most <see cref="MaxFileBytes"/> whole.</summary>
    public static byte[] ReadCapped(FileInfo file)
    {
        using FileStream input = GuardedFile.OpenRead(file.FullName);
        using var output = new MemoryStream((int)Math.Min(file.Length, MaxFileBytes));
        Pump(input, output);
        return output.ToArray();
    }

    // The size was checked before opening, but a file can grow while it is read.
    private static void CopyCapped(FileInfo file, string partial)
    {
        using FileStream input = GuardedFile.OpenRead(file.FullName);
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
