using CityDrive.Platform;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>
/// Puts the player's window options into effect and keeps following them: full screen (F11
/// switches it too), the window's size, vertical sync and the frame cap. A frame rate the game
/// itself asks for (<see cref="GraphicsSettings.TargetFrameRate"/>) stands in only while the
/// player has not picked a cap: the player's choice holds in every scene, whatever ran before.
/// </summary>
internal sealed class WindowOptions
{
    public const string FullscreenKey = "f11";

    private int _appliedVersion = -1;

    public void Follow(World world)
    {
        PlayerOptions options = world.Services.Options;
        if (world.Input.GetKeyDown(FullscreenKey))
        {
            options.Fullscreen = !options.Fullscreen;
            options.Save();
        }
        if (options.Version == _appliedVersion) return;
        _appliedVersion = options.Version;
        ApplyWindow(options);
    }

    private static void ApplyWindow(PlayerOptions options)
    {
        bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (options.Fullscreen != borderless) Raylib.ToggleBorderlessWindowed();
        if (!options.Fullscreen)
        {
            (int width, int height) = options.WindowSize;
            if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height) Raylib.SetWindowSize(width, height);
        }
        if (options.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>The frames a second to hold (0: as fast as it goes): the player's cap, else what the game asks for, else the default cap.</summary>
    public static int FrameRate(World world)
    {
        PlayerOptions options = world.Services.Options;
        if (options.FrameCapChosen) return options.FrameCap;
        return world.Graphics.TargetFrameRate > 0 ? world.Graphics.TargetFrameRate : options.FrameCap;
    }
}
