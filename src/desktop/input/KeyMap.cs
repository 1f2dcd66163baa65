using CityDrive.Platform;
using Raylib_cs;

namespace CityDrive.Desktop.Input;

/// <summary>
/// The keyboard keys the game knows, with the names scripts read them by (see InputState).
/// Script files are checked against the same names, so a typo fails at load, not silently.
/// Gamepad buttons go by where they sit on the pad, which is how raylib numbers them too.
/// </summary>
internal static class KeyMap
{
    public static readonly IReadOnlyList<(KeyboardKey Key, string Name)> Entries = Build();

    public static readonly IReadOnlyList<(GamepadButton Button, PadButton Name)> PadButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.South),
        (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West),
        (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftThumb, PadButton.LeftStickPress),
        (GamepadButton.RightThumb, PadButton.RightStickPress),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp),
        (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    ];

    private static readonly HashSet<string> NameSet = new(Entries.Select(e => e.Name), StringComparer.Ordinal);

    public static bool IsKnown(string name) => NameSet.Contains(name);

    private static List<(KeyboardKey, string)> Build()
    {
        var keys = new List<(KeyboardKey, string)>();
        for (KeyboardKey k = KeyboardKey.A; k <= KeyboardKey.Z; k++) keys.Add((k, ((char)('a' + (k - KeyboardKey.A))).ToString()));
        for (KeyboardKey k = KeyboardKey.Zero; k <= KeyboardKey.Nine; k++) keys.Add((k, ((char)('0' + (k - KeyboardKey.Zero))).ToString()));
        for (KeyboardKey k = KeyboardKey.F1; k <= KeyboardKey.F12; k++) keys.Add((k, "f" + (k - KeyboardKey.F1 + 1)));
        keys.Add((KeyboardKey.Space, "space"));
        keys.Add((KeyboardKey.Enter, "enter"));
        keys.Add((KeyboardKey.Escape, "escape"));
        keys.Add((KeyboardKey.Backspace, "backspace"));
        keys.Add((KeyboardKey.Tab, "tab"));
        keys.Add((KeyboardKey.Left, "left"));
        keys.Add((KeyboardKey.Right, "right"));
        keys.Add((KeyboardKey.Up, "up"));
        keys.Add((KeyboardKey.Down, "down"));
        keys.Add((KeyboardKey.LeftShift, "left shift"));
        keys.Add((KeyboardKey.RightShift, "right shift"));
        keys.Add((KeyboardKey.LeftControl, "left ctrl"));
        return keys;
    }
}
