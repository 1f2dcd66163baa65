namespace CityDrive.Platform;

/// <summary>
/// Loads a clip from a local "file://" address on a worker thread. A file that cannot be read
/// is a connection error; a file that is not whole, valid audio of the asked type is a
/// data-processing error, and then no clip is made.
/// </summary>
public sealed class AudioRequest : MediaRequest
{
    private AudioClip? _decoded;

    private AudioRequest(World world, string uri, AudioType type)
        : base(world)
    {
        Uri = uri;
        Type = type;
    }

    public string Uri { get; }
    public AudioType Type { get; }

    /// <summary>The decoded clip once the request succeeded; null otherwise.</summary>
    public AudioClip? Clip { get; private set; }

    public static AudioRequest Get(World world, string uri, AudioType type) => new(world, uri, type);

    public AudioRequest Send()
    {
        Start();
        return this;
    }

    private protected override Task<Outcome> RunAsync(CancellationToken cancel) => Task.FromResult(Load(cancel));

    private protected override void Publish() => Clip = _decoded;

    /// <summary>
    /// The file a "file://" address names. Addresses are often made by putting "file://" before a
    /// path as it is, so an existing file by that exact path wins; otherwise the address is read
    /// as a proper URI, whose escapes ("%20") and fragments ("#") mean what they mean there.
    /// </summary>
    private static string? LocalPath(string uri)
    {
        const string scheme = "file://";
        if (!uri.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        string raw = uri[scheme.Length..];
        if (Path.IsPathRooted(raw) && File.Exists(raw)) return raw;
        return System.Uri.TryCreate(uri, UriKind.Absolute, out Uri? address) && address.IsFile ? address.LocalPath : null;
    }

    private Outcome Load(CancellationToken cancel)
    {
        string? path = LocalPath(Uri);
        if (path == null) return new Outcome(RequestResult.ConnectionError, $"\"{Uri}\" is not a local file address");
        FileInfo? file = LocalFiles.RegularFile(path, out string reason);
        if (file == null) return new Outcome(RequestResult.ConnectionError, $"cannot read {path}: {reason}");
        if (file.Length > LocalFiles.MaxFileBytes)
            return new Outcome(RequestResult.DataProcessingError, $"{path} is larger than {LocalFiles.MaxFileBytes / (1024 * 1024)} MB");
        byte[] data;
        try
        {
            data = LocalFiles.ReadCapped(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new Outcome(RequestResult.ConnectionError, $"cannot read {path}: {ex.Message}");
        }
        try
        {
            _decoded = MpegDecoder.Decode(Path.GetFileNameWithoutExtension(path), data, cancel, ReportProgress);
            return Outcome.Success;
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            return new Outcome(RequestResult.DataProcessingError, $"{path} is not playable MPEG audio: {ex.Message}");
        }
    }
}
