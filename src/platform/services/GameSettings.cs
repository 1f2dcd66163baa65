using System.Globalization;
using System.Text.Json;

namespace CityDrive.Platform;

/// <summary>
/// The game's settings: values by name, read from a JSON object file (texts and numbers) and
/// overridden by environment variables named with the game's prefix plus the name in upper case
/// (with the prefix "GAME_", "SiteUrl" → GAME_SITEURL). A value the game cannot use is refused with one error line
/// that names what is used instead; nothing is dropped without a word.
/// </summary>
public sealed class GameSettings
{
    private readonly Dictionary<string, Entry> _values = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _reported = new(StringComparer.OrdinalIgnoreCase);
    private readonly Log? _log;

    public GameSettings(Log? log = null) => _log = log;

    /// <summary>Reads an environment variable; tests give their own.</summary>
    public Func<string, string?> Environment { get; set; } = System.Environment.GetEnvironmentVariable;

    public string? this[string name] => Get(name);

    /// <summary>The text of a setting, or null when it is not set or was refused.</summary>
    public string? Get(string name) => Find(name, "no value")?.Text;

    public string Get(string name, string fallback) => Find(name, Quote(fallback))?.Text ?? fallback;

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; otherwise <paramref name="fallback"/>, said once.</summary>
    public int GetInt(string name, int fallback, int min, int max)
    {
        Entry? entry = Find(name, Show(fallback));
        if (entry == null) return fallback;
        if (int.TryParse(entry.Text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) return n;
        Refuse(name, entry, $"is not a whole number from {Show(min)} to {Show(max)}", Show(fallback));
        return fallback;
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/> (a point for decimals); otherwise <paramref name="fallback"/>, said once.</summary>
    public double GetNumber(string name, double fallback, double min, double max)
    {
        Entry? entry = Find(name, Show(fallback));
        if (entry == null) return fallback;
        if (double.TryParse(entry.Text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double x) && x >= min && x <= max) return x;
        Refuse(name, entry, $"is not a number from {Show(min)} to {Show(max)}", Show(fallback));
        return fallback;
    }

    public void Set(string name, string value) => _values[name] = new Entry(value, "the game");

    /// <summary>Whether the environment sets <paramref name="name"/> for this run, over the file and whatever the player chose.</summary>
    public bool SetByEnvironment(string name) => !string.IsNullOrEmpty(Environment(EnvironmentVariable(name)));

    /// <summary>What the game's environment variables begin with; the game names its own at boot.</summary>
    public string EnvironmentPrefix { get; set; } = "GAME_";

    /// <summary>The variable that overrides <paramref name="name"/>: the prefix and the name in capitals.</summary>
    public string EnvironmentVariable(string name) => EnvironmentPrefix + name.ToUpperInvariant();

    /// <summary>
    /// Reads a flat JSON object of texts and numbers. A missing file is no error; a file that is
    /// damaged or not a regular file (a named pipe would stall the start for ever) is logged and skipped.
    /// </summary>
    public void LoadFile(string path, Log log)
    {
        if (!Path.Exists(path)) return;
        string? text = TextFile.TryRead(path, out string reason);
        if (text == null)
        {
            log.Error($"Settings file \"{path}\" could not be read ({reason}); using the defaults.");
            return;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            foreach (JsonProperty p in doc.RootElement.EnumerateObject()) _values[p.Name] = FromJson(p.Value, path);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            log.Error($"Settings file \"{path}\" could not be read ({ex.Message}); using the defaults.");
        }
    }

    /// <summary>Numbers keep their JSON text, so 0.9 and "0.9" read alike; anything else is kept only to be refused.</summary>
    private static Entry FromJson(JsonElement value, string path) => value.ValueKind switch
    {
        JsonValueKind.String => new Entry(value.GetString()!, path),
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => new Entry(value.GetRawText(), path),
        _ => new Entry(value.GetRawText(), path, $"is {KindName(value.ValueKind)}, not a text or a number"),
    };

    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    /// <summary>The environment's value first, then the file's; a refused one reports itself and counts as unset.</summary>
    private Entry? Find(string name, string fallback)
    {
        string variable = EnvironmentVariable(name);
        string? fromEnvironment = Environment(variable);
        Entry? entry = !string.IsNullOrEmpty(fromEnvironment) ? new Entry(fromEnvironment, variable) : _values.GetValueOrDefault(name);
        if (entry?.Refusal == null) return entry;
        Refuse(name, entry, entry.Refusal, fallback);
        return null;
    }

    private void Refuse(string name, Entry entry, string why, string fallback)
    {
        lock (_reported)
        {
            if (!_reported.Add(name + "\n" + entry.Text)) return;
        }
        _log?.Error($"Settings: {name} {Quote(entry.Text)} (from {entry.Source}) {why}; using {fallback}.");
    }

    private static string Show(double value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Quote(string text) => "\"" + text + "\"";

    /// <summary>A value, where it came from (a file or a variable), and why it cannot be used, if it cannot.</summary>
    private sealed record Entry(string Text, string Source, string? Refusal = null);
}
