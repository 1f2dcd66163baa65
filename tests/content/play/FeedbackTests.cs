/*
 * Checks the text the player gets after taking a job, delivering, buying, asking for an ad or
 * loading music. Each test opens its own session through CityPlay, acts by clicks and keys, and
 * mostly reads the current notice from Aviso. Expected amounts go through the same currency format
 * as the current culture, so the tests hold on machines with other regional settings.
 */
using System.Globalization;
using CityDrive.Game.Tests;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Play;

/// <summary>The short messages that tell the player what just happened.</summary>
[Collection(StaticState.Name)]
public class FeedbackTests
{
    [Fact]
    public void AJobSaysWhatItPaysAndTheDeliveryWhatItPaid()
    {
        using CityPlay play = CityPlay.StartDriving();
        play.Click("Trabalhos");
        play.Click("Correios");
        Assert.Equal($"Correios: paga {Money(JobsKit.Jobs[0].Pay)}", Message(play));

        // Sets the car down on the destination instead of driving there; only the height is
        // replaced, and the car keeps its heading.
        play.PutVehicleAt(play.World.Find(JobsKit.PointName(0))!.Transform.Position with { Y = 0.02f });
        play.FramesUntil(() => play.Shows("Entregar"), 30, "\"Entregar\" at the destination");
        play.Click("Entregar");

        Assert.StartsWith("+" + Money(JobsKit.Jobs[0].Pay) + " em ", Message(play));
        // Compares with the pay alone, not with a starting balance plus pay, so it relies on the
        // session beginning with no money.
        Assert.Equal(JobsKit.Jobs[0].Pay, CityPlay.Money);
        play.Frames(200);
        Assert.Equal("", Message(play));
    }

    [Fact]
    public void ProximoTrabalhoStartsTheNextJobThatIsNotUnderWay()
    {
        using CityPlay play = CityPlay.StartDriving();
        play.Click("Próximo trabalho");
        Assert.True(play.World.Find(JobsKit.PointName(0)) != null, "the first job's destination does not show");
        Assert.Equal($"Correios: paga {Money(JobsKit.Jobs[0].Pay)}", Message(play));

        // The first job is still under way here, so the same button has to pass over it and start
        // the job at index 1.
        play.Click("Próximo trabalho");
        Assert.True(play.World.Find(JobsKit.PointName(1)) != null, "the second job's destination does not show");
        Assert.StartsWith(JobsKit.Jobs[1].Label, Message(play));
    }

    [Fact]
    public void TheGarageSaysComprado()
    {
        using CityPlay play = CityPlay.OpenCity();
        // The "e" key supplies the money; without it the purchase ends in "Dinheiro insuficiente".
        play.Press("e");
        // The garage's first vehicle can be driven without buying it, so the test moves on to one
        // that is for sale.
        play.Click(">");
        play.Frames(2);
        play.Click("Comprar");

        Assert.Equal(Purchase.BoughtMessage, Message(play));
        play.Frames(2);
        Assert.True(play.Shows("Dirigir"), "the bought vehicle cannot be driven");
        List<string> faults = LayoutCheck.Faults(play.World);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void TheDealershipSaysCompradoShowsWhereTheVehicleWaitsAndItsButtonNoLongerBuys()
    {
        using CityPlay play = CityPlay.Open(ConcessionariaScene.Name);
        play.Press("e");
        // Read after "e" has added its money, so the drop measured below comes from the purchase
        // alone.
        float before = CityPlay.Money;
        play.Click("Comprar");
        play.Frames(2);

        Assert.True(CityPlay.Money < before, "the purchase took no money");
        Assert.Equal(Purchase.BoughtMessage, Message(play));
        Assert.True(play.Shows("Ir para a cidade"), "nothing says where the bought vehicle is");
        // Shows matches the whole label, so the button that now carries the bought message no
        // longer counts as "Comprar".
        Assert.False(play.Shows("Comprar"), "\"Comprar\" stands as if nothing had happened");
        Assert.Equal(Purchase.BoughtMessage, play.World.Find("Comprar1")!.GetComponent<UiButton>()!.Label);
        List<string> faults = LayoutCheck.Faults(play.World);
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        play.Click(">");
        play.Frame();
        Assert.True(play.Shows("Comprar"), "the next vehicle, not bought, cannot be bought");
    }

    [Theory]
    [InlineData(CidadeScene.Name)]
    [InlineData(ConcessionariaScene.Name)]
    public void APurchaseWithoutTheMoneySaysDinheiroInsuficiente(string scene)
    {
        using CityPlay play = CityPlay.Open(scene);
        // The city needs one step to reach a vehicle for sale, while the dealership offers its
        // first one at once.
        if (scene == CidadeScene.Name)
        {
            play.Click(">");
            play.Frames(2);
        }
        play.Click("Comprar");

        // Looks through the live texts for an exact match, so the message may stand outside Aviso.
        Assert.Contains(play.World.Objects, o => o.IsLive && o.GetComponent<UiText>()?.Text == "Dinheiro insuficiente");
        Assert.Equal(0f, CityPlay.Money);
    }

    [Fact]
    public void ARewardedAdThatIsNotThereSaysSo()
    {
        using CityPlay play = CityPlay.OpenCity(settings: [("AdsFailRate", "1")]);
        play.Frames(120);
        play.Click(">");
        play.Click("Assistir anúncio");

        Assert.Equal(AdsContent.NoAdMessage, Message(play));
    }

    [Fact]
    public void AMusicFileThatCannotBeLoadedIsToldWithItsPanelFolded()
    {
        // A fresh name per run keeps parallel or aborted runs from sharing files.
        string folder = Path.Combine(Path.GetTempPath(), "citydrive-noise-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // 65,536 bytes from a fixed seed: the same noise every run, with an .mp3 name but no
            // audio in it, so that loading fails.
            var noise = new byte[64 * 1024];
            new Random(5).NextBytes(noise);
            File.WriteAllBytes(Path.Combine(folder, "ruido.mp3"), noise);
            using CityPlay play = CityPlay.StartDriving();
            play.World.Services.FilePicker.HomeFolder = folder;
            play.World.Services.FilePicker.MusicFolder = "";
            // The cache goes inside the test's folder, so the delete at the end removes it too.
            play.World.Services.TemporaryCachePath = Path.Combine(folder, "cache");

            play.Click("Música");
            play.Click("Abrir música");
            // The entries are searched right after this, so the wait lasts until the dialog has
            // finished reading the folder.
            FilePickerDialog dialog = play.FramesUntilFound<FilePickerDialog>(d => d.IsShown && !d.IsReading, 600, "the file picker with its folder read");
            dialog.ClickEntry(dialog.Entries.ToList().FindIndex(e => e.Name == "ruido.mp3"));
            dialog.Confirm();
            // The second click folds the panel again while the load is pending, so the failure has
            // to be told by the notice.
            play.Click("Música");

            play.FramesUntil(() => Message(play).Length > 0, 1500, "a message about the load");
            Assert.Equal("Não foi possível carregar ruido.mp3", Message(play));
        }
        finally
        {
            // The session is declared inside the try, so it is disposed before the folder is
            // deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Finds Aviso anew on each call and returns its present text, which is empty once a message
    /// has gone.
    /// </summary>
    private static string Message(CityPlay play) => play.World.FindObjectOfType<Aviso>()!.Mensagem;

    private static string Money(float amount) => string.Format(CultureInfo.CurrentCulture, "{0:C0}", amount);
}
