using System.Text.Json;

namespace CityDrive.Platform;

/// <summary>
/// The game's settings: string values by name, read from a JSON object file and overridden by
/// environment variables named CITYDRIVE_ plus the name in upper case ("SiteUrl" → CITYDRIVE_SITEURL).
/// </summary>
public sealed class GameSettings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.OrdinalIgnoreCase);

    public string? this[string name] => Get(name);

    public string? Get(string name)
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable("CITYDRIVE_" + name.ToUpperInvariant());
        if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;
        return _values.TryGetValue(name, out string? value) ? value : null;
    }

    public string Get(string name, string fallback) => Get(name) ?? fallback;

    public void Set(string name, string value) => _values[name] = value;

    /// <summary>Reads a flat JSON object of strings; a missing file is no error, a damaged one is logged and skipped.</summary>
    public void LoadFile(string path, Log log)
    {
        if (!File.Exists(path)) return;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) _values[p.Name] = p.Value.GetString()!;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Error($"Settings file \"{path}\" could not be read ({ex.Message}); using the defaults.");
        }
    }
}
