/*
 * Feeds command lines to Options.Parse and checks either the options that come back or the message
 * of the UsageException it throws. Each row is one plain string, which Split cuts into arguments;
 * Describe then flattens the parsed result into a single line, so a row needs to quote only the
 * stretch of fields it cares about.
 */
namespace CityDrive.Desktop.Tests;

public class OptionsTests
{
    /// <summary>
    /// The empty row pins the defaults, including the pt-BR culture. A trailing space in an
    /// expected text closes the value: "frames=60 " would not match frames=600.
    /// </summary>
    [Theory]
    [InlineData("", "scene= frames= screenshot= headless=False dt= seed= data= culture=pt-BR script= stats=False print=False help=False")]
    [InlineData("--scene Garagem", "scene=Garagem ")]
    [InlineData("--frames 60", "frames=60 ")]
    [InlineData("--screenshot out/shot.PNG", "screenshot=out/shot.PNG ")]
    [InlineData("--headless", "headless=True ")]
    [InlineData("--fixed-dt 0.02", "dt=0.02 ")]
    [InlineData("--seed -7", "seed=-7 ")]
    [InlineData("--data-dir /tmp/x", "data=/tmp/x ")]
    [InlineData("--culture en-US", "culture=en-US ")]
    [InlineData("--script s.txt", "script=s.txt ")]
    [InlineData("--stats", "stats=True ")]
    [InlineData("--print-store", "print=True ")]
    [InlineData("--audio-out out/run.WAV", "audio=out/run.WAV")]
    [InlineData("-h", "help=True")]
    [InlineData("--headless --frames 5 --stats --seed 3", "frames=5 screenshot= headless=True dt= seed=3 ")]
    public void Reads_each_option(string line, string expected)
    {
        Options options = Options.Parse(Split(line));

        Assert.Contains(expected, Describe(options));
    }

    /// <summary>
    /// A value may start with a dash: -3 is read as the value of --frames and refused for its
    /// range, not as an unknown option. The row with 0,016 keeps the decimal point mandatory,
    /// although the default culture writes a comma.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("Garagem", "unexpected argument")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames wants a whole number of at least 1")]
    [InlineData("--frames 1.5", "--frames wants a whole number")]
    [InlineData("--frames -3", "--frames wants a whole number")]
    [InlineData("--seed abc", "--seed wants a whole number")]
    [InlineData("--fixed-dt 0", "--fixed-dt wants seconds")]
    [InlineData("--fixed-dt 0,016", "--fixed-dt wants seconds")]
    [InlineData("--fixed-dt 2", "--fixed-dt wants seconds")]
    [InlineData("--screenshot shot.jpg", "ending in .png")]
    [InlineData("--audio-out run.mp3", "ending in .wav")]
    [InlineData("--culture xx-NOWHERE", "not a culture")]
    [InlineData("--headless --headless", "given twice")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs a window")]
    public void Rejects_bad_lines_with_a_reason(string line, string reason)
    {
        var ex = Assert.Throws<UsageException>(() => Options.Parse(Split(line)));

        Assert.Contains(reason, ex.Message);
    }

    /// <summary>
    /// Invariant formatting keeps 0.02 from turning into 0,02 on a machine with another culture.
    /// Unset options print as nothing, as in "dt= ". The order of the fields matters, since rows
    /// match neighbouring fields as one text.
    /// </summary>
    private static string Describe(Options o) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"scene={o.Scene} frames={o.Frames} screenshot={o.ScreenshotPath} headless={o.Headless} dt={o.FixedDeltaTime} seed={o.Seed} " +
        $"data={o.DataDir} culture={o.Culture.Name} script={o.ScriptPath} stats={o.Stats} print={o.PrintStore} help={o.Help} audio={o.AudioOutPath}");

    /// <summary>
    /// Cuts at spaces and drops empty pieces, so the empty line gives no arguments; a value
    /// containing a space cannot be written in a row.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
