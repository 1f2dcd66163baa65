namespace CityDrive.Desktop;

/// <summary>Whether a window can be opened at all: raylib crashes when asked for one without a display.</summary>
internal static class Display
{
    public const string MissingMessage =
        "CityDrive: no display (DISPLAY and WAYLAND_DISPLAY are not set); run it under a virtual one with " +
        "`xvfb-run -a dotnet run --project src/desktop -c Release`, or add --headless to run without a window";

    public static bool IsAvailable(Func<string, string?> environment)
    {
        // Windows and macOS always have their desktop; elsewhere a window needs X11 or Wayland.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }
}
