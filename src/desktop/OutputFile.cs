using CityDrive.Platform;

namespace CityDrive.Desktop;

/// <summary>
/// A file the game writes (--record and --screenshot when it ends, --audio-out and --motion-trace
/// while it runs), checked before the first frame: found only at the end, a bad one would lose the
/// run's recording or picture; found at the first frame, a WAV or trace would be given up with a
/// log line the player may never read; and a named pipe would hold the game up for ever.
/// </summary>
internal static class OutputFile
{
    /// <summary>
    /// Refuses a folder, a pipe or a device, the --script file itself (the run would overwrite its
    /// own input), or a place where no file can be made. The file's folder is made when missing.
    /// </summary>
    public static void Check(string option, string path, string? scriptPath)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new UsageException($"{option} {path}: that is a folder; give the name of a file to write");
        if (scriptPath != null && GuardedFile.SameFile(full, scriptPath))
        {
            throw new UsageException($"{option} {path}: that is the --script file, which the run would overwrite; give another file");
        }
        string why = GuardedFile.WhyUnusable(full);
        if (why.Length > 0) throw new UsageException($"{option} {path}: {why}");
        string probe = GuardedFile.TemporaryPath(full);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            GuardedFile.CreateNew(probe).Dispose();
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new UsageException($"{option} {path}: the file cannot be written there ({ex.Message.Trim().TrimEnd('.')})");
        }
    }
}
