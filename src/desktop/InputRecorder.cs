using System.Globalization;
using System.Numerics;
using System.Text;
using CityDrive.Platform;

namespace CityDrive.Desktop;

/// <summary>
/// Writes what the world was given as input, frame by frame, as a --script file (--record): keys
/// as the frames they were held, the pointer's presses, releases and moves, mouse movement for
/// looking round, typed text, and the calls of a script that ran alongside. Played back with the
/// same seed and --fixed-dt, the file drives the same session again. The gamepad is not recorded.
/// </summary>
internal sealed class InputRecorder
{
    private readonly string _path;
    private readonly List<(int Frame, int Order, string Action)> _lines = new();
    private readonly Dictionary<string, int> _heldSince = new(StringComparer.Ordinal);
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
        if (input.LookDelta != Vector2.Zero) Add(frame, $"look {Number(input.LookDelta.X)} {Number(input.LookDelta.Y)}");
        if (input.TypedText.Length > 0) Add(frame, "text " + ScriptedInput.Escape(input.TypedText));
    }

    /// <summary>Ends keys still held with the session, closes the file with a quit at the last frame and writes it.</summary>
    public void Save()
    {
        foreach ((string key, int since) in _heldSince) Add(since, $"hold {key} {_lastFrame + 1 - since}");
        _heldSince.Clear();
        var text = new StringBuilder();
        text.Append(_header).Append('\n');
        foreach ((int frame, _, string action) in _lines.Where(l => l.Frame <= _lastFrame).OrderBy(l => l.Frame).ThenBy(l => l.Order))
        {
            text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(action).Append('\n');
        }
        if (_lastFrame > 0) text.Append(_lastFrame.ToString(CultureInfo.InvariantCulture)).Append(" quit\n");
        string? folder = Path.GetDirectoryName(Path.GetFullPath(_path));
        if (folder != null) Directory.CreateDirectory(folder);
        File.WriteAllText(_path, text.ToString());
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
