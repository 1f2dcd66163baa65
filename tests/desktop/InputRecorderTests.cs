using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Desktop.Tests;

public sealed class InputRecorderTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "citydrive-record-" + Guid.NewGuid().ToString("N") + ".txt");

    public void Dispose() => File.Delete(_file);

    [Fact]
    public void Played_back_the_recording_shows_the_game_what_it_saw_frame_by_frame()
    {
        // What a player's host fed before each frame: a held key, a tap shorter than a frame, a
        // drag that looks round, a click, typing with Backspace and Enter, a key held to the end,
        // and a gamepad: sticks inside and beyond their dead zone, a held button, a tap, unplugging.
        var feed = new Dictionary<int, Action<InputState>>
        {
            [1] = i => i.MovePointer(new Vector2(640f, 360f)),
            [2] = i => { i.PressKey("w"); i.SetPadAxes(new Vector2(0.1f, 0f), Vector2.Zero, 0f, 0.02f); },
            [3] = i => { i.SetPadAxes(new Vector2(0.55f, -0.2f), new Vector2(-1f, 0.9f), 0.3f, 1f); i.PressPadButton(PadButton.South); },
            [4] = i => i.PressKey("e"),
            [5] = i => { i.ReleaseKey("e"); i.ReleasePadButton(PadButton.South); i.PressPadButton(PadButton.North); i.ReleasePadButton(PadButton.North); },
            [6] = i => { i.ReleaseKey("w"); i.PressKey("e"); i.ReleaseKey("e"); },
            [7] = i => { i.MovePointer(new Vector2(100.25f, 50f)); i.PressPointer(); },
            [8] = i => { i.MovePointer(new Vector2(130.5f, 52f)); i.AddLook(new Vector2(30.25f, -2f)); },
            [9] = i => { i.ReleasePointer(); i.Click(new Vector2(7f, 9f)); },
            [10] = i => i.Type("ab\bc\\\n"),
            [11] = i => { i.PressKey("left shift"); i.PressPadButton(PadButton.Start); },
            [12] = i => i.DisconnectPad(),
        };
        const int frames = 13;

        List<string> seen = Run(frames, (frame, input) => { if (feed.TryGetValue(frame, out var f)) f(input); }, out InputRecorder recorder);
        recorder.Save();
        ScriptedInput replay = ScriptedInput.Load(_file);
        List<string> replayed = Run(frames, (frame, input) => { }, out _, replay);

        Assert.Equal(seen, replayed);
        Assert.Contains(replay.Actions, a => a is QuitGame { Frame: frames });
        Assert.Contains(seen, s => s.StartsWith("6:") && s.Contains("e down"));
        Assert.Contains(seen, s => s.StartsWith("5:") && s.Contains("North down"));
    }

    /// <summary>Runs a bare world for <paramref name="frames"/> frames, recording its input, and returns what a script inside it saw.</summary>
    private List<string> Run(int frames, Action<int, InputState> host, out InputRecorder recorder, ScriptedInput? script = null)
    {
        using var test = new TestWorld();
        Observer observer = test.World.CreateObject("observer").AddComponent<Observer>();
        recorder = new InputRecorder(_file, "# test", script);
        var schedule = new FrameSchedule(test.World, frames, script, script == null ? recorder : null);
        do
        {
            host(schedule.Frame + 1, test.World.Input);
            schedule.BeginFrame();
            test.World.RunFrame(TestWorld.FrameTime);
        } while (!schedule.IsLastFrame);
        if (script == null) schedule.EndRun();
        return observer.Seen;
    }

    /// <summary>Writes down, frame by frame, every part of the input a script can read.</summary>
    private sealed class Observer : ScriptComponent
    {
        public List<string> Seen { get; } = new();

        protected override void Update()
        {
            var line = new List<string>();
            foreach (string key in new[] { "w", "e", "left shift" })
            {
                if (Input.GetKeyDown(key)) line.Add(key + " down");
                if (Input.GetKey(key)) line.Add(key + " held");
            }
            line.Add($"pointer {Input.PointerPosition} {Input.PointerPressed} {Input.PointerReleased} {Input.PointerHeld}");
            line.Add($"look {Input.LookDelta} typed [{Input.TypedText}]");
            line.Add($"pad {Input.LeftStick} {Input.RightStick} {Input.LeftTrigger} {Input.RightTrigger}");
            foreach (PadButton button in new[] { PadButton.South, PadButton.North, PadButton.Start })
            {
                if (Input.GetPadButtonDown(button)) line.Add(button + " down");
                if (Input.GetPadButton(button)) line.Add(button + " held");
            }
            Seen.Add($"{Time.FrameCount}: {string.Join(", ", line)}");
        }
    }
}
