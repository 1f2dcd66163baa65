using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CityDrive.Platform;

/// <summary>
/// What a path is, asked of the system: .NET does not tell a named pipe, a device or a socket from
/// a regular file, nor a loop of links from a missing file. On Linux statx answers, and its
/// record is laid out alike on every architecture; elsewhere .NET's view is the best there is.
/// </summary>
internal static class FileKinds
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;

    /// <summary>Empty for a regular file, followed through its links; otherwise why it is not one.</summary>
    public static string WhyNotARegularFile(string fullPath)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return Ask(fullPath);
            }
            catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
            {
                // An old C library without statx: fall back on what .NET sees.
            }
        }
        return AskDotNet(fullPath);
    }

    /// <summary>Empty when an open handle is a regular file (Linux asks the handle itself); otherwise why it is not one.</summary>
    public static string WhyNotARegularHandle(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux()) return "";
        Span<byte> record = stackalloc byte[256];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType, ref MemoryMarshal.GetReference(record)) != 0) return "";
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // An old C library: the path was asked before it was opened, which has to do.
            return "";
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        return Describe(MemoryMarshal.Read<ushort>(record[ModeOffset..]) & 0xF000, "");
    }

    private static string Ask(string path)
    {
        int type = TypeOf(path, followLinks: true, out int error);
        if (type < 0)
        {
            return error switch
            {
                2 when TypeOf(path, followLinks: false, out _) == 0xA000 => "it is a link to something that does not exist",
                2 or 20 => LocalFiles.NoSuchFile,
                13 => "permission denied on a folder on its way",
                40 => "its links go round in a loop",
                _ => Marshal.GetPInvokeErrorMessage(error),
            };
        }
        string through = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName is { } target ? $" ({target})" : "";
        return Describe(type, through);
    }

    private static string Describe(int type, string through) =>
        type switch
        {
            0x8000 => "",
            0x4000 => "it is a folder",
            0x1000 => "it is a named pipe, not a file" + through,
            0x2000 or 0x6000 => "it is a device, not a file" + through,
            0xC000 => "it is a socket, not a file" + through,
            _ => "it is not a regular file" + through,
        };

    /// <summary>The S_IFMT bits of the path's mode, or -1 with the system's error number.</summary>
    private static int TypeOf(string path, bool followLinks, out int error)
    {
        Span<byte> record = stackalloc byte[256];
        int result = statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, ref MemoryMarshal.GetReference(record));
        error = result == 0 ? 0 : Marshal.GetLastPInvokeError();
        return result == 0 ? MemoryMarshal.Read<ushort>(record[ModeOffset..]) & 0xF000 : -1;
    }

    private static string AskDotNet(string path)
    {
        if (Directory.Exists(path)) return "it is a folder";
        var file = new FileInfo(path);
        if (file.LinkTarget != null && file.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true }) return "it is a link to something that does not exist";
        return file.Exists ? "" : LocalFiles.NoSuchFile;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte record);
}
