using Raylib_cs;

namespace CityDrive.Desktop.Input;

/// <summary>
/// The keyboard keys the game knows, with the names scripts read them by (see InputState).
/// Script files are checked against the same names, so a typo fails at load, not silently.
/// </summary>
internal static class KeyMap
{
    public static readonly IReadOnlyList<(KeyboardKey Key, string Name)> Entries = Build();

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
