using CityDrive.Desktop.Icon;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>The game's one window, with its title and icon; closing it ends raylib's drawing.</summary>
internal sealed class GameWindow : IDisposable
{
    /// <summary>Only warnings and errors: raylib's info lines would drown the game's own log.</summary>
    public const TraceLogLevel RaylibLogLevel = TraceLogLevel.Warning;

    // The icon the window list and the task switcher show: drawn rather than loaded, so it needs no file beside the program.
    private const int IconSize = 64;

    private bool _open = true;

    private GameWindow()
    {
    }

    // The icon is painted on a pool thread while the window opens; it takes milliseconds.
    private static readonly TimeSpan IconWait = TimeSpan.FromSeconds(5);

    /// <summary>Opens the window at <paramref name="size"/>; null when none could be opened (no usable OpenGL 3.3 display).</summary>
    public static GameWindow? Open((int Width, int Height) size)
    {
        byte[]? icon = null;
        Task painting = Task.Run(() => icon = IconPainter.Paint(IconSize));
        Raylib.SetTraceLogLevel(RaylibLogLevel);
        // No multisampling: edges are smoothed by a pass over the finished 3D view instead.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(size.Width, size.Height, "CityDrive");
        if (!Raylib.IsWindowReady()) return null;
        // Escape belongs to the game (menus), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        if (painting.Wait(IconWait)) SetIcon(icon!);
        return new GameWindow();
    }

    /// <summary>Lets the window system know the window is alive while the game waits for something else.</summary>
    public static void KeepAnswering() => Raylib.PollInputEvents();

    private static unsafe void SetIcon(byte[] pixels)
    {
        fixed (byte* data = pixels)
        {
            // raylib hands the pixels to the window system, which copies them before this returns.
            Raylib.SetWindowIcon(new Image { Data = data, Width = IconSize, Height = IconSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}
