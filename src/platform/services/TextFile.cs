namespace CityDrive.Platform;

/// <summary>
/// Reads the small text files the game is given by name (its settings, a script of input). A name
/// may lead to a named pipe or a device, whose opening or reading never ends, so only a regular
/// file of a sensible size is opened.
/// </summary>
public static class TextFile
{
    public const long MaxBytes = 4L * 1024 * 1024;

    /// <summary>The whole text of the file, or null with the reason (no such file, a pipe, too big, unreadable).</summary>
    public static string? TryRead(string path, out string reason) => TryRead(path, MaxBytes, out reason);

    /// <summary>As <see cref="TryRead(string, out string)"/>, for a file that is never bigger than <paramref name="maxBytes"/>.</summary>
    public static string? TryRead(string path, long maxBytes, out string reason)
    {
        FileInfo? file = LocalFiles.RegularFile(path, out reason);
        if (file == null) return null;
        try
        {
            using var reader = new StreamReader(new MemoryStream(GuardedFile.ReadAll(file.FullName, maxBytes)), detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = ex.Message;
            return null;
        }
    }
}
