namespace CityDrive.Platform;

/// <summary>How a web or audio request ended.</summary>
public enum RequestResult
{
    /// <summary>Not finished yet.</summary>
    InProgress,
    Success,

    /// <summary>The address could not be reached or read: a bad address, no connection, a timeout, a missing file.</summary>
    ConnectionError,

    /// <summary>The other side answered with an error, such as HTTP 404, or redirected where the game does not follow.</summary>
    ProtocolError,

    /// <summary>The data arrived but is not what was asked for: not a picture, not MPEG audio, too large.</summary>
    DataProcessingError,
}
