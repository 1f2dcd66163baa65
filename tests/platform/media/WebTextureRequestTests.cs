/*
 * Runs WebTextureRequest against a small local HTTP server and checks the result, error text,
 * response code and texture it ends with. A test sets up the server's answers, sends the request,
 * and then runs frames through MediaFixtures.FramesUntilDone, because the outcome is published
 * only when a frame starts. Further tests cover the time limit, the moment at which the outcome
 * appears, and disposal before an answer. The using declarations dispose in reverse order, so a
 * request ends before its server and its world.
 */
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Media;

public class WebTextureRequestTests
{
    [Theory]
    [InlineData("png")]
    [InlineData("jpeg")]
    public void DownloadsAndDecodesAPicture(string format)
    {
        using var t = new TestWorld(withStore: false);
        using var server = new LocalHttpServer();
        byte[] picture = format == "png" ? MediaFixtures.Png(3, 2, 200, 30, 40) : MediaFixtures.BlueJpeg;
        server.Serve("/skin", picture, contentType: "image/" + format);

        using WebTextureRequest request = WebTextureRequest.Get(t.World, server.Url("/skin")).Send();
        MediaFixtures.FramesUntilDone(t, request);

        Assert.Equal((RequestResult.Success, "", 200), (request.Result, request.Error, request.ResponseCode));
        Texture2D texture = request.Texture!;
        Color expected = format == "png" ? Color.FromBytes(200, 30, 40) : Color.FromBytes(30, 160, 220);
        // The last pixel is read, so a decoder that filled in only the first rows or columns would
        // be caught.
        Color pixel = texture.GetPixel(texture.Width - 1, texture.Height - 1);
        Assert.Equal(format == "png" ? (3, 2) : (16, 16), (texture.Width, texture.Height));
        // JPEG is lossy, so the three channel differences together may reach 0.05 instead of
        // having to be zero.
        Assert.InRange(MathF.Abs(pixel.R - expected.R) + MathF.Abs(pixel.G - expected.G) + MathF.Abs(pixel.B - expected.B), 0f, 0.05f);
    }

    [Theory]
    [InlineData("missing", RequestResult.ProtocolError, "HTTP 404")]
    [InlineData("html", RequestResult.DataProcessingError, "not a PNG, JPEG or BMP")]
    [InlineData("huge picture", RequestResult.DataProcessingError, "4097 × 2 pixels")]
    [InlineData("damaged picture", RequestResult.DataProcessingError, "damaged")]
    [InlineData("jpeg cut inside its first segment", RequestResult.DataProcessingError, "damaged")]
    [InlineData("long body", RequestResult.DataProcessingError, "larger than 16 MB")]
    [InlineData("long body, no length", RequestResult.DataProcessingError, "larger than 16 MB")]
    [InlineData("four redirects", RequestResult.ProtocolError, "more than 3 redirects")]
    [InlineData("redirect to a file", RequestResult.ProtocolError, "not an http or https address")]
    [InlineData("redirect to ftp", RequestResult.ProtocolError, "not an http or https address")]
    public void AnswersThatAreNotAUsablePictureEndInAnErrorWithoutATexture(string answer, RequestResult expected, string error)
    {
        using var t = new TestWorld(withStore: false);
        using var server = new LocalHttpServer();
        // One byte over the limit, and starting with a complete PNG, so that the refusal has to
        // come from the size and not from an unknown format.
        byte[] longBody = new byte[WebTextureRequest.MaxBytes + 1];
        MediaFixtures.Png(8, 8, 1, 2, 3).CopyTo(longBody, 0);
        // "missing" has no case: the server is given nothing for /x and answers 404.
        switch (answer)
        {
            case "html": server.Serve("/x", "<html>Not a picture</html>"u8.ToArray(), contentType: "text/html"); break;
            // The file is whole and small in bytes, so only the dimensions in its header can be
            // the reason to refuse it.
            case "huge picture": server.Serve("/x", MediaFixtures.Png(4097, 2, 9, 9, 9)); break;
            // The signature takes 8 bytes and the IHDR chunk 25, so a cut at 60 leaves a picture
            // that is recognised and has a size, but whose pixel data breaks off.
            case "damaged picture": server.Serve("/x", MediaFixtures.Png(64, 64, 9, 9, 9)[..60]); break;
            // The start marker, then a segment that declares 16 bytes. That length includes its
            // own two bytes, so 14 are missing.
            case "jpeg cut inside its first segment": server.Serve("/x", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10 }); break;
            case "long body": server.Serve("/x", longBody); break;
            // Without a declared length the limit can only be noticed while the body is being
            // read.
            case "long body, no length": server.Serve("/x", longBody, sendLength: false); break;
            case "four redirects":
                // The chain is /x, /r1, /r2, /r3, /r4, which makes four redirects. A good picture
                // waits at /r4, so a client that followed them all would succeed and fail the
                // test.
                for (int i = 0; i < 4; i++) server.Redirect(i == 0 ? "/x" : $"/r{i}", $"/r{i + 1}");
                server.Serve("/r4", MediaFixtures.Png(2, 2, 1, 2, 3));
                break;
            case "redirect to a file": server.Redirect("/x", "file:///etc/hostname"); break;
            case "redirect to ftp": server.Redirect("/x", $"ftp://127.0.0.1:{server.Port}/x.png"); break;
        }

        using WebTextureRequest request = WebTextureRequest.Get(t.World, server.Url("/x")).Send();
        MediaFixtures.FramesUntilDone(t, request);

        Assert.Equal(expected, request.Result);
        Assert.Contains(error, request.Error);
        Assert.Null(request.Texture);
    }

    [Fact]
    public void FollowsUpToThreeRedirectsRelativeOrAbsolute()
    {
        using var t = new TestWorld(withStore: false);
        using var server = new LocalHttpServer();
        server.Redirect("/a", "/b", status: 301);
        server.Redirect("/b", server.Url("/c"));
        // A relative target is resolved against the address that sent it, so d/e.png from /c
        // becomes /d/e.png.
        server.Redirect("/c", "d/e.png", status: 302);
        server.Serve("/d/e.png", MediaFixtures.Png(5, 5, 0, 255, 0));

        using WebTextureRequest request = WebTextureRequest.Get(t.World, server.Url("/a")).Send();
        MediaFixtures.FramesUntilDone(t, request);

        Assert.Equal(RequestResult.Success, request.Result);
        Assert.Equal(5, request.Texture!.Width);
        // Three redirects and the picture itself make four requests.
        Assert.Equal(4, server.Requests);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("imagem.png")]
    [InlineData("/tmp/imagem.png")]
    [InlineData("127.0.0.1/imagem.png")]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/imagem.png")]
    [InlineData("javascript:alert(1)")]
    [InlineData("http://")]
    public void OnlyAbsoluteHttpAndHttpsAddressesAreFetched(string address)
    {
        // No server is started, since these addresses must be turned down before anything is
        // fetched.
        using var t = new TestWorld(withStore: false);
        using WebTextureRequest request = WebTextureRequest.Get(t.World, address).Send();
        MediaFixtures.FramesUntilDone(t, request);

        Assert.Equal(RequestResult.ConnectionError, request.Result);
        Assert.Contains("not an http or https address", request.Error);
    }

    [Fact]
    public void AClosedPortIsAConnectionError()
    {
        using var t = new TestWorld(withStore: false);
        var server = new LocalHttpServer();
        string url = server.Url("/x.png");
        // Starting and then disposing a server yields a port that was free a moment ago and on
        // which nothing listens any more. The address has to be taken before that.
        server.Dispose();

        using WebTextureRequest request = WebTextureRequest.Get(t.World, url).Send();
        MediaFixtures.FramesUntilDone(t, request);

        Assert.Equal(RequestResult.ConnectionError, request.Result);
        // No answer arrived, so there is no status code to report.
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void ASilentServerRunsIntoTheTimeLimitWhileFramesGoOn()
    {
        using var t = new TestWorld(withStore: false);
        using var server = new LocalHttpServer();
        server.Gate("/slow.png", MediaFixtures.Png(2, 2, 1, 1, 1));

        using WebTextureRequest request = WebTextureRequest.Get(t.World, server.Url("/slow.png"));
        // The limit is set between Get and Send, which is why this test does not chain the two
        // calls.
        request.Timeout = TimeSpan.FromSeconds(2);
        request.Send();
        int before = t.World.Time.FrameCount;
        // These frames run without pauses, so they are over well before the 2 s limit; a request
        // that blocked the frame loop would hold them up.
        t.Frames(30);

        Assert.Equal(before + 30, t.World.Time.FrameCount);
        Assert.False(request.IsDone);
        // At most 1500 frames with a 5 ms sleep each allow at least 7.5 s, enough for the limit to
        // pass.
        MediaFixtures.FramesUntilDone(t, request);
        Assert.Equal(RequestResult.ConnectionError, request.Result);
        Assert.Contains("within 2 s", request.Error);
    }

    [Fact]
    public void TheOutcomeAppearsAtTheStartOfAFrameNeverInBetween()
    {
        using var t = new TestWorld(withStore: false);
        using var server = new LocalHttpServer();
        server.Serve("/p.png", MediaFixtures.Png(2, 2, 1, 1, 1));

        using WebTextureRequest request = WebTextureRequest.Get(t.World, server.Url("/p.png")).Send();
        server.WaitForRequests(1, TimeSpan.FromSeconds(10));
        // Gives the worker time to receive and decode the picture. No frame runs meanwhile, so
        // even a finished download must still look unfinished below.
        Thread.Sleep(200);

        Assert.False(request.IsDone);
        Assert.Equal(RequestResult.InProgress, request.Result);
        Assert.Null(request.Texture);
        MediaFixtures.FramesUntilDone(t, request);
        Assert.Equal(RequestResult.Success, request.Result);
    }

    [Fact]
    public void DisposingAPendingRequestEndsIt()
    {
        using var t = new TestWorld(withStore: false);
        using var server = new LocalHttpServer();
        server.Gate("/slow.png", MediaFixtures.Png(2, 2, 1, 1, 1));

        // Declared without using, because disposing it in mid-flight is the step under test.
        WebTextureRequest request = WebTextureRequest.Get(t.World, server.Url("/slow.png")).Send();
        t.Frames(5);
        request.Dispose();
        // Disposal, too, shows its outcome through the frames that follow.
        MediaFixtures.FramesUntilDone(t, request);

        Assert.Equal(RequestResult.ConnectionError, request.Result);
        Assert.Contains("cancelled", request.Error);
        // A request is good for one Send, and a disposed one cannot be started again.
        Assert.Throws<InvalidOperationException>(() => request.Send());
    }
}
