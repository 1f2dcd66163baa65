/*
 * Starts the built game as a separate process and judges it from outside, by its exit code, its
 * output streams and the files it leaves behind. Each test passes options, often with a small
 * script of frame-numbered input, to a DesktopApp helper, which hands back a RunResult once the
 * run is over. Pictures are checked by counting pixels of a given colour inside a rectangle and
 * comparing the count with a threshold, so small drawing differences do not matter. Data folders,
 * scripts, screenshots and traces live under one temporary folder per test, so no saved money or
 * options leak from one test into another.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using CityDrive.Content;
using CityDrive.Platform;

namespace CityDrive.Desktop.Tests;

/// <summary>
/// The real executable, started as a player (or CI) would start it: in a window under Xvfb,
/// headless, and without a display. One class, so the Xvfb servers never start in parallel.
/// </summary>
public sealed class GameRunTests : IDisposable
{
    // The centre of the garage's "Bônus" button on the 1280×720 canvas.
    private const string BonusButton = "1194 108";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the Guid gives every case a
    /// folder of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "citydrive-desktop-" + Guid.NewGuid().ToString("N"));

    public GameRunTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Runs after a failed test too, taking logs and pictures with it; that is why the assertions
    /// put run.ToString() or the measured count in their messages.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_garage_shows_its_lit_floor_the_crates_shadows_and_the_money_label()
    {
        // Nothing here creates the "pictures" folder, so the test also relies on the run making it
        // for the screenshot.
        string shot = Path.Combine(_folder, "pictures", "garagem.png");

        RunResult run = DesktopApp.RunUnderXvfb("--scene", "Garagem", "--frames", "60", "--screenshot", shot, "--data-dir", _folder, "--seed", "1");

        Assert.True(run.ExitCode == 0, run.ToString());
        // Whether or not the machine has a sound card, the audio backend keeps its complaints to itself.
        Assert.DoesNotContain("ALSA lib", run.Errors);
        Assert.DoesNotContain("AUDIO:", run.Output + run.Errors);
        Picture picture = Picture.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColors() > 50, "The picture is nearly blank.");

        // 1280 × 720 / 2 = 460,800 pixels, the same area as the rectangle counted below; the 0.3
        // share asks for more than 138,240 of them.
        int lowerHalf = picture.Width * picture.Height / 2;
        // The tint finds the floor's colour and the sum of the channels tells light from shadow:
        // above 250 counts as lit, below 250 as shadowed, and exactly 250 as neither, so no pixel
        // is counted twice.
        int litFloor = picture.Count(0, 360, 1280, 720, p => p.HasTintOf(GaragemScene.FloorColor, 0.03f) && p.Sum is > 250 and < 600);
        Assert.True(litFloor > lowerHalf * 0.3, $"Only {litFloor} of {lowerHalf} lower-half pixels look like the sunlit floor.");
        // A crate's shadow leaves only the ambient light, which shifts the floor's tint as well as
        // darkening it. The expected tint uses a newly made Light, so it holds only while the
        // garage keeps that default ambient colour.
        Color shadowedFloor = Shade(GaragemScene.FloorColor, new Light().Ambient);
        int shadow = picture.Count(0, 360, 1280, 720, p => p.HasTintOf(shadowedFloor, 0.03f) && p.Sum < 250);
        Assert.True(shadow > 2000, $"Only {shadow} lower-half pixels look like floor in the crates' shadows.");

        // The money panel at the top right: a dark panel with the amount in green on it.
        int panel = picture.Count(964, 16, 1264, 72, p => p.R < 90 && p.G < 90 && p.B < 110);
        // The rectangle is 300 × 56 = 16,800 pixels; 60 % of it, 10,080, must be dark, which
        // leaves room for the text.
        Assert.True(panel > 300 * 56 * 0.6, $"Only {panel} pixels of the money panel are dark.");
        // Green has to lead both red and blue by more than 60, so white or grey lettering does not
        // pass for the amount.
        int moneyText = picture.Count(964, 16, 1264, 72, p => p.G > 160 && p.G > p.R + 60 && p.G > p.B + 60);
        Assert.True(moneyText > 60, $"Only {moneyText} pixels of the money panel look like its green amount.");
    }

    [Fact]
    public void The_menus_floating_wheel_lays_its_soft_dark_patch_on_the_floor_below_it()
    {
        // The patch is drawn after the sky, blending and writing no depth, like every see-through surface.
        string shot = Path.Combine(_folder, "menu.png");

        // The fixed step makes frame 30 fall at the same game time, about half a second in,
        // however slowly the machine draws.
        RunResult run = DesktopApp.RunUnderXvfb("--scene", "Menu", "--quality", "Médio", "--frames", "30", "--fixed-dt", "0.0166667", "--screenshot", shot, "--data-dir", _folder, "--seed", "1");

        Assert.True(run.ExitCode == 0, run.ToString());
        Picture picture = Picture.Load(shot);
        int patch = picture.Count(1000, 380, 1240, 460, p => p.Sum < 200);
        Assert.True(patch > 1500, $"Only {patch} pixels of the floor under the wheel are darkened.");
        // The control for the count above: this strip lies just below the patch, and if it were
        // dark as well, the patch count would prove nothing about the wheel.
        int floor = picture.Count(1000, 470, 1240, 520, p => p.Sum < 200);
        Assert.True(floor < 100, $"{floor} pixels of the open floor are dark.");
    }

    [Fact]
    public void A_script_presses_a_key_clicks_the_bonus_calls_a_method_and_quits_and_the_store_keeps_the_money()
    {
        string script = Path.Combine(_folder, "money.txt");
        // Each script line is a frame number, an action and its arguments. The raw string drops
        // the common indentation, so the lines reach the file starting at their first character.
        File.WriteAllText(script, $"""
            # a million from the keyboard, the bonus from the button, the bonus again by a call
            10 key e
            20 click {BonusButton}
            25 call Dinheiro DINHEIROPOW
            30 quit
            """);

        RunResult run = DesktopApp.RunUnderXvfb("--scene", "Garagem", "--script", script, "--frames", "100", "--fixed-dt", "0.0166667", "--data-dir", _folder, "--seed", "1", "--stats");
        // A second process reads the store after the first has exited, so the amount must have
        // reached the disk and not just the game's memory.
        RunResult store = DesktopApp.Run("--print-store", "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The script's quit at frame 30 has to end the run before the cap of 100. The trailing
        // space keeps a count such as 300 from matching.
        Assert.Contains("frames=30 ", run.Output);
        Assert.True(store.ExitCode == 0, store.ToString());
        // 1,000,000 from the key plus two bonuses of 35,000 make 1,070,000. The comparison is with
        // whole trimmed lines, so a longer number starting with the same digits fails.
        Assert.Contains("Dinheiro=1070000", store.Output.Split('\n', StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void A_scripted_drag_leaves_the_slider_where_the_script_let_go_while_the_mouse_rests_elsewhere()
    {
        // The X server's own pointer rests at the screen's centre, x 640, all along; the drag leaves
        // the volume's knob halfway along its track, at x 730, and waits there before letting go.
        string script = Path.Combine(_folder, "drag.txt");
        // The button stays down from frame 20 to 45, and the last 15 of those frames have no
        // movement. If the game followed the X server's pointer in that time, the knob would slide
        // towards x 640 and the volume would not end at one half.
        File.WriteAllText(script, """
            10 click 220 299
            20 press 919 163
            25 move 800 163
            30 move 730 163
            45 release 730 163
            50 click 640 655
            55 quit
            """);

        RunResult run = DesktopApp.RunUnderXvfb("--scene", "Menu", "--script", script, "--frames", "100", "--fixed-dt", "0.0166667", "--data-dir", _folder, "--seed", "1");

        Assert.True(run.ExitCode == 0, run.ToString());
        // Matches the file's text, not a parsed value: the space after the colon and the comma
        // behind the number are part of the check, so changing the JSON layout or moving this
        // property to the end breaks it.
        Assert.Contains("\"MasterVolume\": 0.5,", File.ReadAllText(Path.Combine(_folder, PlayerOptions.FileName)));
    }

    [Fact]
    public void The_window_opens_at_the_size_kept_in_the_options_file_and_a_damaged_file_opens_it_at_the_default()
    {
        string options = Path.Combine(_folder, PlayerOptions.FileName);
        string shot = Path.Combine(_folder, "small.png");
        File.WriteAllText(options, "{ \"WindowWidth\": 960, \"WindowHeight\": 540 }");

        // Started as a player starts it, the opening screen first: its window opens while the game loads.
        RunResult small = DesktopApp.RunUnderXvfb("--frames", "10", "--screenshot", shot, "--data-dir", _folder);
        Assert.True(small.ExitCode == 0, small.ToString());
        Picture picture = Picture.Load(shot);
        Assert.Equal((960, 540), (picture.Width, picture.Height));

        // Cut off in the middle of a number, so the file is no longer valid JSON; the 9 must not
        // be taken for a width.
        File.WriteAllText(options, "{ \"WindowWidth\": 9");
        // Writes to the same screenshot path as the first run. If this run left no picture, the
        // old 960×540 one would be loaded and the size check would fail.
        RunResult damaged = DesktopApp.RunUnderXvfb("--scene", "Garagem", "--frames", "10", "--screenshot", shot, "--data-dir", _folder);
        Assert.True(damaged.ExitCode == 0, damaged.ToString());
        picture = Picture.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // Exactly one log line may name the options file, so the damage is reported and not
        // repeated.
        Assert.Single(File.ReadAllLines(Path.Combine(_folder, "citydrive.log")), line => line.Contains(PlayerOptions.FileName));
    }

    [Fact]
    public void A_recorded_drive_replays_to_the_same_log_and_the_same_last_picture()
    {
        // "Dirigir" on the garage's card, then a drive: throttle, a turn, the far view, a drag
        // that looks round, and the whole-city map.
        string drive = Path.Combine(_folder, "drive.txt");
        File.WriteAllText(drive, """
            10 click 840 658
            30 hold w 90
            40 hold d 30
            80 key c
            95 press 640 300
            96 move 700 300
            96 look 60 0
            100 release 700 300
            110 key m
            """);
        string recording = Path.Combine(_folder, "recorded.txt");
        // Scene, time step and seed must be equal in both runs, since a recording replays the
        // input and these decide what the input leads to.
        string[] same = ["--scene", "Cidade", "--fixed-dt", "0.0166667", "--seed", "3"];

        // Each run has its own data folder, so the replay does not start from the money or options
        // the first one saved. Only the first has --frames; the replay gets its end from the
        // recording.
        RunResult first = DesktopApp.RunUnderXvfb([.. same, "--script", drive, "--record", recording, "--frames", "150",
            "--screenshot", Path.Combine(_folder, "first.png"), "--data-dir", Path.Combine(_folder, "first")]);
        RunResult replay = DesktopApp.RunUnderXvfb([.. same, "--script", recording,
            "--screenshot", Path.Combine(_folder, "replay.png"), "--data-dir", Path.Combine(_folder, "replay")]);

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.True(replay.ExitCode == 0, replay.ToString());
        string recorded = File.ReadAllText(recording);
        // The line breaks on both sides pin a whole line: "130 hold w 90" would not match.
        Assert.Contains("\n30 hold w 90\n", recorded);
        Assert.Contains("\n95 press 640 300\n", recorded);
        // The frame cap is recorded as a quit, and this line is what stops the replay at frame
        // 150.
        Assert.EndsWith("\n150 quit\n", recorded);
        // Session drops the start line, cuts the first 24 characters of longer lines and replaces
        // the folder and picture names, which differ between the runs. Anything else peculiar to
        // one run, such as the script's path, would make the logs differ if it were logged
        // elsewhere.
        Assert.Equal(Session(Path.Combine(_folder, "first"), "first"), Session(Path.Combine(_folder, "replay"), "replay"));
        // Compares the encoded files byte for byte, so the PNG writer has to be as repeatable as
        // the drawing.
        Assert.True(File.ReadAllBytes(Path.Combine(_folder, "first.png")).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(_folder, "replay.png"))),
            "the replay's last picture differs from the recorded session's");
        // The replay drove out of the garage and opened the whole-city map: its streets fill the bottom-left.
        int streets = Picture.Load(Path.Combine(_folder, "replay.png")).Count(24, 232, 416, 632, p => p.HasTintOf(CityMap.Road, 0.03f) && p.Sum < 200);
        // The rectangle is 392 × 400 = 156,800 pixels, so streets must cover about 13 % of it.
        Assert.True(streets > 20_000, $"Only {streets} pixels of the whole-city map look like its streets.");
    }

    [Fact]
    public void Driving_through_the_city_the_car_and_the_camera_are_drawn_a_frame_s_travel_further_every_frame()
    {
        // Physics steps 50 times a second, frames come 60 times: drawn where the last step left
        // them, the car and the camera would stand still in one frame of six.
        string drive = Path.Combine(_folder, "drive.txt");
        File.WriteAllText(drive, "10 click 840 658\n30 hold w 240\n");
        string trace = Path.Combine(_folder, "motion.txt");
        // Must agree with the --fixed-dt passed below, or each expected distance is wrong by the
        // same factor.
        const float frameTime = 1f / 60f;

        RunResult run = DesktopApp.RunUnderXvfb("--scene", "Cidade", "--fixed-dt", "0.0166667", "--seed", "3", "--script", drive,
            "--frames", "270", "--motion-trace", trace, "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, run.ToString());
        // After a header line, each row holds numbers parted by spaces: the frame in column 0, the
        // car's position in 1 to 3, the camera's in 4 to 6 and the speed in m/s in 7. The
        // invariant culture reads the decimal point alike on every machine.
        var frames = File.ReadLines(trace).Skip(1).Select(l => l.Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToList();
        // Pairs each row with the next and keeps only neighbouring frames, since a gap would show
        // the travel of several. Slow pairs are left out because the tolerance is relative: at 5
        // m/s a frame's travel is 0.083 m and the margin only 0.017 m.
        var moving = frames.Zip(frames.Skip(1)).Where(pair => pair.First[7] > 5f && pair.Second[0] == pair.First[0] + 1).ToList();
        // Without this the loop below would pass with nothing to check, for instance if the car
        // never left the garage.
        Assert.True(moving.Count > 100, $"the car drove above 5 m/s in only {moving.Count} pairs of frames");
        foreach ((float[] before, float[] after) in moving)
        {
            // At 12 m/s a frame should cover 12 / 60 = 0.2 m, give or take 0.04 m; a frame in
            // which the car stands still measures 0 and fails.
            float expected = after[7] * frameTime;
            float car = Distance(before, after, 1);
            float camera = Distance(before, after, 4);
            Assert.True(MathF.Abs(car - expected) <= 0.2f * expected, $"frame {after[0]}: the car was drawn {car:F3} m on, at {after[7]:F2} m/s {expected:F3} m a frame");
            Assert.True(MathF.Abs(camera - expected) <= 0.2f * expected, $"frame {after[0]}: the camera was drawn {camera:F3} m on, the car going {expected:F3} m a frame");
        }
    }

    /// <summary>
    /// Straight-line distance between two trace rows; first is the column of x, with y and z in the
    /// next two, so 1 measures the car and 4 the camera.
    /// </summary>
    private static float Distance(float[] a, float[] b, int first) =>
        new System.Numerics.Vector3(b[first] - a[first], b[first + 1] - a[first + 1], b[first + 2] - a[first + 2]).Length();

    /// <summary>A run's log without its start line and clock times, and with its own names taken out.</summary>
    private static List<string> Session(string dataDir, string name) =>
        File.ReadAllLines(Path.Combine(dataDir, "citydrive.log")).Where(l => !l.Contains("CityDrive starting")).Select(l => l.Length > 24 ? l[24..] : l).Select(l => l.Replace(dataDir, "DATA").Replace(name + ".png", "PICTURE")).ToList();

    [Fact]
    public void Without_a_display_it_says_in_one_line_how_to_run_and_exits_with_1_touching_nothing()
    {
        // Both variables are removed, because either one could still lead the window to a display.
        RunResult run = DesktopApp.RunWithout(["DISPLAY", "WAYLAND_DISPLAY"], "--frames", "1", "--data-dir", _folder);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal("", run.Output);
        string line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("xvfb-run -a dotnet run --project src/desktop -c Release", line);
        Assert.Contains("--headless", line);
        // The constructor made the folder itself; the run must stop before it writes a log,
        // options or a store into it.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
    }

    [Fact]
    public void A_display_nobody_serves_is_said_in_one_line_and_exits_with_1_touching_nothing()
    {
        // A well-formed display name, unlike the missing one above, so the failure comes only on
        // connecting. The test needs a machine with no X server numbered 987.
        RunResult run = DesktopApp.RunWith(new Dictionary<string, string> { ["DISPLAY"] = ":987" }, "--frames", "1", "--data-dir", _folder);

        Assert.True(run.ExitCode == 1, run.ToString());
        string line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("\":987\" could not be opened", line);
        Assert.Contains("--headless", line);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
    }

    [Fact]
    public void A_headless_run_needs_no_display_and_prints_the_stats_line()
    {
        RunResult run = DesktopApp.RunWithout(["DISPLAY", "WAYLAND_DISPLAY"],
            "--headless", "--scene", "Garagem", "--frames", "30", "--stats", "--seed", "1", "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, run.ToString());
        string stats = Assert.Single(run.Output.Split('\n', StringSplitOptions.TrimEntries), l => l.StartsWith("frames="));
        // 30 frames give time=0.5 although no --fixed-dt is passed, so a headless run steps 1/60 s
        // by itself. The pattern is anchored at both ends: adding, renaming or reordering a field
        // of the stats line breaks it.
        Assert.Matches(@"^frames=30 time=0\.5 scene=Garagem objects=\d+( tag\.\S+=\d+)* errors=0 update_ms_mean=\d+\.\d{3} update_ms_max=\d+\.\d{3} update_ms_median=\d+\.\d{3}$", stats);
        Assert.Contains(" tag.DATA=1 ", stats);
        Assert.Contains(" tag.MainCamera=1 ", stats);
    }

    [Fact]
    public void The_version_the_build_was_given_is_what_the_version_option_prints_and_what_the_start_line_logs()
    {
        string props = File.ReadAllText(Path.Combine(DesktopApp.RepositoryRoot, "Directory.Build.props"));
        // Taken from the build's own property file, so raising the version needs no change here.
        string version = Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;

        RunResult printed = DesktopApp.RunWithout(["DISPLAY", "WAYLAND_DISPLAY"], "--version", "--data-dir", _folder);
        RunResult run = DesktopApp.RunWithout(["DISPLAY", "WAYLAND_DISPLAY"], "--headless", "--frames", "1", "--data-dir", _folder);

        Assert.True(printed.ExitCode == 0, printed.ToString());
        Assert.Equal($"CityDrive {version}", printed.Output.Trim());
        Assert.True(run.ExitCode == 0, run.ToString());
        // Both runs share the data folder, so a single start line also shows that --version logs
        // none.
        string start = Assert.Single(File.ReadAllLines(Path.Combine(_folder, "citydrive.log")), l => l.Contains("CityDrive starting"));
        Assert.Contains($", version {version}, ", start);
    }

    [Theory]
    [InlineData("--frames zero", "--frames wants a whole number")]
    [InlineData("--headless --scene Lugar_Nenhum", "there is no scene \"Lugar_Nenhum\"")]
    [InlineData("--headless --script SCRIPT", "line 2: unknown action \"jump\"")]
    [InlineData("--headless --quality Ultra", "there is no quality level \"Ultra\"; the levels are: Baixo, Médio, Alto")]
    [InlineData("--headless --screenshot never.png", "--screenshot needs a window")]
    public void A_bad_command_line_prints_the_reason_and_the_usage_and_exits_with_2(string line, string reason)
    {
        string script = Path.Combine(_folder, "bad.txt");
        File.WriteAllText(script, "1 key e\n10 jump\n");
        // The path goes in before the split at spaces, so each argument, the temporary path
        // included, must be free of spaces.
        string[] args = [.. line.Replace("SCRIPT", script).Split(' '), "--data-dir", _folder];

        RunResult run = DesktopApp.Run(args);

        // 2 stands for a refused command line, apart from the 1 of a display that cannot be
        // opened.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(reason, run.Errors);
        Assert.Contains("usage:", run.Errors);
    }

    /// <summary>
    /// Light falling on a surface, channel by channel: a surface value of 0.8 under light of 0.5
    /// gives 0.4.
    /// </summary>
    private static Color Shade(Color surface, Color light) => new(surface.R * light.R, surface.G * light.G, surface.B * light.B);
}
