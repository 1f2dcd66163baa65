/*
 * Turns a text script into input for the game world, frame by frame. Load reads the file and hands
 * the text to Parse, which makes one ScriptAction per line that is neither blank nor a comment;
 * the constructor then sorts them by frame. During the run the caller passes rising frame numbers
 * to Apply, which first lets go of what is due and then performs that frame's actions. Timed
 * presses book their release in a dictionary that later Apply calls empty, so one instance serves
 * one run. A bad line stops the load with an exception, while a call action that fails is only
 * logged.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using CityDrive.Desktop.Input;
using CityDrive.Platform;

namespace CityDrive.Desktop;

/// <summary>One line of a script file: what happens, in which frame (1-based), from which line.</summary>
internal abstract record ScriptAction(int Frame, int Line);

internal sealed record KeyTap(int Frame, int Line, string Key) : ScriptAction(Frame, Line);

internal sealed record KeyHold(int Frame, int Line, string Key, int Frames) : ScriptAction(Frame, Line);

internal sealed record PointerClick(int Frame, int Line, Vector2 Position) : ScriptAction(Frame, Line);

/// <summary>
/// Books no release, unlike a key tap: the script lets go with a release line of its own.
/// </summary>
internal sealed record PointerPress(int Frame, int Line, Vector2 Position) : ScriptAction(Frame, Line);

internal sealed record PointerRelease(int Frame, int Line, Vector2 Position) : ScriptAction(Frame, Line);

internal sealed record PointerMove(int Frame, int Line, Vector2 Position) : ScriptAction(Frame, Line);

internal sealed record LookMove(int Frame, int Line, Vector2 Delta) : ScriptAction(Frame, Line);

internal sealed record PadHold(int Frame, int Line, PadButton Button, int Frames) : ScriptAction(Frame, Line);

/// <summary>
/// Set in one call and left that way: no reset is booked, so a script centres the sticks with
/// another sticks line.
/// </summary>
internal sealed record PadSticks(int Frame, int Line, Vector2 LeftStick, Vector2 RightStick, float LeftTrigger, float RightTrigger) : ScriptAction(Frame, Line);

internal sealed record TypeText(int Frame, int Line, string Text) : ScriptAction(Frame, Line);

/// <summary>
/// A null Argument selects a method without parameters, any other value one that takes a string.
/// </summary>
internal sealed record ScriptCall(int Frame, int Line, string TypeName, string Method, string? Argument) : ScriptAction(Frame, Line);

/// <summary>
/// Perform has no case for this one; the constructor collects its frame for QuitsAfter instead.
/// </summary>
internal sealed record QuitGame(int Frame, int Line) : ScriptAction(Frame, Line);

/// <summary>
/// Input from a --script file, injected into the world before the frame it names runs, so a run
/// with a fixed frame time plays out the same way every time, with or without a window.
/// </summary>
internal sealed class ScriptedInput
{
    private readonly ScriptAction[] _actions;
    private readonly HashSet<int> _quitFrames;
    /// <summary>
    /// Keyed by the frame in which the keys go up; ReleaseAt fills it and Apply removes each entry
    /// as it uses it.
    /// </summary>
    private readonly Dictionary<int, List<string>> _releases = new();
    private readonly Dictionary<int, List<PadButton>> _padReleases = new();
    /// <summary>
    /// Index of the first action not yet taken. It only moves forward, so Apply can't go back to an
    /// earlier frame.
    /// </summary>
    private int _next;

    private ScriptedInput(IEnumerable<ScriptAction> actions)
    {
        // Stable: actions of one frame keep the order of their lines.
        _actions = actions.OrderBy(a => a.Frame).ToArray();
        // Collected up front, so the answer of QuitsAfter does not depend on how far Apply has
        // come.
        _quitFrames = _actions.OfType<QuitGame>().Select(q => q.Frame).ToHashSet();
    }

    public IReadOnlyList<ScriptAction> Actions => _actions;

    /// <summary>Reads a script file; one that is missing, unreadable or not a regular file (a pipe would stall the start) is a <see cref="UsageException"/>.</summary>
    public static ScriptedInput Load(string path)
    {
        string text = TextFile.TryRead(path, out string reason) ?? throw new UsageException($"cannot read the script {path}: {reason}");
        return Parse(text, path);
    }

    /// <summary>Reads a whole script; the first bad line is a <see cref="UsageException"/> naming it.</summary>
    public static ScriptedInput Parse(string text, string source)
    {
        var actions = new List<ScriptAction>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Splitting at '\n' leaves the '\r' of a Windows line end behind, and a text action
            // would type it. Other trailing blanks stay, as they may belong to that text.
            string line = lines[i].TrimEnd('\r');
            // Skipped lines still count towards line numbers. A '#' opens a comment only as the
            // first non-blank character; further on it is part of the action.
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#')) continue;
            try
            {
                actions.Add(ParseLine(line, i + 1));
            }
            catch (FormatException ex)
            {
                throw new UsageException($"{source} line {i + 1}: {ex.Message} in \"{line.Trim()}\"");
            }
        }
        return new ScriptedInput(actions);
    }

    /// <summary>Whether the script ends the game once this frame has run.</summary>
    public bool QuitsAfter(int frame) => _quitFrames.Contains(frame);

    /// <summary>Feeds what the script does in <paramref name="frame"/>; call it just before that frame runs.</summary>
    public void Apply(int frame, World world)
    {
        // Releases go first, so with "5 key a" and "6 key a" frame 6 lets the key go before
        // pressing it anew. The lookup wants the exact frame: if Apply skips one, the releases
        // booked for it are not sent.
        if (_releases.Remove(frame, out List<string>? due))
        {
            foreach (string key in due) world.Input.ReleaseKey(key);
        }
        if (_padReleases.Remove(frame, out List<PadButton>? buttons))
        {
            foreach (PadButton button in buttons) world.Input.ReleasePadButton(button);
        }
        // Actions of frames already past are stepped over without being performed, so they can't
        // block the ones behind them. If the first call is for frame 5, those of frames 1 to 4 are
        // dropped.
        while (_next < _actions.Length && _actions[_next].Frame <= frame)
        {
            ScriptAction action = _actions[_next++];
            if (action.Frame == frame) Perform(action, world);
        }
    }

    private void Perform(ScriptAction action, World world)
    {
        switch (action)
        {
            case KeyTap tap:
                world.Input.PressKey(tap.Key);
                // The next frame is the earliest that works: Apply has already handled this
                // frame's releases by the time actions are performed.
                ReleaseAt(tap.Frame + 1, tap.Key);
                break;
            case KeyHold hold:
                world.Input.PressKey(hold.Key);
                // A hold of 3 frames from frame 10 is released at the start of frame 13, so the
                // key is down for 10, 11 and 12.
                ReleaseAt(hold.Frame + hold.Frames, hold.Key);
                break;
            case PointerClick click:
                world.Input.Click(click.Position);
                break;
            case PointerPress press:
                // The pointer moves first, so that the press lands at the given position and not
                // at the previous one.
                world.Input.MovePointer(press.Position);
                world.Input.PressPointer();
                break;
            case PointerRelease release:
                world.Input.MovePointer(release.Position);
                world.Input.ReleasePointer();
                break;
            case PointerMove move:
                world.Input.MovePointer(move.Position);
                break;
            case LookMove look:
                world.Input.AddLook(look.Delta);
                break;
            case PadHold pad:
                world.Input.PressPadButton(pad.Button);
                // Buttons due in the same frame share one list, which is made for the first of
                // them; the frame is worked out as for a key hold.
                if (!_padReleases.TryGetValue(pad.Frame + pad.Frames, out List<PadButton>? buttons)) _padReleases[pad.Frame + pad.Frames] = buttons = new List<PadButton>();
                buttons.Add(pad.Button);
                break;
            case PadSticks sticks:
                world.Input.SetPadAxes(sticks.LeftStick, sticks.RightStick, sticks.LeftTrigger, sticks.RightTrigger);
                break;
            case TypeText typed:
                world.Input.Type(typed.Text);
                break;
            case ScriptCall call:
                Invoke(call, world);
                break;
        }
    }

    private void ReleaseAt(int frame, string key)
    {
        if (!_releases.TryGetValue(frame, out List<string>? keys)) _releases[frame] = keys = new List<string>();
        keys.Add(key);
    }

    /// <summary>Calls the method on the first active script of that class, as a button listener would.</summary>
    private static void Invoke(ScriptCall call, World world)
    {
        string what = $"script line {call.Line}: {call.TypeName}.{call.Method}";
        ScriptComponent? target = FirstActiveScript(world, call.TypeName);
        if (target == null)
        {
            world.Log.Error($"{what}: no active script of class {call.TypeName}");
            return;
        }
        // Naming the parameter types lets the lookup choose between overloads, where the name
        // alone could be ambiguous.
        Type[] signature = call.Argument == null ? Type.EmptyTypes : [typeof(string)];
        MethodInfo? method = target.GetType().GetMethod(call.Method, BindingFlags.Public | BindingFlags.Instance, signature);
        if (method == null)
        {
            string wanted = call.Argument == null ? "no arguments" : "one string argument";
            world.Log.Error($"{what}: {call.TypeName} has no public method {call.Method} taking {wanted}");
            return;
        }
        try
        {
            // Reflection wraps whatever the called method throws, so the inner exception is the
            // one worth logging. The run then goes on.
            method.Invoke(target, call.Argument == null ? null : [call.Argument]);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            world.Log.Error($"{what} failed: {ex.InnerException.GetType().Name}: {ex.InnerException.Message}");
        }
    }

    /// <summary>
    /// Takes the first match in the order of the world's objects and their components. The name
    /// must equal the script's own class name, without namespace and in the same case; a base class
    /// name does not match.
    /// </summary>
    private static ScriptComponent? FirstActiveScript(World world, string typeName)
    {
        foreach (SceneObject obj in world.Objects)
        {
            if (!obj.IsLive) continue;
            foreach (Component c in obj.Components)
            {
                if (c is ScriptComponent { IsActiveAndEnabled: true } script && script.GetType().Name == typeName) return script;
            }
        }
        return null;
    }

    private static ScriptAction ParseLine(string line, int lineNumber)
    {
        var words = new LineReader(line);
        string atWord = words.Next("a frame number");
        // Only plain digits pass: "+5" and "1.5" fail to parse, and 0 parses but is refused as
        // frames start at 1.
        if (!int.TryParse(atWord, NumberStyles.None, CultureInfo.InvariantCulture, out int at) || at < 1)
            throw new FormatException($"\"{atWord}\" is not a frame number (1 or more)");
        string verb = words.Next("an action");
        // Arguments are evaluated left to right and each takes its words from the same reader, so
        // their order here is the word order on the line.
        ScriptAction action = verb switch
        {
            "key" => new KeyTap(at, lineNumber, KnownKey(words.Rest("a key name"))),
            "hold" => ParseHold(at, lineNumber, words.Rest("a key name and a frame count")),
            "click" => new PointerClick(at, lineNumber, Point(words)),
            "press" => new PointerPress(at, lineNumber, Point(words)),
            "release" => new PointerRelease(at, lineNumber, Point(words)),
            "move" => new PointerMove(at, lineNumber, Point(words)),
            "look" => new LookMove(at, lineNumber, new Vector2(Coordinate(words.Next("DX")), Coordinate(words.Next("DY")))),
            "pad" => new PadHold(at, lineNumber, Button(words.Next("a pad button")), FrameCount(words.Next("a frame count"))),
            "sticks" => new PadSticks(at, lineNumber, new Vector2(Axis(words, "LX"), Axis(words, "LY")), new Vector2(Axis(words, "RX"), Axis(words, "RY")),
                Axis(words, "LT"), Axis(words, "RT")),
            "text" => new TypeText(at, lineNumber, Unescape(words.RawRest("the text to type"))),
            "call" => new ScriptCall(at, lineNumber, words.Next("a script class"), words.Next("a method name"), words.OptionalArgument()),
            "quit" => new QuitGame(at, lineNumber),
            _ => throw new FormatException($"unknown action \"{verb}\" (key, hold, click, press, release, move, look, pad, sticks, text, call, quit)"),
        };
        // The actions not listed (key, hold, text, call) have already read to the end of the line.
        // A new action with a fixed number of words belongs in this list, or extra words go
        // unreported.
        if (action is PointerClick or PointerPress or PointerRelease or PointerMove or LookMove or PadHold or PadSticks or QuitGame) words.ExpectEnd();
        return action;
    }

    /// <summary>
    /// TryParse also accepts numbers, even ones that match no button, so IsDefined has to check the
    /// result.
    /// </summary>
    private static PadButton Button(string name) =>
        Enum.TryParse(name, ignoreCase: true, out PadButton button) && Enum.IsDefined(button)
            ? button
            : throw new FormatException($"unknown pad button \"{name}\" ({string.Join(", ", Enum.GetNames<PadButton>())})");

    /// <summary>
    /// At least 1, so that a release falls in a later frame than its press.
    /// </summary>
    private static int FrameCount(string word) =>
        int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) && frames >= 1
            ? frames
            : throw new FormatException($"\"{word}\" is not a frame count (1 or more)");

    private static float Axis(LineReader words, string name) => Coordinate(words.Next(name));

    private static Vector2 Point(LineReader words) => new(Coordinate(words.Next("X")), Coordinate(words.Next("Y")));

    /// <summary>Typed text as a line holds it: "\n" is Enter, "\b" Backspace, "\\" one backslash; any other character stands for itself.</summary>
    public static string Unescape(string text)
    {
        if (!text.Contains('\\')) return text;
        var typed = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // A backslash that ends the text has nothing to escape and stands for itself.
            if (c != '\\' || i + 1 == text.Length)
            {
                typed.Append(c);
                continue;
            }
            // Both characters are consumed together, so an escaped backslash followed by n gives a
            // backslash and the letter n, not Enter.
            char next = text[++i];
            typed.Append(next switch { 'n' => '\n', 'b' => '\b', '\\' => '\\', _ => throw new FormatException($"unknown escape \"\\{next}\" (\\n, \\b, \\\\)") });
        }
        return typed.ToString();
    }

    /// <summary>The line form of typed text, as <see cref="Unescape"/> reads it back.</summary>
    public static string Escape(string typed) => typed.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\b", "\\b");

    private static KeyHold ParseHold(int at, int lineNumber, string rest)
    {
        // Key names may contain spaces, so the last space marks the count: "left shift 30" splits
        // at index 10 into "left shift" and "30".
        int split = rest.LastIndexOf(' ');
        if (split < 0) throw new FormatException("hold needs a key name and a frame count");
        return new KeyHold(at, lineNumber, KnownKey(rest[..split].TrimEnd()), FrameCount(rest[(split + 1)..]));
    }

    /// <summary>
    /// Checked while parsing, so a misspelt key stops the load and not a run halfway through.
    /// </summary>
    private static string KnownKey(string name) =>
        KeyMap.IsKnown(name) ? name : throw new FormatException($"unknown key \"{name}\"");

    /// <summary>
    /// Also reads look distances and pad axes. Signs, decimals and exponents are allowed ("1e2" is
    /// 100); NaN and infinity parse as floats but are refused.
    /// </summary>
    private static float Coordinate(string word) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"\"{word}\" is not a canvas coordinate");

    /// <summary>Splits a line into words, keeping the rest of the line whole where an action takes free text.</summary>
    private sealed class LineReader(string line)
    {
        /// <summary>
        /// Index of the first character not yet read, at most the line's length.
        /// </summary>
        private int _position;

        /// <summary>
        /// Stops on the blank after the word without consuming it, which RawRest counts on.
        /// </summary>
        public string Next(string what)
        {
            SkipSpaces();
            int start = _position;
            while (_position < line.Length && !char.IsWhiteSpace(line[_position])) _position++;
            if (start == _position) throw new FormatException($"missing {what}");
            return line[start.._position];
        }

        /// <summary>The rest of the line with its inner spaces collapsed ("left   shift" is "left shift").</summary>
        public string Rest(string what)
        {
            string rest = string.Join(' ', line[_position..].Split(' ', '\t').Where(w => w.Length > 0));
            _position = line.Length;
            return rest.Length > 0 ? rest : throw new FormatException($"missing {what}");
        }

        /// <summary>The rest of the line, trimmed, or null when nothing follows.</summary>
        public string? OptionalArgument()
        {
            // Inner spaces stay as written, unlike in Rest.
            string rest = line[_position..].Trim();
            _position = line.Length;
            return rest.Length == 0 ? null : rest;
        }

        /// <summary>The rest of the line exactly as written after the single space that follows the action.</summary>
        public string RawRest(string what)
        {
            // Just one blank is skipped: with two spaces after "text", the second one is typed.
            if (_position < line.Length && (line[_position] == ' ' || line[_position] == '\t')) _position++;
            string rest = line[_position..];
            _position = line.Length;
            return rest.Length > 0 ? rest : throw new FormatException($"missing {what}");
        }

        /// <summary>
        /// Trailing blanks are fine; anything else is reported as unexpected.
        /// </summary>
        public void ExpectEnd()
        {
            SkipSpaces();
            if (_position < line.Length) throw new FormatException($"unexpected \"{line[_position..].Trim()}\"");
        }

        private void SkipSpaces()
        {
            while (_position < line.Length && char.IsWhiteSpace(line[_position])) _position++;
        }
    }
}
