/*
 * Checks how a picture fetched from a typed address ends up on a car body, and what happens when
 * it can't. The constructor loads a scene with an input field and a body painted with a material
 * of known texture. A test then prepares answers on a local HTTP server, calls Press, and runs
 * frames until the body's texture or the error log changes. The answers have to be in place before
 * the press. xUnit builds a new instance for each test case, so no scene, server or log carries
 * over.
 */
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Media;

public sealed class URL_textureTests : IDisposable
{
    private readonly TestWorld _t = new(withStore: false);
    private readonly LocalHttpServer _server = new();
    private readonly Texture2D _original = new(2, 2);
    private readonly Material _paint = new("Pintura", Color.Red);
    private URL_texture _skin = null!;
    private MeshRenderer _body = null!;
    private UiInputField _field = null!;
    /// <summary>
    /// The reachability provider reads this field at each call, so a test can still change it after
    /// the scene is loaded.
    /// </summary>
    private NetworkReachability _reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    private readonly int _sceneLines;

    public URL_textureTests()
    {
        _paint.MainTexture = _original;
        _t.World.Services.ReachabilityProvider = () => _reachability;
        _t.Load("Jogo", w =>
        {
            _field = w.CreateObject("Endereco").AddComponent<UiInputField>();
            SceneObject body = w.CreateObject("Carroceria");
            _body = body.AddComponent<MeshRenderer>(r => r.SharedMaterials = new[] { _paint });
            _skin = body.AddComponent<URL_texture>(u => u.inputText = _field);
        });
        // Counted after Load, so that Lines leaves out whatever loading the scene logged.
        _sceneLines = _t.Lines.Count;
    }

    /// <summary>What was logged after the scene was loaded.</summary>
    private IReadOnlyList<string> Lines => _t.Lines.Skip(_sceneLines).ToList();

    /// <summary>
    /// Read through the renderer and not through _paint: the download test expects the two to
    /// differ once a picture has arrived.
    /// </summary>
    private Texture2D? Worn => _body.Materials[0].MainTexture;

    public void Dispose()
    {
        // The silent-server test has already disposed the server by now, so its Dispose has to
        // bear a second call.
        _server.Dispose();
        _t.Dispose();
    }

    [Theory]
    [InlineData("png", 4, 200, 30, 40)]
    [InlineData("jpeg", 16, 30, 160, 220)]
    public void TheDownloadedPictureBecomesTheBodysOwnMainTexture(string format, int side, int r, int g, int b)
    {
        _server.Serve("/skin", format == "png" ? MediaKit.RedPng : MediaKit.BlueJpeg);

        Press(_server.Url("/skin"));
        MediaKit.FramesUntil(_t, () => Worn != _original);

        Texture2D worn = Worn!;
        Assert.Equal((side, side), (worn.Width, worn.Height));
        Color pixel = worn.GetPixel(1, 1);
        // The three channel differences are added up, and 0.05 allows about 13 of 255 levels in
        // total, because JPEG does not give back exact colours.
        Assert.InRange(MathF.Abs(pixel.R - r / 255f) + MathF.Abs(pixel.G - g / 255f) + MathF.Abs(pixel.B - b / 255f), 0f, 0.05f);
        // Other users of the shared material must not change with this body.
        Assert.Same(_original, _paint.MainTexture);
        Assert.Empty(Lines);
    }

    /// <summary>
    /// The third case shows the order of the checks: with no network even an empty address logs
    /// nothing, so reachability is tested before the address.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "", new[] { "No url" })]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, "", new[] { "No url" })]
    [InlineData(NetworkReachability.NotReachable, "", new string[0])]
    [InlineData(NetworkReachability.NotReachable, "/skin", new string[0])]
    public void WithoutInternetOrAnAddressNothingIsDownloaded(NetworkReachability reachability, string path, string[] lines)
    {
        _reachability = reachability;
        _server.Serve("/skin", MediaKit.RedPng);

        Press(path.Length == 0 ? "" : _server.Url(path));
        _t.Frames(30);

        Assert.Equal(lines, Lines);
        Assert.Empty(_t.Errors);
        Assert.Equal(0, _server.Requests);
        Assert.Same(_original, Worn);
    }

    [Fact]
    public void TheAddressIsReadFromTheFieldAtThePressNeverFromTheConfiguration()
    {
        _server.Serve("/configurada", MediaKit.RedPng);
        // This address would work, so only the empty field can explain that nothing is requested;
        // the press also overwrites url with the field's text.
        _skin.url = _server.Url("/configurada");

        Press("");
        _t.Frames(30);

        Assert.Equal("", _skin.url);
        Assert.Equal(new[] { "No url" }, Lines);
        Assert.Equal(0, _server.Requests);
    }

    [Theory]
    [InlineData("404", "HTTP 404")]
    [InlineData("html", "not a PNG, JPEG or BMP")]
    [InlineData("too wide", "4097 × 1 pixels")]
    [InlineData("damaged", "damaged")]
    [InlineData("not a web address", "not an http or https address")]
    public void AFailedDownloadKeepsTheSkinAndLogsAnError(string answer, string reason)
    {
        // The 404 case needs no branch, since an address that was never served gives that answer.
        // The damaged picture keeps 40 bytes: 8 of PNG signature and 25 of header chunk, then it
        // breaks off 7 bytes into the next chunk.
        switch (answer)
        {
            case "html": _server.Serve("/skin", "<html>oops</html>"u8.ToArray()); break;
            case "too wide": _server.Serve("/skin", MediaKit.TooWidePng); break;
            case "damaged": _server.Serve("/skin", MediaKit.RedPng[..40]); break;
        }

        Press(answer == "not a web address" ? "file:///etc/hostname" : _server.Url("/skin"));
        MediaKit.FramesUntil(_t, () => _t.Errors.Count > 0);

        string error = Assert.Single(_t.Errors);
        Assert.StartsWith("Erro ao baixar a textura de ", error);
        Assert.Contains(reason, error);
        Assert.Same(_original, Worn);
    }

    [Fact]
    public void FramesGoOnWhileAServerStaysSilentAndItsFailureKeepsTheSkin()
    {
        // The completion source is dropped here, so the answer is never released.
        _server.Gate("/lenta", MediaKit.RedPng);

        Press(_server.Url("/lenta"));
        int before = _t.World.Time.FrameCount;
        _t.Frames(60);

        Assert.Equal(before + 60, _t.World.Time.FrameCount);
        Assert.Same(_original, Worn);
        Assert.Empty(Lines);

        // Closing the server breaks off the waiting request, which the game then reports like any
        // failed download.
        _server.Dispose();
        MediaKit.FramesUntil(_t, () => _t.Errors.Count > 0);
        Assert.Same(_original, Worn);
    }

    [Fact]
    public void EachPressAppliesItsPictureWhenItArrivesSoTheLastToArriveStays()
    {
        TaskCompletionSource slow = _server.Gate("/lenta", MediaKit.BlueJpeg);
        _server.Serve("/rapida", MediaKit.RedPng);

        Press(_server.Url("/lenta"));
        Press(_server.Url("/rapida"));
        // Width tells the pictures apart: 4 is the red one, 16 the blue one. The later press does
        // not cancel the earlier, whose picture replaces the red one when it is released.
        MediaKit.FramesUntil(_t, () => Worn?.Width == 4);

        slow.SetResult();
        MediaKit.FramesUntil(_t, () => Worn?.Width == 16);
        Assert.Empty(_t.Errors);
    }

    private void Press(string address)
    {
        _field.Text = address;
        _skin.skin();
    }
}
