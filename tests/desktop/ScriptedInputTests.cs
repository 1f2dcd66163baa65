/*
 * Checks the text format of input scripts and what the parsed actions do to a running world. The
 * parsing tests need no world: they compare the actions, or the message of the UsageException. The
 * running tests put a Probe into a TestWorld, let RunFrames apply the script ahead of each frame,
 * and then ask the Probe in which frames it saw a key, typed text or a click, or which of its
 * methods were called.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Desktop.Tests;

public class ScriptedInputTests
{
    /// <summary>
    /// Each expected action begins with its frame and its script line, which is 1 because every
    /// case is a one-line script. Runs of spaces collapse inside a key name but survive inside
    /// typed text, and what follows the method name of a call is one argument, so "Carro 3" stays
    /// whole.
    /// </summary>
    public static TheoryData<string, object> GoodLines => new()
    {
        { "10 key e", new KeyTap(10, 1, "e") },
        { "3 key left   shift", new KeyTap(3, 1, "left shift") },
        { "1 key f12", new KeyTap(1, 1, "f12") },
        { "5 hold w 30", new KeyHold(5, 1, "w", 30) },
        { "5 hold right shift 2", new KeyHold(5, 1, "right shift", 2) },
        { "20 click 1194 108.5", new PointerClick(20, 1, new Vector2(1194f, 108.5f)) },
        { "7 text São  Paulo, ação!", new TypeText(7, 1, "São  Paulo, ação!") },
        { @"7 text C:\\dir\b\n", new TypeText(7, 1, "C:\\dir\b\n") },
        { "4 press 10 20.25", new PointerPress(4, 1, new Vector2(10f, 20.25f)) },
        { "5 release 10 20", new PointerRelease(5, 1, new Vector2(10f, 20f)) },
        { "6 move 1280 0", new PointerMove(6, 1, new Vector2(1280f, 0f)) },
        { "6 look -3.5 2", new LookMove(6, 1, new Vector2(-3.5f, 2f)) },
        { "6 pad south 12", new PadHold(6, 1, PadButton.South, 12) },
        { "6 sticks 0.5 -1 0 0.25 0 1", new PadSticks(6, 1, new Vector2(0.5f, -1f), new Vector2(0f, 0.25f), 0f, 1f) },
        { "8 call Dinheiro DINHEIROPOW", new ScriptCall(8, 1, "Dinheiro", "DINHEIROPOW", null) },
        { "8 call Loja Comprar Carro 3", new ScriptCall(8, 1, "Loja", "Comprar", "Carro 3") },
        { "99 quit", new QuitGame(99, 1) },
        { "  12   key   space  ", new KeyTap(12, 1, "space") },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Reads_each_action(string line, object expected)
    {
        ScriptedInput script = ScriptedInput.Parse(line, "s.txt");

        Assert.Equal(expected, Assert.Single(script.Actions));
    }

    [Fact]
    public void Skips_comments_and_blank_lines_and_keeps_line_numbers()
    {
        ScriptedInput script = ScriptedInput.Parse("# warm up\n\n   \r\n4 key e\r\n  # done\n9 quit\n", "s.txt");

        Assert.Equal(new ScriptAction[] { new KeyTap(4, 4, "e"), new QuitGame(9, 6) }, script.Actions);
    }

    /// <summary>
    /// Frame numbers start at 1, a hold lasts at least one frame, and key names are case-sensitive:
    /// "e" is known, "E" is not.
    /// </summary>
    [Theory]
    [InlineData("key e", "\"key\" is not a frame number")]
    [InlineData("0 key e", "\"0\" is not a frame number")]
    [InlineData("-2 key e", "is not a frame number")]
    [InlineData("10", "missing an action")]
    [InlineData("10 jump e", "unknown action \"jump\"")]
    [InlineData("10 key", "missing a key name")]
    [InlineData("10 key enterr", "unknown key \"enterr\"")]
    [InlineData("10 key E", "unknown key \"E\"")]
    [InlineData("10 hold w", "hold needs a key name and a frame count")]
    [InlineData("10 hold w 0", "\"0\" is not a frame count")]
    [InlineData("10 hold w x", "\"x\" is not a frame count")]
    [InlineData("10 click 5", "missing Y")]
    [InlineData("10 click 5 six", "\"six\" is not a canvas coordinate")]
    [InlineData("10 click 5 6 7", "unexpected \"7\"")]
    [InlineData("10 text", "missing the text to type")]
    [InlineData(@"10 text a\q", "unknown escape")]
    [InlineData("10 look 5", "missing DY")]
    [InlineData("10 pad jump 3", "unknown pad button \"jump\"")]
    [InlineData("10 sticks 0 0 0 0 0", "missing RT")]
    [InlineData("10 call Dinheiro", "missing a method name")]
    [InlineData("10 quit now", "unexpected \"now\"")]
    public void Rejects_a_malformed_line_naming_file_and_line(string line, string reason)
    {
        var ex = Assert.Throws<UsageException>(() => ScriptedInput.Parse("1 key e\n" + line, "run.txt"));

        Assert.Contains("run.txt line 2", ex.Message);
        Assert.Contains(reason, ex.Message);
    }

    /// <summary>
    /// The tap in frame 2 goes up in frame 3. The hold starts in 3 and lasts 3 frames, so w is held
    /// in 3, 4 and 5 and goes up in 6; the seventh frame would show a release that came twice.
    /// </summary>
    [Fact]
    public void A_tap_is_down_for_its_frame_and_up_the_next_and_a_hold_lasts_its_frames()
    {
        using var world = new TestWorld();
        Probe probe = AddProbe(world);
        ScriptedInput script = ScriptedInput.Parse("2 key e\n3 hold w 3\n", "s.txt");

        RunFrames(world, script, 7);

        Assert.Equal(new[] { 2 }, probe.FramesWhere("e down"));
        Assert.Equal(new[] { 2 }, probe.FramesWhere("e held"));
        Assert.Equal(new[] { 3 }, probe.FramesWhere("e up"));
        Assert.Equal(new[] { 3, 4, 5 }, probe.FramesWhere("w held"));
        Assert.Equal(new[] { 6 }, probe.FramesWhere("w up"));
    }

    [Fact]
    public void Calls_a_public_method_of_the_first_active_script_of_that_class()
    {
        using var world = new TestWorld();
        Probe hidden = AddProbe(world);
        // This probe was created first, so the calls reach the second one only if inactive scripts
        // are passed over.
        hidden.SceneObject.SetActive(false);
        Probe active = AddProbe(world);
        ScriptedInput script = ScriptedInput.Parse("2 call Probe Note\n3 call Probe NoteWith olá mundo\n", "s.txt");

        RunFrames(world, script, 3);

        Assert.Empty(hidden.Notes);
        Assert.Equal(new[] { "called", "olá mundo" }, active.Notes);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// These failures must land in the world's errors and not be thrown, because an exception would
    /// end RunFrames before the tap in frame 3. The method is sought by name and argument together:
    /// Note exists, yet "Note extra" fails since it takes no string.
    /// </summary>
    [Theory]
    [InlineData("2 call Nobody Note", "no active script of class Nobody")]
    [InlineData("2 call Probe Missing", "Probe has no public method Missing taking no arguments")]
    [InlineData("2 call Probe Note extra", "Probe has no public method Note taking one string argument")]
    [InlineData("2 call Probe Fail", "Probe.Fail failed: InvalidOperationException: broken")]
    public void A_call_that_cannot_be_made_is_an_error_line_and_the_run_goes_on(string line, string error)
    {
        using var world = new TestWorld();
        Probe probe = AddProbe(world);

        RunFrames(world, ScriptedInput.Parse(line + "\n3 key e", "s.txt"), 3);

        Assert.Contains(world.Errors, e => e.Contains("script line 1") && e.Contains(error));
        Assert.Equal(new[] { 3 }, probe.FramesWhere("e down"));
    }

    [Fact]
    public void Typing_and_clicks_reach_the_input_in_their_frame()
    {
        using var world = new TestWorld();
        Probe probe = AddProbe(world);

        RunFrames(world, ScriptedInput.Parse("2 text ação\n3 click 100 50\n", "s.txt"), 3);

        Assert.Equal(new[] { 2 }, probe.FramesWhere("typed ação"));
        Assert.Equal(new[] { 3 }, probe.FramesWhere("click 100,50"));
    }

    private static Probe AddProbe(TestWorld world) => world.World.CreateObject("probe").AddComponent<Probe>();

    /// <summary>
    /// Apply comes before the frame so that Probe.Update already finds the input in that same
    /// frame. The count starts at 1 and the Probe notes Time.FrameCount, so the world must be
    /// fresh: frames run earlier would shift the two against each other.
    /// </summary>
    private static void RunFrames(TestWorld world, ScriptedInput script, int frames)
    {
        for (int frame = 1; frame <= frames; frame++)
        {
            script.Apply(frame, world.World);
            world.Frame();
        }
    }

    /// <summary>Writes down, frame by frame, what the script's input looked like from inside the game.</summary>
    public sealed class Probe : ScriptComponent
    {
        private readonly List<(int Frame, string What)> _seen = new();

        public List<string> Notes { get; } = new();

        /// <summary>
        /// The script text calls Note, NoteWith and Fail by name, so renaming one breaks the call
        /// tests without a compile error.
        /// </summary>
        public void Note() => Notes.Add("called");

        public void NoteWith(string text) => Notes.Add(text);

        public void Fail() => throw new InvalidOperationException("broken");

        /// <summary>
        /// Compares the whole text, so callers must spell it just as Update writes it; a text that
        /// was not seen gives an empty array.
        /// </summary>
        public int[] FramesWhere(string what) => _seen.Where(s => s.What == what).Select(s => s.Frame).ToArray();

        protected override void Update()
        {
            int frame = Time.FrameCount;
            // Down, held and up are noted separately because they overlap: in its first frame a
            // tapped key is both down and held.
            foreach (string key in new[] { "e", "w" })
            {
                if (Input.GetKeyDown(key)) _seen.Add((frame, key + " down"));
                if (Input.GetKey(key)) _seen.Add((frame, key + " held"));
                if (Input.GetKeyUp(key)) _seen.Add((frame, key + " up"));
            }
            if (Input.TypedText.Length > 0) _seen.Add((frame, "typed " + Input.TypedText));
            // Only a press and a release in the same frame count as a click, so a press alone
            // leaves no entry.
            if (Input.PointerPressed && Input.PointerReleased) _seen.Add((frame, $"click {Input.PointerPosition.X:0},{Input.PointerPosition.Y:0}"));
        }
    }
}
