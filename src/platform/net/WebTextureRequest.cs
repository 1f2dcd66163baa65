using System.Net;
using System.Net.Http.Headers;

namespace CityDrive.Platform;

/// <summary>
/// Downloads a picture from a web address the player typed and decodes it into a texture, all on
/// a worker thread. The address is outside input, so only absolute http and https addresses are
/// fetched, redirects are followed by hand (at most <see cref="MaxRedirects"/>, each target checked
/// again), the whole request has a time limit, at most <see cref="MaxBytes"/> are read, and the
/// picture's structure and size are checked before it is decoded.
/// </summary>
public sealed class WebTextureRequest : MediaRequest
{
    public const long MaxBytes = 16L * 1024 * 1024;
    public const int MaxRedirects = 3;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    // One client for the process: its handler pools connections. Redirects and time limits are ours.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        DefaultRequestHeaders = { UserAgent = { new ProductInfoHeaderValue("CityDrive", "1.0") } },
    };

    private Texture2D? _decoded;
    private volatile int _responseCode;

    private WebTextureRequest(World world, string url)
        : base(world) => Url = url;

    public string Url { get; }

    /// <summary>For the whole request, redirects included.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>The HTTP status of the last response, once the request is done; 0 when none arrived.</summary>
    public int ResponseCode => IsDone ? _responseCode : 0;

    /// <summary>The decoded picture once the request succeeded; null otherwise.</summary>
    public Texture2D? Texture { get; private set; }

    public static WebTextureRequest Get(World world, string url) => new(world, url);

    public WebTextureRequest Send()
    {
        Start();
        return this;
    }

    /// <summary>An absolute http or https address.</summary>
    public static bool IsWebAddress(Uri uri) =>
        uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    private protected override void Publish() => Texture = _decoded;

    private protected override async Task<Outcome> RunAsync(CancellationToken cancel)
    {
        if (!Uri.TryCreate(Url.Trim(), UriKind.Absolute, out Uri? address) || !IsWebAddress(address))
            return new Outcome(RequestResult.ConnectionError, $"\"{Url}\" is not an http or https address");
        using var timeLimit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeLimit.CancelAfter(Timeout);
        try
        {
            return await Download(address, timeLimit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (timeLimit.IsCancellationRequested && !cancel.IsCancellationRequested)
        {
            return new Outcome(RequestResult.ConnectionError, $"no complete answer from {address.Host} within {Timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException ex)
        {
            return new Outcome(RequestResult.ConnectionError, $"cannot reach {address.Host}: {ex.Message}");
        }
        catch (IOException ex)
        {
            return new Outcome(RequestResult.ConnectionError, $"the connection to {address.Host} broke: {ex.Message}");
        }
    }

    private async Task<Outcome> Download(Uri address, CancellationToken cancel)
    {
        for (int redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using HttpResponseMessage response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            _responseCode = (int)response.StatusCode;
            if (IsRedirect(response.StatusCode))
            {
                if (redirects == MaxRedirects) return new Outcome(RequestResult.ProtocolError, $"more than {MaxRedirects} redirects");
                Uri? location = response.Headers.Location;
                if (location == null) return new Outcome(RequestResult.ProtocolError, $"HTTP {_responseCode} without a Location");
                Uri next = location.IsAbsoluteUri ? location : new Uri(address, location);
                if (!IsWebAddress(next)) return new Outcome(RequestResult.ProtocolError, $"redirected to \"{next}\", which is not an http or https address");
                address = next;
                continue;
            }
            if (!response.IsSuccessStatusCode)
                return new Outcome(RequestResult.ProtocolError, $"HTTP {_responseCode} {response.ReasonPhrase}".TrimEnd());
            if (response.Content.Headers.ContentLength is > MaxBytes)
                return new Outcome(RequestResult.DataProcessingError, $"the answer is larger than {MaxBytes / (1024 * 1024)} MB");
            byte[]? body = await ReadCapped(response.Content, cancel).ConfigureAwait(false);
            if (body == null) return new Outcome(RequestResult.DataProcessingError, $"the answer is larger than {MaxBytes / (1024 * 1024)} MB");
            return Decode(body);
        }
    }

    private async Task<byte[]?> ReadCapped(HttpContent content, CancellationToken cancel)
    {
        long? expected = content.Headers.ContentLength;
        await using Stream stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream(expected is > 0 ? (int)expected.Value : 64 * 1024);
        byte[] buffer = new byte[64 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > MaxBytes) return null;
            body.Write(buffer, 0, read);
            if (expected is > 0) ReportProgress(body.Length / (float)expected.Value);
        }
        return body.ToArray();
    }

    private Outcome Decode(byte[] body)
    {
        var texture = new Texture2D(4, 4);
        if (!texture.LoadImage(body, out string problem))
        {
            string reason = problem == ImageStructure.NotAPicture ? "the answer is " + problem : problem;
            return new Outcome(RequestResult.DataProcessingError, reason);
        }
        _decoded = texture;
        return Outcome.Success;
    }

    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;
}
