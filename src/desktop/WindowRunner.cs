using CityDrive.Desktop.Audio;
using CityDrive.Desktop.Input;
using CityDrive.Desktop.Rendering;
using CityDrive.Desktop.Ui;
using CityDrive.Platform;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>Runs the game in a window: input in, one world frame, then the scene and the UI drawn from what it left.</summary>
internal static class WindowRunner
{
    // With --stats, one frame in this many is timed pass by pass.
    private const int PassTimingInterval = 4;

    /// <summary>Runs the frames in <paramref name="window"/> (null: it could not be opened) and closes it at the end.</summary>
    public static int Run(GameSession session, Options options, FrameSchedule schedule, FrameClock clock, GameWindow? window)
    {
        World world = session.World;
        if (window == null)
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
            using var input = new InputMapper();
            using MotionTrace? trace = MotionTrace.Open(options.MotionTracePath);
            RunFrames(session, options, schedule, clock, scene, ui, input, audio, trace);
        }
        finally
        {
            window.Dispose();
        }
        return 0;
    }

    private static void RunFrames(GameSession session, Options options, FrameSchedule schedule, FrameClock clock,
        SceneRenderer scene, UiRenderer ui, InputMapper input, AudioOutput? audio, MotionTrace? trace)
    {
        World world = session.World;
        var window = new WindowOptions();
        var pacer = new FramePacer();
        var passes = new PassTimer();
        using var shown = new ShownPicture();
        bool last;
        bool shownComplete = false;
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
            // Until a complete frame was shown (the first scene's first frames) there is no picture worth keeping.
            bool complete = ScenePicture.IsComplete(world);
            if (complete || !shownComplete)
            {
                bool keep = options.ScreenshotPath != null && schedule.EndsWithin(ScenePicture.FramesToComplete);
                Present(session, options, (scene, ui, trace), world, map, (width, height), passes, last, keep ? shown : null);
                shownComplete |= complete;
            }
            else
            {
                KeepShownPicture(session, options, last, shown);
            }
            passes.Mark(FramePass.Present);
            double waited = pacer.WaitForTick(WindowOptions.FrameRate(world));
            clock.Tick(scene.DrawCalls, waited, passes);
        } while (!last);
    }

    /// <summary>Draws the frame and puts it on the window; <paramref name="keepFor"/>, when given, keeps a copy of it.</summary>
    private static void Present(GameSession session, Options options, (SceneRenderer Scene, UiRenderer Ui, MotionTrace? Trace) drawing,
        World world, CanvasMapping map, (int Width, int Height) size, PassTimer passes, bool last, ShownPicture? keepFor)
    {
        Raylib.BeginDrawing();
        drawing.Scene.Draw(world, size.Width, size.Height, passes);
        drawing.Trace?.Write(world);
        drawing.Ui.Draw(world, map);
        Rlgl.DrawRenderBatchActive();
        passes.Mark(FramePass.Interface);
        if (last && options.ScreenshotPath != null) Screenshot.Save(options.ScreenshotPath, session.Log);
        keepFor?.Keep();
        Raylib.EndDrawing();
    }

    /// <summary>A frame of a scene still getting ready: no drawing and no swap, so the window keeps its picture; input still comes in.</summary>
    private static void KeepShownPicture(GameSession session, Options options, bool last, ShownPicture shown)
    {
        if (last && options.ScreenshotPath != null) shown.Save(options.ScreenshotPath, session.Log);
        Raylib.PollInputEvents();
    }
}
