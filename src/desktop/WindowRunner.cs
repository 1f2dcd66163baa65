using CityDrive.Desktop.Audio;
using CityDrive.Desktop.Icon;
using CityDrive.Desktop.Input;
using CityDrive.Desktop.Rendering;
using CityDrive.Desktop.Ui;
using CityDrive.Platform;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>Runs the game in a window: input in, one world frame, then the scene and the UI drawn from what it left.</summary>
internal static class WindowRunner
{
    /// <summary>Only warnings and errors: raylib's info lines would drown the game's own log.</summary>
    public const TraceLogLevel RaylibLogLevel = TraceLogLevel.Warning;

    // The icon the window list and the task switcher show: drawn rather than loaded, so it needs no file beside the program.
    private const int WindowIconSize = 64;

    // With --stats, one frame in this many is timed pass by pass.
    private const int PassTimingInterval = 4;

    public static int Run(GameSession session, Options options, FrameSchedule schedule, FrameClock clock)
    {
        World world = session.World;
        if (!OpenWindow(world.Services.Options.WindowSize))
        {
            session.Log.Error("The window could not be opened (no usable OpenGL 3.3 display?).");
            return 1;
        }
        try
        {
            using var textures = new TextureCache();
            using var scene = new SceneRenderer(session.Log, textures);
            using var fonts = new Fonts(session.Log);
            using AudioOutput? audio = AudioOutput.Open(world, session.Log, options.AudioOutPath, soundCard: true);
            var ui = new UiRenderer(fonts, textures);
            var input = new InputMapper();
            using MotionTrace? trace = MotionTrace.Open(options.MotionTracePath);
            RunFrames(session, options, schedule, clock, scene, ui, input, audio, trace);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static bool OpenWindow((int Width, int Height) size)
    {
        Raylib.SetTraceLogLevel(RaylibLogLevel);
        // No multisampling: edges are smoothed by a pass over the finished 3D view instead.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(size.Width, size.Height, "CityDrive");
        if (!Raylib.IsWindowReady()) return false;
        // Escape belongs to the game (menus), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        SetIcon(IconPainter.Paint(WindowIconSize));
        return true;
    }

    private static unsafe void SetIcon(byte[] pixels)
    {
        fixed (byte* data = pixels)
        {
            // raylib hands the pixels to the window system, which copies them before this returns.
            Raylib.SetWindowIcon(new Image { Data = data, Width = WindowIconSize, Height = WindowIconSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    private static void RunFrames(GameSession session, Options options, FrameSchedule schedule, FrameClock clock,
        SceneRenderer scene, UiRenderer ui, InputMapper input, AudioOutput? audio, MotionTrace? trace)
    {
        World world = session.World;
        var window = new WindowOptions();
        var pacer = new FramePacer();
        var passes = new PassTimer();
        bool last;
        do
        {
            window.Follow(world);
            passes.BeginFrame(options.Stats && schedule.Frame % PassTimingInterval == PassTimingInterval - 1);
            int width = Raylib.GetScreenWidth();
            int height = Raylib.GetScreenHeight();
            CanvasMapping map = CanvasMapping.ForWindow(width, height);
            input.Feed(world.Input, map, ui.FocusedField);
            schedule.BeginFrame();
            // A fixed frame time makes a scripted run in a window play out like a headless one.
            world.RunFrame(options.FixedDeltaTime ?? Raylib.GetFrameTime());
            audio?.AfterFrame();
            passes.Mark(FramePass.Update);
            last = schedule.IsLastFrame || Raylib.WindowShouldClose();
            Raylib.BeginDrawing();
            scene.Draw(world, width, height, passes);
            trace?.Write(world);
            ui.Draw(world, map);
            Rlgl.DrawRenderBatchActive();
            passes.Mark(FramePass.Interface);
            if (last && options.ScreenshotPath != null) Screenshot.Save(options.ScreenshotPath, session.Log);
            Raylib.EndDrawing();
            passes.Mark(FramePass.Present);
            double waited = pacer.WaitForTick(WindowOptions.FrameRate(world));
            clock.Tick(scene.DrawCalls, waited, passes);
        } while (!last);
    }
}
