/*
 * Turns the command line into one run of the game and its exit code. Requests that only print are
 * answered first; then input and output paths and the display are checked, the data folder is
 * locked, and the session and any window are opened. The frames run headless or in the window,
 * both driven by one shared schedule. The run is closed in a finally block, so a failing frame
 * loop still ends it.
 */
using System.Globalization;
using CityDrive.Content;
using CityDrive.Platform;

namespace CityDrive.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        try
        {
            return Run(Options.Parse(args));
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine($"CityDrive: {ex.Message}");
            Console.Error.WriteLine(Options.Usage);
            // Exit code 2 means a usage error, whether thrown while parsing or later in Run; a
            // damaged store or a missing display gives 1.
            return 2;
        }
    }

    private static int Run(Options options)
    {
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"CityDrive {GameVersion.Number}");
            return 0;
        }
        string dataDir = DataDirectory.Resolve(options.DataDir, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows());
        // Answered before the lock is taken, so the store can be printed while a game holds the
        // folder.
        if (options.PrintStore)
        {
            return StorePrinter.Print(DataDirectory.StorePath(dataDir), Console.Out, Console.Error) ? 0 : 1;
        }
        ScriptedInput? script = options.ScriptPath == null ? null : ScriptedInput.Load(options.ScriptPath);
        if (options.RecordPath != null) OutputFile.Check("--record", options.RecordPath, options.ScriptPath);
        if (options.ScreenshotPath != null) OutputFile.Check("--screenshot", options.ScreenshotPath, options.ScriptPath);
        if (options.AudioOutPath != null) OutputFile.Check("--audio-out", options.AudioOutPath, options.ScriptPath);
        if (options.MotionTracePath != null) OutputFile.Check("--motion-trace", options.MotionTracePath, options.ScriptPath);
        if (!options.Headless && Display.Problem(Environment.GetEnvironmentVariable) is { } noWindow)
        {
            Console.Error.WriteLine(noWindow);
            return 1;
        }
        // Only HeldElsewhere stops the start; Unavailable goes on and is logged once the session
        // has a log. The lock is declared before session and window, so it is disposed after both.
        LockOutcome held = DataFolderLock.TryTake(dataDir, out DataFolderLock? folderLock, out string lockProblem);
        if (held == LockOutcome.HeldElsewhere)
        {
            Console.Error.WriteLine(DataDirectory.InUseMessage(dataDir));
            return DataDirectory.InUseExitCode;
        }
        using DataFolderLock? heldUntilTheEnd = folderLock;
        using GameSession session = SessionOpening.Open(options, dataDir, out GameWindow? window);
        using GameWindow? closedAtTheLatest = window;
        if (held == LockOutcome.Unavailable) session.Log.Info($"The data folder {dataDir} could not be locked ({lockProblem}); a second game started on it would not be noticed.");
        InputRecorder? recorder = options.RecordPath == null ? null : new InputRecorder(options.RecordPath, RecordingHeader(session, options), script);
        // In a window without a fixed step this is 0, and WindowRunner takes each frame's measured
        // time instead.
        float frameTime = options.FixedDeltaTime ?? (options.Headless ? Options.DefaultFixedDeltaTime : 0f);
        var schedule = new FrameSchedule(session.World, options.Frames, script, recorder, session.AdsOnGameTime, frameTime);
        using var signals = new StopSignals(schedule, session.Log);
        int exitCode;
        var clock = new FrameClock();
        try
        {
            exitCode = options.Headless ? HeadlessRunner.Run(session, options, schedule) : WindowRunner.Run(session, options, schedule, clock, window);
        }
        finally
        {
            // Even when something breaks on the way out, the player's progress and the recording are written.
            schedule.EndRun();
            session.Shutdown();
        }
        // Skipped when the run throws. A headless run never receives the clock, so it has no ticks
        // then.
        if (options.Stats) Console.WriteLine(StatsLine.Format(session.World, clock));
        return exitCode;
    }

    /// <summary>What a recording must be replayed with to play out the same.</summary>
    private static string RecordingHeader(GameSession session, Options options)
    {
        // Invariant culture matters because opening the session sets the player's culture: 0.02
        // must not become "0,02".
        string dt = options.FixedDeltaTime is float fixedDt ? " --fixed-dt " + fixedDt.ToString("R", CultureInfo.InvariantCulture) : "";
        return $"# CityDrive recording; replay with --script FILE --scene {session.Scene} --seed {session.Seed}{dt}";
    }
}
