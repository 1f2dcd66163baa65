/*
 * Drives the skin panel against a local HTTP server, from a pressed address to the text under the
 * button and the texture on the player's vehicle. The constructor serves a picture and an HTML
 * page, loads the city with the panel and keeps the vehicle's body renderer. Each case first
 * fails, then fetches the good picture in the same world, so the second press starts with a
 * message on screen. Downloads finish on another thread, so results are awaited with FramesUntil.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests;

/// <summary>The skin panel's line under "Aplicar skin": a download that fails says why on screen, the next press clears it.</summary>
public sealed class SkinStatusTests : IDisposable
{
    // A 1×1 PNG.
    private static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    private readonly TestWorld _t = new(withStore: false);
    private readonly LocalHttpServer _server = new();
    private readonly MeshRenderer _body;

    public SkinStatusTests()
    {
        _t.World.Services.ReachabilityProvider = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        _server.Serve("/pele.png", Png, contentType: "image/png");
        _server.Serve("/pagina.html", "<html></html>"u8.ToArray(), contentType: "text/html");
        _t.Load("Cidade", world =>
        {
            SceneObject canvas = UiFactory.Canvas(world);
            SceneObject vehicle = VehicleModels.Build(world, 0);
            vehicle.Tag = DrivableVehicle.PlayerTag;
            MediaPanels.BuildSkinPanel(world, canvas, Vector2.Zero, () => MediaPanels.BodyOf(world.FindWithTag(DrivableVehicle.PlayerTag)));
        });
        _body = MediaPanels.BodyOf(_t.World.FindWithTag(DrivableVehicle.PlayerTag))!;
    }

    public void Dispose()
    {
        _server.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// Three ways to fail: a path the server doesn't serve, a page that arrives but is no image,
    /// and a scheme that isn't HTTP.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "/falta.png", "Não foi possível baixar a imagem:\nHTTP 404" },
        { "/pagina.html", "Não foi possível baixar a imagem:\nimagem recusada" },
        { "ftp://exemplo/pele.png", "Não foi possível baixar a imagem:\nendereço inválido" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedDownloadSaysWhyUnderTheButtonAndAPictureThatArrivesClearsIt(string address, string expected)
    {
        // Addresses starting with a slash are paths on the local server; others are typed as they
        // stand.
        Press(address.StartsWith('/') ? _server.Url(address) : address);
        FramesUntil(() => Status != "", "the skin panel to say what happened");
        string afterFailure = Status;
        // Taken while the message is showing, since its two lines are what could upset the layout.
        List<string> faults = Play.LayoutCheck.Faults(_t.World);

        Press(_server.Url("/pele.png"));
        // Read before any frame runs, so the press itself must clear the text.
        bool clearedAtThePress = Status == "";
        // The served picture is one pixel wide, which tells its texture from others; a missing
        // material or texture counts as not yet arrived.
        FramesUntil(() => _body.SharedMaterial?.MainTexture?.Width == 1, "the picture to arrive");

        Assert.Equal((expected, true, ""), (afterFailure, clearedAtThePress, Status));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Frames with a moment between them for the download's worker thread, 1 500 at most.</summary>
    private void FramesUntil(Func<bool> done, string waitingFor)
    {
        // The condition is tested before each frame, so one that already holds costs no wait. The
        // sleeps alone allow at least 7.5 s.
        for (int i = 0; i < 1500 && !done(); i++)
        {
            Thread.Sleep(5);
            _t.Frame();
        }
        Assert.True(done(), "waited 1500 frames for " + waitingFor);
    }

    private string Status => _t.World.Find(MediaPanels.SkinStatusName)!.GetComponent<UiText>()!.Text;

    private void Press(string address)
    {
        _t.World.Find("Endereco")!.GetComponent<UiInputField>()!.Text = address;
        _t.World.Find("AplicarSkin")!.GetComponent<UiButton>()!.Click();
    }
}
