namespace CityDrive.Platform;

public enum ShadowSetting
{
    Disable,
    HardOnly,
    All,
}

/// <summary>One of the project's quality levels and what it changes on screen.</summary>
public sealed record QualityLevel(string Name, int ShadowMapSize, bool SoftShadows, bool AntiAliasing, float DrawDistance, float ResolutionScale = 1f);

/// <summary>Global rendering settings: quality level, shadows, frame-rate cap.</summary>
public sealed class GraphicsSettings
{
    private IReadOnlyList<QualityLevel> _levels = new[] { new QualityLevel("Default", 2048, true, true, 600f) };
    private int _qualityIndex;

    public IReadOnlyList<QualityLevel> QualityLevels
    {
        get => _levels;
        set
        {
            if (value.Count == 0) throw new ArgumentException("At least one quality level.", nameof(value));
            _levels = value;
            _qualityIndex = Math.Clamp(_qualityIndex, 0, value.Count - 1);
        }
    }

    public int QualityIndex => _qualityIndex;
    public QualityLevel Quality => _levels[_qualityIndex];

    /// <summary>Raised when the level changes, so the desktop re-creates what depends on it.</summary>
    public int Version { get; private set; }

    public ShadowSetting Shadows { get; set; } = ShadowSetting.All;

    /// <summary>
    /// Whether anything draws the frames: false in a headless run, where work done only for the
    /// picture (a texture filled every frame) may be left out.
    /// </summary>
    public bool FramesDrawn { get; set; } = true;

    /// <summary>Frames per second to aim for; -1 for the platform default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Selects a level by index; an index outside the list is clamped to it.</summary>
    public void SetQualityLevel(int index)
    {
        int clamped = Math.Clamp(index, 0, _levels.Count - 1);
        if (clamped == _qualityIndex) return;
        _qualityIndex = clamped;
        Version++;
    }
}
