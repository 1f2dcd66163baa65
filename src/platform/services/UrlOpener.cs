using System.Diagnostics;

namespace CityDrive.Platform;

/// <summary>Opens a web address with the machine's handler for it (normally the browser).</summary>
public interface IUrlOpener
{
    /// <summary>Hands <paramref name="url"/> to the handler; false, with the reason in the log, when none could be started.</summary>
    bool Open(string url);
}

/// <summary>
/// Starts the desktop's opener program with the address as its only argument, never through a
/// shell, so nothing in the address can become a command.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly Log _log;

    public SystemUrlOpener(Log log) => _log = log;

    public bool Open(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.StartsWith('-'))
        {
            _log.Error($"Cannot open \"{url}\": not a web address.");
            return false;
        }
        try
        {
            using Process? process = Process.Start(StartInfo(url));
            if (process != null) return true;
            _log.Error($"Cannot open \"{url}\": no handler started.");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Error($"Cannot open \"{url}\": {ex.Message}");
        }
        return false;
    }

    private static ProcessStartInfo StartInfo(string url)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(url) { UseShellExecute = true };
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }
}
