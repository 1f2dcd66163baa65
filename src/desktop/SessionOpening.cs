using System.Globalization;
using System.Runtime.ExceptionServices;
using CityDrive.Platform;

namespace CityDrive.Desktop;

/// <summary>
/// Opens the session and, for a run in a window, the window. Both take about as long and neither
/// needs the other until the first frame, so the session is built on a worker while the window
/// opens on this thread (the window system wants the thread that draws). The window takes its
/// size straight from the options file.
/// </summary>
internal static class SessionOpening
{
    // While the window waits for the session it keeps answering the window system this often.
    private static readonly TimeSpan AnswerInterval = TimeSpan.FromMilliseconds(50);

    // How long a failed start waits for the build to close its files: reading a few small files.
    private static readonly TimeSpan BuildBound = TimeSpan.FromSeconds(10);

    /// <summary>The session and, unless headless, the window: null when it could not be opened.</summary>
    public static GameSession Open(Options options, string dataDir, out GameWindow? window)
    {
        window = null;
        if (options.Headless)
        {
            UseCulture(options);
            return GameSession.Open(options, dataDir);
        }
        GameSession? built = null;
        Task building = Task.Run(() =>
        {
            UseCulture(options);
            built = GameSession.Build(options, dataDir);
        });
        try
        {
            // A scene or level named on the command line may be refused: that is said before a window shows.
            if (options.Scene != null || options.Quality != null) WaitFor(building, () => { });
            window = GameWindow.Open(PlayerOptions.WindowSizeIn(Path.Combine(dataDir, PlayerOptions.FileName)));
            WaitFor(building, window == null ? () => { } : GameWindow.KeepAnswering);
        }
        catch
        {
            window?.Dispose();
            window = null;
            CloseWhenBuilt(building, () => built);
            throw;
        }
        UseCulture(options);
        built!.TakeOver(options);
        return built;
    }

    /// <summary>
    /// The game's texts and numbers in the options' culture, on this thread and on every thread not
    /// set otherwise. Loading the culture's data is part of the session's build, not of the window's opening.
    /// </summary>
    private static void UseCulture(Options options)
    {
        CultureInfo.DefaultThreadCurrentCulture = options.Culture;
        CultureInfo.CurrentCulture = options.Culture;
    }

    /// <summary>Returns when the session is built; what stopped its build is thrown here, as if it had been built on this thread.</summary>
    private static void WaitFor(Task building, Action meanwhile)
    {
        try
        {
            while (!building.Wait(AnswerInterval)) meanwhile();
        }
        catch (AggregateException ex) when (ex.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
        }
    }

    /// <summary>
    /// After a failure on this thread: the session, once built, is closed so that its log and store
    /// are left complete. A failure of the build itself gives way to the one being thrown.
    /// </summary>
    private static void CloseWhenBuilt(Task building, Func<GameSession?> built)
    {
        try
        {
            if (!building.Wait(BuildBound)) return;
        }
        catch (AggregateException)
        {
            return;
        }
        built()?.Dispose();
    }
}
