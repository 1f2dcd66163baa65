namespace CityDrive.Platform;

/// <summary>The encoding an <see cref="AudioRequest"/> decodes.</summary>
public enum AudioType
{
    /// <summary>MPEG audio (MP3): MPEG-1, 2 or 2.5, layers I to III.</summary>
    Mpeg,
}
