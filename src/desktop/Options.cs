/*
 * Turns the command line into one set of checked choices that other code reads and cannot change,
 * since the setters are private. Parse goes through the arguments once, left to right, and passes
 * an option's value to a small checker that returns it converted or throws UsageException, so a
 * caller gets a complete Options or none at all. A nullable property left null means the option
 * was not given, and the code that uses it picks the fallback, as GameSession does for the seed
 * and the scene. Checks that need the loaded game, such as whether a scene or quality level
 * exists, are left to GameSession.
 */
using System.Globalization;

namespace CityDrive.Desktop;

/// <summary>A command line the game cannot run with; the message says what is wrong, the usage follows it.</summary>
internal sealed class UsageException(string message) : Exception(message);

/// <summary>The command line of the game (see <see cref="Usage"/>).</summary>
internal sealed class Options
{
    /// <summary>
    /// HeadlessRunner uses this when FixedDeltaTime is null, so 60 headless frames make one second
    /// of game time. The usage text states the 1/60 by hand and has to change with it.
    /// </summary>
    public const float DefaultFixedDeltaTime = 1f / 60f;
    public const string DefaultCulture = "pt-BR";

    /// <summary>
    /// A raw string: backslash pairs such as \n print as typed, and the indentation of the closing
    /// quotes is cut from each line. Nothing ties this text to the switch in Parse, so a new option
    /// or a changed limit must be entered in both.
    /// </summary>
    public const string Usage = """
        usage: CityDrive.Desktop [options]
          --scene NAME         start in this scene instead of the first one
          --frames N           quit after N frames
          --screenshot FILE    save the last frame as PNG when quitting (not with --headless)
          --headless           no window: run the frames with a fixed frame time, no drawing
          --fixed-dt SECONDS   frame time for headless runs (default 1/60); also fixes it in a window
          --seed N             seed of the shared random generator
          --data-dir DIR       where the store and the log live
          --culture NAME       number formatting (default pt-BR)
          --quality NAME       start at this graphics quality level (Baixo, Médio, Alto;
                               default Alto); the menu still switches it
          --script FILE        scripted input, one action a line, AT being a frame number:
                                 AT key NAME            the key goes down in that frame
                                 AT hold NAME FRAMES    the key is held for that many frames
                                 AT click X Y           a click at canvas coordinates (1280x720)
                                 AT text TEXT           typed into the focused input field
                                 AT call TYPE METHOD [ARG]  a public method of the first active
                                                        script of that class, with an optional string
                                 AT press X Y / AT release X Y / AT move X Y   the pointer
                                 AT look DX DY          mouse movement for looking round
                                 AT pad BUTTON FRAMES   a gamepad button (South, North, Start...) held
                                 AT sticks LX LY RX RY LT RT  the gamepad's sticks and triggers
                                 AT quit
                               (in typed text \n is Enter, \b Backspace, \\ a backslash)
          --audio-out FILE     write what the game plays (the final mix) to this WAV file
                               (44 100 Hz, 16-bit stereo) while it runs; in a window the same
                               samples go to the sound card, headless they follow game time
          --record FILE        write this session's input (keyboard, mouse, gamepad), frame by
                               frame, as a --script file; replayed with the same --seed and
                               --fixed-dt it plays the session out again
          --stats              at exit print one line: frames, time, scene, objects, tags, errors
                               and the engine's own frame cost (mean, max, median); in a window also the median
                               frame time, frames per second, the frame's work without its wait
                               (busy), draws, bytes allocated a frame, the start-up time, and
                               the median of each pass (update, collect, shadows, view,
                               smoothing, interface, present) over one frame in four
          --motion-trace FILE  write one line a drawn frame: the frame, where the player's vehicle
                               and the camera were drawn (x y z each) and the vehicle's speed (m/s)
          --print-store        print the store as KEY=VALUE lines (sorted) and exit
          --verbose            show every log line on the console, not only errors and the start line
          --version            print the game's version and exit
          --help               show this text
        """;

    /// <summary>
    /// Only known to be non-blank here; GameSession.Build checks that the scene exists once the
    /// content is booted, and takes GameContent.FirstScene when this is null.
    /// </summary>
    public string? Scene { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null has to stay distinct from the default: GameSession.TakeOver moves the ads to game time
    /// when this is set, so filling in 1/60 here would do that to windowed runs as well.
    /// </summary>
    public float? FixedDeltaTime { get; private set; }
    /// <summary>
    /// Null, not zero, stands for "not given", so 0 and negative numbers remain usable seeds;
    /// GameSession then takes the system's tick count.
    /// </summary>
    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null until --culture sets it or Culture is first read; with --culture given, the default is
    /// never looked up.
    /// </summary>
    private CultureInfo? _culture;

    /// <summary>The default one is looked up when first asked for: the system's culture data take milliseconds to load.</summary>
    public CultureInfo Culture => _culture ??= CultureInfo.GetCultureInfo(DefaultCulture);

    public string? ScriptPath { get; private set; }
    public string? RecordPath { get; private set; }
    public string? AudioOutPath { get; private set; }
    /// <summary>
    /// Holds a level's name or its place in the list counted from 0; GameSession tries the name
    /// first, so "0" picks the first level unless one is named "0".
    /// </summary>
    public string? Quality { get; private set; }
    public bool Stats { get; private set; }
    public string? MotionTracePath { get; private set; }
    public bool PrintStore { get; private set; }
    public bool Verbose { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }

    /// <summary>Reads the arguments; anything unknown, missing or out of range is a <see cref="UsageException"/>.</summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var options = new Options();
        // Compared by exact characters, like the switch below, so names are case-sensitive. A
        // repeated option is refused rather than letting the last one win.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (!seen.Add(name)) throw new UsageException($"{name} is given twice");
            // Moves the loop's own index on, so the value is not read again as an option: in
            // "--seed 7 --stats" it takes i from 0 to 1, and the loop goes on at 2. The next
            // argument is taken whatever it starts with, which lets "--seed -5" through.
            string Value() => i + 1 < args.Count ? args[++i] : throw new UsageException($"{name} needs a value");
            switch (name)
            {
                case "--scene": options.Scene = NonEmpty(name, Value()); break;
                case "--frames": options.Frames = PositiveInt(name, Value()); break;
                case "--screenshot": options.ScreenshotPath = PngPath(name, Value()); break;
                case "--headless": options.Headless = true; break;
                // Takes digits and a decimal point only: 0.0166 passes, while 0,0166 and 1e-2 do
                // not parse, and 0.5 parses but is over the cap.
                case "--fixed-dt": options.FixedDeltaTime = FrameTime(name, Value()); break;
                case "--seed": options.Seed = AnyInt(name, Value()); break;
                case "--data-dir": options.DataDir = NonEmpty(name, Value()); break;
                case "--culture": options._culture = KnownCulture(name, Value()); break;
                case "--script": options.ScriptPath = NonEmpty(name, Value()); break;
                case "--record": options.RecordPath = NonEmpty(name, Value()); break;
                case "--audio-out": options.AudioOutPath = WavPath(name, Value()); break;
                case "--quality": options.Quality = NonEmpty(name, Value()); break;
                case "--stats": options.Stats = true; break;
                case "--motion-trace": options.MotionTracePath = NonEmpty(name, Value()); break;
                case "--print-store": options.PrintStore = true; break;
                case "--verbose": options.Verbose = true; break;
                case "--help" or "-h": options.Help = true; break;
                case "--version": options.Version = true; break;
                // A value after an option that takes none also ends here: "--headless true"
                // reports true as an unexpected argument.
                default: throw new UsageException(name.StartsWith('-') ? $"unknown option {name}" : $"unexpected argument \"{name}\"");
            }
        }
        // A headless run draws nothing, so it would have no picture to save.
        if (options.Headless && options.ScreenshotPath != null) throw new UsageException("--screenshot needs a window; --headless draws nothing");
        return options;
    }

    private static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new UsageException($"{name} needs a value") : value;

    /// <summary>
    /// NumberStyles.None allows digits alone, so "+5", " 5" and "1,000" fail; 0 parses but fails
    /// the second test, and 2147483648 overflows, which TryParse reports as false.
    /// </summary>
    private static int PositiveInt(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new UsageException($"{name} wants a whole number of at least 1, not \"{value}\"");

    private static int AnyInt(string name, string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new UsageException($"{name} wants a whole number, not \"{value}\"");

    /// <summary>Seconds per frame: above zero and no longer than the engine's own cap of 1/3 s.</summary>
    private static float FrameTime(string name, string value) =>
        float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float dt) && dt > 0f && dt <= 1f / 3f
            ? dt
            : throw new UsageException($"{name} wants seconds above 0 and at most 0.333 (e.g. 0.0166), not \"{value}\"");

    /// <summary>
    /// NonEmpty runs first, so a blank value gets the "needs a value" message. Only the ending is
    /// checked, in any case ("shot.PNG" passes); whether the file can be written is for
    /// OutputFile.Check.
    /// </summary>
    private static string PngPath(string name, string value) =>
        NonEmpty(name, value).EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            ? value
            : throw new UsageException($"{name} saves PNG pictures; give a file name ending in .png, not \"{value}\"");

    private static string WavPath(string name, string value) =>
        NonEmpty(name, value).EndsWith(".wav", StringComparison.OrdinalIgnoreCase)
            ? value
            : throw new UsageException($"{name} writes WAV sound; give a file name ending in .wav, not \"{value}\"");

    private static CultureInfo KnownCulture(string name, string value)
    {
        try
        {
            // Without predefinedOnly, .NET can make up a culture for a well-formed but unknown
            // name, and a typo would pass unnoticed. A blank value throws UsageException from
            // NonEmpty, which the catch below lets through.
            return CultureInfo.GetCultureInfo(NonEmpty(name, value), predefinedOnly: true);
        }
        catch (CultureNotFoundException)
        {
            throw new UsageException($"{name}: \"{value}\" is not a culture this machine knows (e.g. pt-BR, en-US)");
        }
    }
}
