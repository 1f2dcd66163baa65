using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CityDrive.Platform;

/// <summary>
/// What the player chose in the settings screen: volumes, the window, the frame rate, the
/// graphics level and the camera's sensitivity, and the game's own choices by name
/// (<see cref="GetNumber"/>), which the engine keeps without giving them any meaning. Kept in a
/// small JSON file in the data folder beside the store, the game's choices beside the engine's; a
/// missing file gives the defaults, and so does a damaged one, with one error line. Values outside
/// their range are brought back into it.
/// </summary>
public sealed class PlayerOptions
{
    public const string FileName = "options.json";

    /// <summary>The options take a few hundred bytes; a file far past this is damaged, not read.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>Frames per second the window may be capped at; 0 is no cap.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = new[] { 30, 60, 120, 0 };

    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = new[] { (960, 540), (1280, 720), (1600, 900), (1920, 1080) };


    public const int DefaultFrameCap = 60;

    public const float MinCameraSensitivity = 0.25f;
    public const float MaxCameraSensitivity = 3f;

    private Values _values = Values.Defaults;
    private readonly Dictionary<string, float> _game = new(StringComparer.Ordinal);
    private string? _path;
    private Log? _log;
    // The version the file holds; another one is saved by SaveIfChanged.
    private int _savedVersion = -1;

    /// <summary>Changes with every new value, so the desktop and the scripts can follow.</summary>
    public int Version { get; private set; }

    public float MasterVolume
    {
        get => _values.MasterVolume;
        set => Change(_values with { MasterVolume = value });
    }

    public float MusicVolume
    {
        get => _values.MusicVolume;
        set => Change(_values with { MusicVolume = value });
    }

    public float EffectsVolume
    {
        get => _values.EffectsVolume;
        set => Change(_values with { EffectsVolume = value });
    }

    public bool Fullscreen
    {
        get => _values.Fullscreen;
        set => Change(_values with { Fullscreen = value });
    }

    /// <summary>One of <see cref="WindowSizes"/>.</summary>
    public (int Width, int Height) WindowSize
    {
        get => (_values.WindowWidth, _values.WindowHeight);
        set => Change(_values with { WindowWidth = value.Width, WindowHeight = value.Height });
    }

    public bool VSync
    {
        get => _values.VSync;
        set => Change(_values with { VSync = value });
    }

    /// <summary>One of <see cref="FrameCaps"/>; 0 is no cap. Until the player picks one it reads as the default, 60.</summary>
    public int FrameCap
    {
        get => _values.FrameCap ?? DefaultFrameCap;
        set => Change(_values with { FrameCap = value });
    }

    /// <summary>
    /// Whether the player picked the cap (on the settings page, kept in the file). Until then a
    /// frame rate the game itself asks for may stand in for it.
    /// </summary>
    public bool FrameCapChosen => _values.FrameCap != null;

    /// <summary>The graphics level, an index into the project's quality levels.</summary>
    public int Quality
    {
        get => _values.Quality;
        set => Change(_values with { Quality = value });
    }

    /// <summary>How fast the mouse and the right stick turn the view, as a share of the usual rate.</summary>
    public float CameraSensitivity
    {
        get => _values.CameraSensitivity;
        set => Change(_values with { CameraSensitivity = value });
    }

    /// <summary>A choice the game keeps under <paramref name="name"/>, or <paramref name="fallback"/> while it has none.</summary>
    public float GetNumber(string name, float fallback) => _game.TryGetValue(name, out float value) ? value : fallback;

    /// <summary>Keeps a choice of the game's under <paramref name="name"/>; the game checks its own values.</summary>
    public void SetNumber(string name, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"The option {name} takes a finite number.");
        if (_game.TryGetValue(name, out float kept) && kept.Equals(value)) return;
        _game[name] = value;
        Version++;
    }

    /// <summary>
    /// Reads the file at <paramref name="path"/>, which later saves write back. A missing file is
    /// the defaults; a damaged one is the defaults and one error line, and is replaced by the next save.
    /// </summary>
    public void Load(string path, Log log)
    {
        _path = path;
        _log = log;
        GuardedFile.RemoveLeftovers(path);
        Values loaded = Values.Defaults;
        bool read = false;
        try
        {
            if (Path.Exists(path))
            {
                // A pipe or a device in the file's place is refused rather than read for ever.
                string text = TextFile.TryRead(path, MaxFileBytes, out string reason) ?? throw new IOException(reason);
                loaded = JsonSerializer.Deserialize(text, OptionsJson.Default.Values) ?? throw new JsonException("the file holds no options");
                read = true;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"The options file \"{path}\" could not be read ({ex.Message}); using the default options.");
            loaded = Values.Defaults;
        }
        TakeGameChoices(loaded);
        _values = loaded.Valid();
        Version++;
        // A missing file, a damaged one or a value brought into range is written by the next save, whatever changes.
        if (read && _values == loaded) _savedVersion = Version;
    }

    /// <summary>
    /// The window size the file at <paramref name="path"/> holds, read on its own and only read, so
    /// a host can open its window while the rest of the game loads. The two numbers are picked out
    /// of the file's top level with the JSON reader alone: the serializer's first use costs more
    /// than the window's opening can spare, and the rest of the load pays it anyway. A size
    /// <see cref="Load"/> would not take, or a file that is not an object, gives the default size;
    /// where the whole load refuses a file this one took, the window follows the options on the first frame.
    /// </summary>
    public static (int Width, int Height) WindowSizeIn(string path)
    {
        (int Width, int Height) fallback = (Values.Defaults.WindowWidth, Values.Defaults.WindowHeight);
        string? text;
        try
        {
            text = Path.Exists(path) ? TextFile.TryRead(path, MaxFileBytes, out _) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return fallback;
        }
        if (text == null || !TopLevelSize(text, out int width, out int height)) return fallback;
        for (int i = 0; i < WindowSizes.Count; i++)
        {
            if (WindowSizes[i].Width == width && WindowSizes[i].Height == height) return WindowSizes[i];
        }
        return fallback;
    }

    /// <summary>The whole numbers under the two window keys of a JSON object's top level; false when the text is not such an object or one is missing.</summary>
    private static bool TopLevelSize(string text, out int width, out int height)
    {
        (width, height) = (-1, -1);
        var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(text));
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isWidth = reader.ValueTextEquals(nameof(Values.WindowWidth));
                bool isHeight = reader.ValueTextEquals(nameof(Values.WindowHeight));
                reader.Read();
                if ((isWidth || isHeight) && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int number))
                {
                    if (isWidth) width = number;
                    else height = number;
                }
                else
                {
                    reader.Skip();
                }
            }
        }
        catch (JsonException)
        {
            return false;
        }
        return width >= 0 && height >= 0;
    }

    /// <summary>
    /// The keys of the file the engine does not know are the game's: numbers, and true or false as
    /// 1 or 0 (how a switch was written before it became the game's own).
    /// </summary>
    private void TakeGameChoices(Values loaded)
    {
        _game.Clear();
        if (loaded.Others == null) return;
        foreach ((string name, JsonElement value) in loaded.Others)
        {
            float? number = value.ValueKind switch
            {
                JsonValueKind.Number when value.TryGetSingle(out float f) && float.IsFinite(f) => f,
                JsonValueKind.True => 1f,
                JsonValueKind.False => 0f,
                _ => null,
            };
            if (number is float kept) _game[name] = kept;
        }
        loaded.Others = null;
    }

    /// <summary>Writes the options to the file they were loaded from, as the store writes itself; nothing when none was loaded.</summary>
    public void Save()
    {
        if (_path == null) return;
        try
        {
            Values written = _values with { Others = _game.ToDictionary(e => e.Key, e => JsonSerializer.SerializeToElement(e.Value, OptionsJson.Default.Single)) };
            PrefsFile.WriteAtomically(_path, JsonSerializer.SerializeToUtf8Bytes(written, OptionsJson.Default.Values));
            _savedVersion = Version;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"The options could not be saved to \"{_path}\" ({ex.Message}).");
        }
    }

    /// <summary>Saves unless the file already holds these options (the game's end: nothing to write, no wait for the disk).</summary>
    public void SaveIfChanged()
    {
        if (Version != _savedVersion) Save();
    }

    /// <summary>The next entry of <paramref name="list"/> after <paramref name="current"/>, round to the first.</summary>
    public static T Next<T>(IReadOnlyList<T> list, T current)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (EqualityComparer<T>.Default.Equals(list[i], current)) return list[(i + 1) % list.Count];
        }
        return list[0];
    }

    private void Change(Values values)
    {
        Values valid = values.Valid();
        if (valid == _values) return;
        _values = valid;
        Version++;
    }

    /// <summary>
    /// The options as the file holds them; a key the file lacks keeps its default. Settable rather
    /// than init-only: the serializer fills init-only properties it does not find with zero.
    /// </summary>
    internal sealed record Values
    {
        public static readonly Values Defaults = new();

        public float MasterVolume { get; set; } = 1f;
        public float MusicVolume { get; set; } = 0.8f;
        public float EffectsVolume { get; set; } = 1f;
        public bool Fullscreen { get; set; }
        public int WindowWidth { get; set; } = 1280;
        public int WindowHeight { get; set; } = 720;
        public bool VSync { get; set; }
        /// <summary>Null while the player has not picked a cap.</summary>
        public int? FrameCap { get; set; }
        public int Quality { get; set; } = 2;
        public float CameraSensitivity { get; set; } = 1f;

        /// <summary>The game's own choices, as the file holds them; only between reading and taking them, and while writing.</summary>
        [JsonExtensionData]
        public Dictionary<string, JsonElement>? Others { get; set; }

        /// <summary>These values with each brought into its range; a size or a cap not on offer takes the default (for the city and the cap, none chosen).</summary>
        public Values Valid() => this with
        {
            MasterVolume = Share(MasterVolume, 0f, 1f, Defaults.MasterVolume),
            MusicVolume = Share(MusicVolume, 0f, 1f, Defaults.MusicVolume),
            EffectsVolume = Share(EffectsVolume, 0f, 1f, Defaults.EffectsVolume),
            WindowWidth = OfferedSize ? WindowWidth : Defaults.WindowWidth,
            WindowHeight = OfferedSize ? WindowHeight : Defaults.WindowHeight,
            FrameCap = FrameCap is int cap && FrameCaps.Contains(cap) ? cap : null,
            Quality = Math.Max(0, Quality),
            CameraSensitivity = Share(CameraSensitivity, MinCameraSensitivity, MaxCameraSensitivity, Defaults.CameraSensitivity),
        };

        private bool OfferedSize => WindowSizes.Contains((WindowWidth, WindowHeight));

        private static float Share(float value, float min, float max, float fallback) => float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
    }
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(PlayerOptions.Values))]
[JsonSerializable(typeof(float))]
internal sealed partial class OptionsJson : JsonSerializerContext
{
}
