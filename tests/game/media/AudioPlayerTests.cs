using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Media;

public sealed class AudioPlayerTests : IDisposable
{
    private const string Loaded = "Audio clip carregado com sucesso!";

    /// <summary>The name the player gives the dialog objects it creates.</summary>
    private const string DialogName = "SeletorDeMusica";

    private readonly TestWorld _t = new(withStore: false);
    private readonly string _home = MediaKit.NewFolder();
    private readonly byte[] _tone = MediaKit.ToneMp3();
    private AudioPlayer _player = null!;
    private AudioSource _source = null!;
    private UiText _status = null!;
    private UiButton _play = null!, _pause = null!, _open = null!;
    private int _sceneLines;

    public AudioPlayerTests()
    {
        File.WriteAllBytes(Path.Combine(_home, "um.mp3"), _tone);
        File.WriteAllBytes(Path.Combine(_home, "sem extensao"), _tone);
        File.WriteAllBytes(Path.Combine(_home, "musica.WAV"), _tone);
        var noise = new byte[5000];
        new Random(3).NextBytes(noise);
        File.WriteAllBytes(Path.Combine(_home, "lixo.mp3"), noise);
        File.WriteAllBytes(Path.Combine(_home, "cortado.mp3"), _tone[..(_tone.Length * 2 / 3)]);
        using (FileStream big = File.Create(Path.Combine(_home, "grande.mp3"))) big.SetLength(50L * 1024 * 1024 + 1);
        Directory.CreateDirectory(Path.Combine(_home, "pasta"));
        Directory.CreateDirectory(Path.Combine(_home, "Áudio"));
        _t.World.Services.FilePicker.HomeFolder = _home;
        _t.World.Services.FilePicker.MusicFolder = "";
        _t.World.Services.TemporaryCachePath = Path.Combine(_home, "cache");
        _t.World.Services.FilePicker.RegisterIcon("audio-icon", new Texture2D(2, 2));
        _t.Load("Jogo", w =>
        {
            SceneObject canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            _play = Button(w, canvas, "Tocar");
            _pause = Button(w, canvas, "Pausar");
            _open = Button(w, canvas, "Abrir");
            _status = w.CreateObject("Status", canvas).AddComponent<UiText>();
            SceneObject music = w.CreateObject("Musica");
            _source = music.AddComponent<AudioSource>();
            _player = music.AddComponent<AudioPlayer>(p =>
            {
                p.audioSource = _source;
                p.statusText = _status;
                p.playButton = _play;
                p.pauseButton = _pause;
                p.abrirMusica = _open;
            });
        });
        _sceneLines = _t.Lines.Count;
    }

    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_home, recursive: true);
    }

    [Fact]
    public void OpeningThePickerConfiguresAndShowsADialogOfItsOwn()
    {
        _open.Interactable = false;
        _player.abirMusicabotao();
        Assert.True(_open.Interactable);
        _t.Frame();

        FilePickerDialog dialog = Dialog()!;
        Assert.True(dialog.IsShown);
        Assert.Null(dialog.SceneObject.Transform.Parent);
        Assert.Equal(("Carregar Arquivos e Pastas", "Selecionar", PickMode.FilesAndFolders, true),
            (dialog.Title, dialog.ConfirmText, dialog.PickMode, dialog.AllowMultiSelection));
        Assert.Equal(new[] { "Arquivos de áudio MP3", "Todos os arquivos" }, dialog.Filters.Select(f => f.Name));
        Assert.Equal("Arquivos de áudio MP3", dialog.CurrentFilter.Name);
        Assert.Equal(new[] { ".lnk", ".tmp", ".zip", ".rar", ".exe" }, dialog.ExcludedExtensions);
        QuickLink audio = Assert.Single(dialog.QuickLinks, l => l.Name == "Áudio");
        Assert.Same(_t.World.Services.FilePicker.FindIcon("audio-icon"), audio.Icon);
        Assert.Equal(_home, dialog.CurrentFolder);
    }

    [Theory]
    [InlineData("um.mp3")]
    [InlineData("sem extensao")]
    [InlineData("musica.WAV")]
    public void OnlyTheFirstOfSeveralChosenFilesIsCopiedToTheCacheAndLoaded(string first)
    {
        Choose(first, "lixo.mp3");
        FramesUntilLogged(Loaded);

        Assert.Equal("Carregado", _status.Text);
        Assert.Equal(_tone, File.ReadAllBytes(Path.Combine(_home, "cache", "music.mp3")));
        Assert.Equal(2, _source.Clip!.Channels);
        Assert.Equal((true, false), (_play.Interactable, _pause.Interactable));
        Assert.Empty(_t.Errors);
        Assert.Null(Dialog());
        _t.Frame();
        Assert.Equal("Pausado", _status.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlayAndPauseBeforeAnyLoadChangeNothing(bool play)
    {
        _source.Clip = AudioClip.Silent("cena", 2f);
        _play.Interactable = true;
        _pause.Interactable = true;

        (play ? _play : _pause).Click();
        _t.Frame();

        Assert.Equal((true, true), (_play.Interactable, _pause.Interactable));
        Assert.Equal((false, false), (_source.IsPlaying, _source.IsPaused));
        Assert.Equal("Nenhum arquivo de áudio carregado", _status.Text);
    }

    [Fact]
    public void MusicThatEndsByItselfShowsPausedWhileTheButtonsStayAsTheyWere()
    {
        LoadGood();
        _play.Click();
        _t.Frame();
        Assert.Equal("Reproduzindo", _status.Text);
        Assert.Equal((false, true), (_play.Interactable, _pause.Interactable));

        _t.Frames(40);
        Assert.Equal("Pausado", _status.Text);
        Assert.Equal((false, true), (_play.Interactable, _pause.Interactable));

        _pause.Click();
        Assert.Equal((true, false), (_play.Interactable, _pause.Interactable));
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void CancellingDestroysTheDialogAndNothingElse()
    {
        int objects = _t.World.Objects.Count;
        _player.OnLoadButtonClicked();
        _t.Frame();
        Assert.NotNull(Dialog());

        Press("escape");
        _t.Frame();

        Assert.Null(Dialog());
        Assert.Equal(objects, _t.World.Objects.Count);
        Assert.Equal("Nenhum arquivo de áudio carregado", _status.Text);
        Assert.Null(_source.Clip);
        Assert.Empty(Lines);
        Assert.False(Directory.Exists(Path.Combine(_home, "cache")));
    }

    [Theory]
    [InlineData("lixo.mp3")]
    [InlineData("cortado.mp3")]
    public void MusicThatCannotBeDecodedIsAnErrorAndThePreviousMusicPlaysOn(string bad)
    {
        AudioClip previous = LoadGood();
        _source.Loop = true;
        _play.Click();

        Choose(bad);
        MediaKit.FramesUntil(_t, () => _t.Errors.Count > 0);

        string error = Assert.Single(_t.Errors);
        Assert.StartsWith("Erro ao carregar o arquivo de áudio: ", error);
        Assert.Contains("music.mp3", error);
        Assert.Same(previous, _source.Clip);
        Assert.True(_source.IsPlaying);
        Assert.Equal("Reproduzindo", _status.Text);
        Assert.Equal((false, true), (_play.Interactable, _pause.Interactable));
        Assert.Single(Lines, Loaded);
    }

    [Theory]
    [InlineData("pasta")]
    [InlineData("fila")]
    public void AChosenPathThatIsNoRegularFileIsAnErrorAndTheDialogStays(string name)
    {
        if (name == "fila" && OperatingSystem.IsWindows()) return;
        if (name == "fila") MediaKit.MakeFifo(Path.Combine(_home, "fila"));

        Choose(name);
        _t.Frames(3);

        Assert.Equal(new[] { "Arquivo de áudio não encontrado: " + Path.Combine(_home, name) }, _t.Errors);
        Assert.True(Dialog()!.IsShown);
        Assert.Null(_source.Clip);
    }

    [Fact]
    public void ARefusedCopyStopsTheLoadBeforeTheCachedCopyOfAnEarlierFileIsLoadedAgain()
    {
        AudioClip previous = LoadGood();

        Choose("grande.mp3");
        _t.Frames(30);

        string error = Assert.Single(_t.Errors);
        Assert.Contains("larger than 50 MB", error);
        Assert.Single(Lines, Loaded);
        Assert.Same(previous, _source.Clip);
        Assert.Null(Dialog());
    }

    [Fact]
    public void EachOpeningMakesItsOwnDialogAndItsHandlersDestroyOnlyThatOne()
    {
        _player.OnLoadButtonClicked();
        _t.Frame();
        FilePickerDialog first = Dialog()!;
        _player.OnLoadButtonClicked();
        _t.Frame();

        Press("escape");
        _t.Frame();

        Assert.Same(first, Dialog());
        Assert.False(first.SceneObject.IsDestroyed);
    }

    /// <summary>What was logged after the scene was loaded.</summary>
    private IReadOnlyList<string> Lines => _t.Lines.Skip(_sceneLines).ToList();

    private AudioClip LoadGood()
    {
        Choose("um.mp3");
        FramesUntilLogged(Loaded);
        return _source.Clip!;
    }

    /// <summary>Opens the picker, shows every file, chooses the entries by name in order and confirms.</summary>
    private void Choose(params string[] names)
    {
        _player.OnLoadButtonClicked();
        _t.Frame();
        FilePickerDialog dialog = Dialog()!;
        for (int i = 0; i < dialog.Filters.Count && !dialog.CurrentFilter.ShowsEverything; i++) dialog.NextFilter();
        Assert.True(dialog.CurrentFilter.ShowsEverything, "the dialog has no filter that shows every file");
        foreach (string name in names)
        {
            int index = dialog.Entries.ToList().FindIndex(e => e.Name == name);
            Assert.True(index >= 0, $"the dialog does not list {name}");
            dialog.ClickEntry(index, toggle: true);
        }
        dialog.Confirm();
    }

    private FilePickerDialog? Dialog() =>
        _t.World.Objects.Where(o => o.Name == DialogName && !o.IsDestroyed).Select(o => o.GetComponent<FilePickerDialog>()).FirstOrDefault();

    private void FramesUntilLogged(string line) => MediaKit.FramesUntil(_t, () => Lines.Contains(line) || _t.Errors.Count > 0);

    private void Press(string key)
    {
        _t.World.Input.PressKey(key);
        _t.World.Input.ReleaseKey(key);
    }

    private static UiButton Button(World w, SceneObject canvas, string name)
    {
        SceneObject obj = w.CreateObject(name, canvas);
        obj.AddComponent<UiRect>().Anchor(Vector2.Zero, Vector2.Zero, new Vector2(100, 40));
        return obj.AddComponent<UiButton>();
    }
}
