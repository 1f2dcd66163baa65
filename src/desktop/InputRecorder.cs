using System.Globalization;
using System.Numerics;
using System.Text;
using CityDrive.Platform;

namespace CityDrive.Desktop;

/// <summary>
/// Writes what the world was given as input, frame by frame, as a --script file (--record): keys
/// as the frames they were held, the pointer's presses, releases and moves, mouse movement for
/// looking round, typed text, the gamepad's buttons and sticks, and the calls of a script that ran
/// alongside. Played back with the same seed and --fixed-dt, the file drives the same session again.
/// </summary>
internal sealed class InputRecorder
{
    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();

    private readonly string _path;
    private readonly List<(int Frame, int Order, string Action)> _lines = new();
    private readonly Dictionary<string, int> _heldSince = new(StringComparer.Ordinal);
    private readonly Dictionary<PadButton, int> _padHeldSince = new();
    private (Vector2 LeftStick, Vector2 RightStick, float LeftTrigger, float RightTrigger) _sticks;
    private readonly List<string> _keys = new();
    private readonly string _header;
    private Vector2 _pointer;
    private int _lastFrame;

    public InputRecorder(string path, string header, ScriptedInput? script)
    {
        _path = path;
        _header = header;
        if (script == null) return;
        foreach (ScriptCall call in script.Actions.OfType<ScriptCall>())
        {
            Add(call.Frame, $"call {call.TypeName} {call.Method}" + (call.Argument == null ? "" : " " + call.Argument));
        }
    }

    /// <summary>Takes down the input of <paramref name="frame"/>, once the world has run it.</summary>
    public void Capture(int frame, InputState input)
    {
        _lastFrame = frame;
        CaptureKeys(frame, input);
        CapturePointer(frame, input);
        CapturePad(frame, input);
        if (input.LookDelta != Vector2.Zero) Add(frame, $"look {Number(input.LookDelta.X)} {Number(input.LookDelta.Y)}");
        if (input.TypedText.Length > 0) Add(frame, "text " + ScriptedInput.Escape(input.TypedText));
    }

    /// <summary>Ends keys still held with the session, closes the file with a quit at the last frame and writes it.</summary>
    public void Save()
    {
        foreach ((string key, int since) in _heldSince) Add(since, $"hold {key} {_lastFrame + 1 - since}");
        _heldSince.Clear();
        foreach ((PadButton button, int since) in _padHeldSince) Add(since, $"pad {button} {_lastFrame + 1 - since}");
        _padHeldSince.Clear();
        var text = new StringBuilder();
        text.Append(_header).Append('\n');
        foreach ((int frame, _, string action) in _lines.Where(l => l.Frame <= _lastFrame).OrderBy(l => l.Frame).ThenBy(l => l.Order))
        {
            text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(action).Append('\n');
        }
        if (_lastFrame > 0) text.Append(_lastFrame.ToString(CultureInfo.InvariantCulture)).Append(" quit\n");
        GuardedFile.Replace(_path, Encoding.UTF8.GetBytes(text.ToString()), backupPath: null);
    }

    /// <summary>A key is written when it goes up, as held from the frame it went down; down and up in one frame is a tap.</summary>
    private void CaptureKeys(int frame, InputState input)
    {
        Sorted(input.KeysWentUp);
        foreach (string key in _keys)
        {
            if (_heldSince.Remove(key, out int since)) Add(since, $"hold {key} {frame - since}");
            else if (input.KeysWentDown.Contains(key)) Add(frame, "key " + key);
        }
        Sorted(input.KeysWentDown);
        foreach (string key in _keys)
        {
            if (input.KeysWentUp.Contains(key)) continue;
            if (_heldSince.Remove(key, out int since)) Add(since, $"hold {key} {frame - since}");
            _heldSince[key] = frame;
        }
    }

    private void CapturePointer(int frame, InputState input)
    {
        string at = $"{Number(input.PointerPosition.X)} {Number(input.PointerPosition.Y)}";
        if (input.PointerPressed && input.PointerReleased) Add(frame, "click " + at);
        else if (input.PointerPressed) Add(frame, "press " + at);
        else if (input.PointerReleased) Add(frame, "release " + at);
        else if (input.PointerPosition != _pointer) Add(frame, "move " + at);
        _pointer = input.PointerPosition;
    }

    /// <summary>A pad button is written once let go, as held from the frame it went down; the sticks whenever they move.</summary>
    private void CapturePad(int frame, InputState input)
    {
        foreach (PadButton button in PadButtons)
        {
            bool renewed = input.GetPadButtonDown(button);
            if (_padHeldSince.TryGetValue(button, out int since) && (renewed || !input.GetPadButton(button)))
            {
                Add(since, $"pad {button} {frame - since}");
                _padHeldSince.Remove(button);
            }
            if (renewed) _padHeldSince[button] = frame;
        }
        if (input.PadFed == _sticks) return;
        _sticks = input.PadFed;
        Add(frame, $"sticks {Number(_sticks.LeftStick.X)} {Number(_sticks.LeftStick.Y)} {Number(_sticks.RightStick.X)} {Number(_sticks.RightStick.Y)} " +
            $"{Number(_sticks.LeftTrigger)} {Number(_sticks.RightTrigger)}");
    }

    private void Sorted(IReadOnlyCollection<string> keys)
    {
        _keys.Clear();
        _keys.AddRange(keys);
        _keys.Sort(StringComparer.Ordinal);
    }

    private void Add(int frame, string action) => _lines.Add((frame, _lines.Count, action));

    /// <summary>The shortest text that reads back as the same float.</summary>
    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
