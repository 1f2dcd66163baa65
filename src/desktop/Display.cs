using System.Runtime.InteropServices;

namespace CityDrive.Desktop;

/// <summary>
/// Whether a window can be opened at all: raylib goes on into OpenGL after its window system
/// failed to start, and crashes there, so a display it cannot reach is found out first.
/// </summary>
internal static partial class Display
{
    private const string HowToRun =
        "run it under a virtual one with `xvfb-run -a dotnet run --project src/desktop -c Release`, or add --headless to run without a window";

    public const string MissingMessage =
        "CityDrive: no display (DISPLAY is not set; on Wayland the game runs through XWayland); " + HowToRun;

    /// <summary>Null when a window can be opened; else the one line that tells the player why not.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        // Windows and macOS always have their desktop; elsewhere raylib's windows are X11 windows.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display)) return MissingMessage;
        return Opens() switch
        {
            true => null,
            false => $"CityDrive: the display \"{display}\" could not be opened (no X server there, or this user may not use it); {HowToRun}",
            null => $"CityDrive: the X11 library (libX11.so.6) is not installed, so no window can be opened; install it, or add --headless to run without a window",
        };
    }

    /// <summary>Whether the X server DISPLAY names answers: a connection opened and closed again. Null without the library.</summary>
    private static bool? Opens()
    {
        try
        {
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero) return false;
            XCloseDisplay(connection);
            return true;
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    private const string X11 = "libX11.so.6";

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
}
