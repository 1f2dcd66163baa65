using System.Runtime.InteropServices;

namespace CityDrive.Platform;

/// <summary>
/// One game per data folder: the game holds an operating-system lock on a file in its folder for
/// as long as it runs. The system lets go of it when the process ends in any way (a crash, SIGKILL,
/// a power cut), so a lock is never left behind as a marker file would be. On Linux the lock is
/// flock() on the file; elsewhere a file opened for this process alone.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "citydrive.lock";

    private const int LockExclusive = 2;
    private const int LockNoWait = 4;
    private const int WouldBlock = 11;

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the folder's lock. <see cref="LockOutcome.HeldElsewhere"/> when another process holds it;
    /// <see cref="LockOutcome.Unavailable"/>, with the reason, when the lock file cannot be had at all
    /// (the folder cannot be made, something that is no file has its name).
    /// </summary>
    public static LockOutcome TryTake(string folder, out DataFolderLock? taken, out string problem)
    {
        taken = null;
        problem = "";
        string path = Path.Combine(folder, FileName);
        FileStream? file = null;
        try
        {
            Directory.CreateDirectory(folder);
            if (!OperatingSystem.IsLinux())
            {
                file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            else
            {
                file = GuardedFile.OpenOrCreate(path);
                if (flock((int)file.SafeFileHandle.DangerousGetHandle(), LockExclusive | LockNoWait) != 0)
                {
                    int error = Marshal.GetLastPInvokeError();
                    file.Dispose();
                    if (error == WouldBlock) return LockOutcome.HeldElsewhere;
                    problem = Marshal.GetPInvokeErrorMessage(error);
                    return LockOutcome.Unavailable;
                }
            }
        }
        catch (IOException) when (!OperatingSystem.IsLinux() && file == null && File.Exists(path) && !Directory.Exists(path))
        {
            return LockOutcome.HeldElsewhere;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            file?.Dispose();
            problem = Sentences.Clause(ex.Message);
            return LockOutcome.Unavailable;
        }
        taken = new DataFolderLock(file);
        return LockOutcome.Taken;
    }

    /// <summary>Lets go of the folder (closing the file is what frees the lock).</summary>
    public void Dispose() => _file.Dispose();

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);
}

public enum LockOutcome
{
    Taken,
    HeldElsewhere,
    Unavailable,
}
