using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CityDrive.Platform;

/// <summary>A file that is there but is no regular file (a named pipe, a device, a socket, a folder), or too big to be what it claims.</summary>
public sealed class UnusableFileException(string reason) : IOException(reason);

/// <summary>
/// Opens the game's own files (the store, the options, the log, the recording, the lock) so that
/// nothing put in their place can stall or mislead the game. A named pipe waits for ever in
/// open() for its other end and a device never ends, so the kind of the path is asked before it is
/// opened, and on Linux the file is opened without waiting (O_NONBLOCK) and asked again through
/// its handle, so a pipe swapped in between is still refused. Links are followed only to regular
/// files. New files are created exclusively, which never goes through a link left in their place.
/// </summary>
public static class GuardedFile
{
    private const int ReadOnly = 0x0;
    private const int WriteOnly = 0x1;
    private const int ReadWrite = 0x2;
    private const int Create = 0x40;
    private const int Truncate = 0x200;
    private const int Append = 0x400;
    private const int NoControllingTerminal = 0x100;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int Permissions = 0x1B6; // rw-rw-rw-, narrowed by the umask as for any new file

    /// <summary>Reads a whole regular file of at most <paramref name="maxBytes"/>; a bigger one is refused unread.</summary>
    /// <exception cref="FileNotFoundException">Nothing is at the path.</exception>
    /// <exception cref="UnusableFileException">It is no regular file, or it is too big.</exception>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        using FileStream stream = OpenRead(path);
        long length = stream.Length;
        if (length > maxBytes) throw TooBig(maxBytes);
        var content = new MemoryStream((int)length);
        byte[] buffer = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            // The size was asked first, but a file can grow while it is read.
            if (content.Length + read > maxBytes) throw TooBig(maxBytes);
            content.Write(buffer, 0, read);
        }
        return content.ToArray();
    }

    /// <summary>Opens an existing regular file for reading.</summary>
    public static FileStream OpenRead(string path) => Open(path, FileAccess.Read, ReadOnly, FileMode.Open);

    /// <summary>Opens a regular file for appending, creating it when it is missing.</summary>
    public static FileStream OpenAppend(string path)
    {
        FileStream stream = Open(path, FileAccess.Write, WriteOnly | Create | Append, FileMode.Append);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>Opens a regular file for writing from its start, emptied, creating it when it is missing.</summary>
    public static FileStream OpenTruncated(string path) => Open(path, FileAccess.Write, WriteOnly | Create | Truncate, FileMode.Create);

    /// <summary>Opens a regular file for reading and writing as it is, creating it when it is missing (a lock file).</summary>
    public static FileStream OpenOrCreate(string path) => Open(path, FileAccess.ReadWrite, ReadWrite | Create, FileMode.OpenOrCreate);

    /// <summary>
    /// Creates a new file that nobody else can have made: it fails when anything, a link included,
    /// already has the name.
    /// </summary>
    public static FileStream CreateNew(string path) => new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="content"/> so that a crash at
    /// any moment leaves a complete file behind: the content goes to a new file of a unique name in the
    /// same folder, is flushed to disk and renamed over the target. With <paramref name="backupPath"/>,
    /// the file it replaces becomes the backup, but only when it is a regular file of its own: a link
    /// or anything else in its place is replaced, never kept as the backup. Where the platform cannot
    /// do both in one step (Windows), there is a moment with only the backup present.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> content, string? backupPath)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        string temporary = TemporaryPath(path);
        try
        {
            using (FileStream stream = CreateNew(temporary))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            if (backupPath != null && IsPlainFile(path)) File.Replace(temporary, path, backupPath, ignoreMetadataErrors: true);
            else File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files a save of <paramref name="path"/> can leave behind (a crash between
    /// writing and renaming), and anything planted under such a name. A folder of that name is left alone.
    /// </summary>
    public static void RemoveLeftovers(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) return;
        string name = Path.GetFileName(full);
        try
        {
            foreach (string leftover in Directory.EnumerateFiles(folder, name + ".*"))
            {
                if (IsTemporaryName(Path.GetFileName(leftover), name)) TryDelete(leftover);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed cannot hold a leftover that matters: saves use fresh names.
        }
    }

    /// <summary>Empty when the path is a regular file (through its links) or nothing; otherwise why the game will not use it.</summary>
    public static string WhyUnusable(string path)
    {
        string why = FileKinds.WhyNotARegularFile(Path.GetFullPath(path));
        return why == LocalFiles.NoSuchFile ? "" : why;
    }

    /// <summary>Whether two paths lead to one file, through their links.</summary>
    public static bool SameFile(string a, string b)
    {
        StringComparison comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return string.Equals(FinalPath(a), FinalPath(b), comparison);
    }

    /// <summary>Whether the path is a regular file itself, not a link to one.</summary>
    public static bool IsPlainFile(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && info.LinkTarget == null && FileKinds.WhyNotARegularFile(info.FullName).Length == 0;
    }

    /// <summary>The name a save writes first: the target's, a random part and ".tmp".</summary>
    public static string TemporaryPath(string path) => $"{path}.{Guid.NewGuid():N}.tmp";

    private static string FinalPath(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        }
        catch (IOException)
        {
            return full;
        }
    }

    private static bool IsTemporaryName(string name, string target) =>
        name == target + ".tmp" || (name.StartsWith(target + ".", StringComparison.Ordinal) && name.EndsWith(".tmp", StringComparison.Ordinal));

    private static FileStream Open(string path, FileAccess access, int linuxFlags, FileMode mode)
    {
        string full = Path.GetFullPath(path);
        string why = FileKinds.WhyNotARegularFile(full);
        bool missing = why == LocalFiles.NoSuchFile;
        if (missing && (linuxFlags & Create) == 0) throw new FileNotFoundException($"Could not find file '{full}'.", full);
        if (!missing && why.Length > 0) throw new UnusableFileException(why);
        if (!OperatingSystem.IsLinux()) return new FileStream(full, mode, access, FileShare.ReadWrite, bufferSize: 0);
        return OpenWithoutWaiting(full, access, linuxFlags);
    }

    private static FileStream OpenWithoutWaiting(string path, FileAccess access, int flags)
    {
        int fd = open(path, flags | NonBlocking | NoControllingTerminal | CloseOnExec, Permissions);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            string message = Marshal.GetPInvokeErrorMessage(error);
            throw error switch
            {
                2 => new FileNotFoundException(message, path),
                13 or 1 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                // ENXIO: a pipe with nobody reading it, opened for writing.
                6 => new UnusableFileException("it is a named pipe, not a file"),
                _ => new IOException($"{message} ({path})"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        string why = FileKinds.WhyNotARegularHandle(handle);
        if (why.Length > 0)
        {
            handle.Dispose();
            throw new UnusableFileException(why);
        }
        return new FileStream(handle, access, bufferSize: 0);
    }

    private static UnusableFileException TooBig(long maxBytes) => new($"it is larger than {Size(maxBytes)}, far more than it can hold");

    private static string Size(long bytes) => bytes >= 1024 * 1024 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes / 1024} KB";

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Another unique name is used next time; a leftover is removed when the file is next opened.
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
}
