using System.Numerics;
using System.Text;
using CityDrive.Desktop.Ui;
using CityDrive.Platform;
using Raylib_cs;

namespace CityDrive.Desktop.Input;

/// <summary>
/// Feeds raylib's keyboard, mouse, typing and the first available gamepad into the world's input
/// before each frame. Key presses come from raylib's queue as well as from the held state, so a
/// tap shorter than a frame still reaches the game; only keys this mapper pressed are released by
/// it, so keys a script holds stay held. Mouse clicks too short for raylib's reading of the button
/// are made up from the X server's own count of presses (<see cref="RawPointerPresses"/>). The
/// mouse moves the pointer only when it moves, so a scripted pointer is not pulled back to it.
/// </summary>
internal sealed class InputMapper : IDisposable
{
    // raylib follows at most this many gamepads.
    private const int MaxPads = 4;

    private readonly Dictionary<KeyboardKey, int> _indexOf = new();
    private readonly GamepadFeed _pad = new();
    private readonly bool[] _held = new bool[KeyMap.Entries.Count];
    private readonly StringBuilder _typed = new();
    private readonly RawPointerPresses? _rawPresses = RawPointerPresses.Open();
    private readonly PressTally _presses = new();
    private UiInputField? _focused;
    private Vector2 _mouse = new(float.NaN);

    public InputMapper()
    {
        for (int i = 0; i < KeyMap.Entries.Count; i++) _indexOf[KeyMap.Entries[i].Key] = i;
    }

    /// <param name="focusedField">The field the UI showed focused last frame.</param>
    public void Feed(InputState input, CanvasMapping map, UiInputField? focusedField)
    {
        if (focusedField != null && focusedField != _focused) DiscardTyping();
        _focused = focusedField;
        FeedKeys(input);
        FeedTyping(input);
        FeedPointer(input, map);
        FeedPad(input);
    }

    private void FeedKeys(InputState input)
    {
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)code;
            if (key == KeyboardKey.Backspace) input.Type("\b");
            else if (key == KeyboardKey.Enter) input.Type("\n");
            if (!_indexOf.TryGetValue(key, out int i)) continue;
            input.PressKey(KeyMap.Entries[i].Name);
            _held[i] = true;
        }
        for (int i = 0; i < _held.Length; i++)
        {
            bool down = Raylib.IsKeyDown(KeyMap.Entries[i].Key);
            if (down == _held[i]) continue;
            _held[i] = down;
            if (down) input.PressKey(KeyMap.Entries[i].Name);
            else input.ReleaseKey(KeyMap.Entries[i].Name);
        }
        // Holding Backspace keeps deleting, as in any text box.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.Type("\b");
    }

    private void FeedTyping(InputState input)
    {
        _typed.Clear();
        Span<char> utf16 = stackalloc char[2];
        for (int codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (Rune.TryCreate(codepoint, out Rune rune)) _typed.Append(utf16[..rune.EncodeToUtf16(utf16)]);
        }
        if (_typed.Length > 0) input.Type(_typed.ToString());
    }

    public void Dispose() => _rawPresses?.Dispose();

    private void FeedPointer(InputState input, CanvasMapping map)
    {
        // Only a mouse that moved moves the pointer: a --script's pointer stays where the script put it
        // (mid-drag too) until the player's own mouse moves, as it did when the session was recorded.
        Vector2 mouse = map.ToCanvas(Raylib.GetMousePosition());
        if (mouse != _mouse) input.MovePointer(mouse);
        _mouse = mouse;
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (pressed) input.PressPointer();
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.ReleasePointer();
        int missed = _presses.Frame(_rawPresses?.Take() ?? 0, pressed, Raylib.IsMouseButtonDown(MouseButton.Left));
        // A click raylib missed went down and up where the pointer still is; one on another window does not count.
        if (missed > 0 && Raylib.IsCursorOnScreen())
        {
            input.PressPointer();
            input.ReleasePointer();
        }
        input.AddLook(Raylib.GetMouseDelta());
    }

    private void FeedPad(InputState input)
    {
        int pad = FirstAvailablePad();
        _pad.Feed(input, pad, pad == GamepadFeed.NoPad ? default : ReadPad(pad));
    }

    private static int FirstAvailablePad()
    {
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (Raylib.IsGamepadAvailable(pad)) return pad;
        }
        return GamepadFeed.NoPad;
    }

    private static PadReading ReadPad(int pad)
    {
        uint held = 0;
        for (int i = 0; i < KeyMap.PadButtons.Count; i++)
        {
            (GamepadButton button, PadButton name) = KeyMap.PadButtons[i];
            if (Raylib.IsGamepadButtonDown(pad, button)) held |= 1u << (int)name;
        }
        return new PadReading(
            Stick(pad, GamepadAxis.LeftX, GamepadAxis.LeftY),
            Stick(pad, GamepadAxis.RightX, GamepadAxis.RightY),
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger),
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger),
            held);
    }

    private static Vector2 Stick(int pad, GamepadAxis x, GamepadAxis y) =>
        new(Raylib.GetGamepadAxisMovement(pad, x), Raylib.GetGamepadAxisMovement(pad, y));

    /// <summary>
    /// Characters still queued when a field takes the focus belong to whatever opened it (the key
    /// that showed a dialog, say), not to the field.
    /// </summary>
    private static void DiscardTyping()
    {
        while (Raylib.GetCharPressed() != 0)
        {
        }
    }
}
