/*
 * Checks AudioPlayer from the file picker to the playing music, with real files in a temporary
 * home folder. The constructor writes good, broken and oversized files, points the picker and the
 * cache at that folder and loads a scene with the script wired to its buttons, status text and
 * audio source. Tests then go through Choose, which opens the dialog, selects entries and
 * confirms. Folder reading and music loading take an unknown number of frames, so the helpers wait
 * for a condition instead of counting. Results are read from the status, the buttons, the source
 * and the log.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Media;

public sealed class AudioPlayerTests : IDisposable
{
    /// <summary>
    /// The line logged for each successful load. Tests wait for it, and count it to prove that no
    /// second load took place.
    /// </summary>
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
    /// <summary>
    /// The number of log lines at the end of the setup; Lines skips that many, so tests see only
    /// what their own actions logged.
    /// </summary>
    private readonly int _sceneLines;

    public AudioPlayerTests()
    {
        // The same tone under three names, so that a load can only succeed by content and not by
        // extension.
        File.WriteAllBytes(Path.Combine(_home, "um.mp3"), _tone);
        File.WriteAllBytes(Path.Combine(_home, "sem extensao"), _tone);
        File.WriteAllBytes(Path.Combine(_home, "musica.WAV"), _tone);
        var noise = new byte[5000];
        // Seeded, so the noise has the same bytes in each run and fails to decode for the same
        // reason.
        new Random(3).NextBytes(noise);
        File.WriteAllBytes(Path.Combine(_home, "lixo.mp3"), noise);
        // Keeps the first two thirds of the tone: a valid beginning whose end is missing.
        File.WriteAllBytes(Path.Combine(_home, "cortado.mp3"), _tone[..(_tone.Length * 2 / 3)]);
        // One byte over 50 MB (52,428,801 bytes), just enough to be refused. SetLength gives the
        // file its size without writing the content.
        using (FileStream big = File.Create(Path.Combine(_home, "grande.mp3"))) big.SetLength(50L * 1024 * 1024 + 1);
        Directory.CreateDirectory(Path.Combine(_home, "pasta"));
        Directory.CreateDirectory(Path.Combine(_home, "Música"));
        _t.World.Services.FilePicker.HomeFolder = _home;
        _t.World.Services.FilePicker.MusicFolder = Path.Combine(_home, "Música");
        // Inside the home folder, so Dispose removes it too. It is not created here, which lets a
        // test see whether the script made it.
        _t.World.Services.TemporaryCachePath = Path.Combine(_home, "cache");
        _t.World.Services.FilePicker.RegisterIcon("audio-icon", new Texture2D(2, 2));
        _t.World.Services.FilePicker.Texts = new FilePickerTexts { AllFiles = "Todos os arquivos", HomeLink = "Início" };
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
        // The world goes first, so it is finished with its files before their folder is deleted.
        _t.Dispose();
        Directory.Delete(_home, recursive: true);
    }

    [Fact]
    public void OpeningThePickerConfiguresAndShowsADialogOfItsOwn()
    {
        // Switched off beforehand to show that opening the picker switches the button on.
        _open.Interactable = false;
        _player.abirMusicabotao();
        Assert.True(_open.Interactable);
        _t.Frame();

        FilePickerDialog dialog = Dialog()!;
        Listed(dialog);
        Assert.True(dialog.IsShown);
        // The dialog is a root object, not a child of the canvas or of the music object.
        Assert.Null(dialog.SceneObject.Transform.Parent);
        Assert.Equal(("Carregar Arquivos e Pastas", "Selecionar", PickMode.FilesAndFolders, true),
            (dialog.Title, dialog.ConfirmText, dialog.PickMode, dialog.AllowMultiSelection));
        Assert.Equal(new[] { "Arquivos de áudio MP3", "Todos os arquivos" }, dialog.Filters.Select(f => f.Name));
        // The dialog starts with the MP3 filter, which is why Choose has to move on to the one
        // that shows every file.
        Assert.Equal("Arquivos de áudio MP3", dialog.CurrentFilter.Name);
        Assert.Equal(new[] { ".lnk", ".tmp", ".zip", ".rar", ".exe" }, dialog.ExcludedExtensions);
        // The audio link opens the player's music folder, under that folder's name, with the game's icon.
        Assert.Equal(new[] { "Início", "Música" }, dialog.QuickLinks.Select(l => l.Name));
        Assert.Same(_t.World.Services.FilePicker.FindIcon("audio-icon"), dialog.QuickLinks[1].Icon);
        Assert.Equal(Path.Combine(_home, "Música"), dialog.QuickLinks[1].FullPath);
        Assert.Equal(_home, dialog.CurrentFolder);
    }

    [Theory]
    [InlineData("um.mp3")]
    [InlineData("sem extensao")]
    [InlineData("musica.WAV")]
    public void OnlyTheFirstOfSeveralChosenFilesIsCopiedToTheCacheAndLoaded(string first)
    {
        // The second choice is noise, so if it were loaded too, or instead, an error would appear.
        Choose(first, "lixo.mp3");
        FramesUntilLogged(Loaded);

        Assert.Equal("Carregado", _status.Text);
        // The cached copy is called music.mp3 whatever the chosen file's name, and holds the same
        // bytes.
        Assert.Equal(_tone, File.ReadAllBytes(Path.Combine(_home, "cache", "music.mp3")));
        Assert.Equal(2, _source.Clip!.Channels);
        Assert.Equal((true, false), (_play.Interactable, _pause.Interactable));
        Assert.Empty(_t.Errors);
        Assert.Null(Dialog());
        // "Carregado" lasts only until the next frame, when the status goes back to following the
        // audio source.
        _t.Frame();
        Assert.Equal("Pausado", _status.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlayAndPauseBeforeAnyLoadChangeNothing(bool play)
    {
        // The source has a clip, but not one the player loaded, so its buttons must still do
        // nothing. Both start switched on, so a change to either would be seen.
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

        // Long enough for the tone to end. The status follows the source, but the buttons change
        // only on a click, so Pause stays on until it is pressed.
        _t.Frames(40);
        Assert.Equal("Pausado", _status.Text);
        Assert.Equal((false, true), (_play.Interactable, _pause.Interactable));

        _pause.Click();
        Assert.Equal((true, false), (_play.Interactable, _pause.Interactable));
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void PlayAfterPauseGoesOnWhereTheMusicStoppedAndAfterItsEndStartsOver()
    {
        LoadGood();
        _play.Click();
        _t.Frames(10);
        _pause.Click();
        // Read after the pause and compared right after Play with no frame between, so the two
        // times must be exactly equal.
        float stopped = _source.PlaybackTime;
        Assert.True(stopped > 0f, $"the music had played {stopped} s before the pause");

        _play.Click();
        Assert.Equal(stopped, _source.PlaybackTime);
        Assert.True(_source.IsPlaying);

        _t.Frames(60);
        Assert.False(_source.IsPlaying);
        // The end of the music leaves Play switched off, so Pause has to be clicked first to make
        // Play available again.
        _pause.Click();
        _play.Click();
        Assert.Equal(0f, _source.PlaybackTime);
        Assert.True(_source.IsPlaying);
    }

    [Fact]
    public void CancellingDestroysTheDialogAndNothingElse()
    {
        // Counted before the dialog exists, so the same count afterwards proves that the dialog
        // took its own objects with it and nothing else went.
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
        // The cache folder appears only when a file is copied, so its absence shows that
        // cancelling copied nothing.
        Assert.False(Directory.Exists(Path.Combine(_home, "cache")));
    }

    [Theory]
    [InlineData("lixo.mp3", "does not start with a run of 4 MPEG audio frames")]
    [InlineData("cortado.mp3", "truncated")]
    public void MusicThatCannotBeDecodedIsOneErrorTheStatusShowsAndThePreviousMusicPlaysOn(string bad, string reason)
    {
        AudioClip previous = LoadGood();
        // The failing load takes an unknown number of frames; looping keeps the tone from ending
        // by itself meanwhile, which would look like an interruption.
        _source.Loop = true;
        _play.Click();

        Choose(bad);
        MediaKit.FramesUntil(_t, () => _t.Errors.Count > 0);
        // One more frame lets the status text catch up with the error that ended the wait.
        _t.Frame();

        string error = Assert.Single(_t.Errors);
        Assert.StartsWith("Erro ao carregar o arquivo de áudio: ", error);
        // The log names the cached copy that failed to decode, while the status names the file the
        // player chose.
        Assert.Contains("music.mp3", error);
        Assert.Contains(reason, error);
        Assert.Same(previous, _source.Clip);
        Assert.True(_source.IsPlaying);
        Assert.Equal("Não foi possível carregar " + bad, _status.Text);
        Assert.Equal((false, true), (_play.Interactable, _pause.Interactable));
        // The one success line comes from LoadGood; the bad file must not add another.
        Assert.Single(Lines, Loaded);

        // The failure notice stays while the previous music plays, and using a button brings back
        // the normal status.
        _pause.Click();
        _t.Frame();
        Assert.Equal("Pausado", _status.Text);
    }

    [Theory]
    [InlineData("pasta", "it is a folder")]
    [InlineData("fila", "it is a named pipe, not a file")]
    [InlineData("vazio.mp3", "it is empty")]
    [InlineData("laco.mp3", "its links go round in a loop")]
    [InlineData("zero.mp3", "it is a device, not a file (/dev/zero)")]
    [InlineData("sumiu.mp3", "it is a link to something that does not exist")]
    [InlineData("fechado.mp3", "permission denied")]
    [InlineData("apagado.mp3", null)]
    public void AChosenPathThatIsNoRegularFileLogsItsRealReasonOnceAndTheDialogStays(string name, string? reason)
    {
        // Named pipes, /dev/zero and Unix file modes do not exist on Windows, so the test has
        // nothing to check there.
        if (OperatingSystem.IsWindows()) return;
        string path = Path.Combine(_home, name);
        switch (name)
        {
            case "fila": MediaKit.MakeFifo(path); break;
            case "vazio.mp3": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            // The two links point at each other, so following them never reaches a file.
            case "laco.mp3":
                File.CreateSymbolicLink(path, Path.Combine(_home, "laco2.mp3"));
                File.CreateSymbolicLink(Path.Combine(_home, "laco2.mp3"), path);
                break;
            case "zero.mp3": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "sumiu.mp3": File.CreateSymbolicLink(path, Path.Combine(_home, "nunca.mp3")); break;
            case "fechado.mp3":
                // The superuser reads any file; only another user meets a closed one.
                if (Environment.UserName == "root") return;
                File.WriteAllBytes(path, _tone);
                // With no permission bits set, even the file's owner may not read it.
                File.SetUnixFileMode(path, UnixFileMode.None);
                break;
            case "apagado.mp3": File.WriteAllBytes(path, _tone); break;
        }

        // The file is deleted after being selected and before the confirmation, so the dialog
        // still lists it when it is already gone.
        Choose(name, then: () => { if (name == "apagado.mp3") File.Delete(path); });
        _t.Frames(3);

        // A file that has vanished gets its own message; the others share one that ends with the
        // reason. Both give the chosen path, since nothing has been copied yet.
        string expected = reason == null ? "Arquivo de áudio não encontrado: " + path : $"Arquivo de áudio inutilizável: {path} ({reason})";
        Assert.Equal(new[] { expected }, _t.Errors);
        Assert.Equal("Não foi possível carregar " + name, _status.Text);
        // These paths are refused before the dialog closes, so the player can choose again. A file
        // that fails in the copying or decoding closes it.
        Assert.True(Dialog()!.IsShown);
        Assert.Null(_source.Clip);
    }

    [Fact]
    public void ARefusedCopyStopsTheLoadBeforeTheCachedCopyOfAnEarlierFileIsLoadedAgain()
    {
        // Leaves a good music.mp3 in the cache. If the refused copy did not stop the load, this
        // older file would be loaded again and reported as a success.
        AudioClip previous = LoadGood();

        Choose("grande.mp3");
        // Enough frames for a mistaken load of the cached file to show up as a second success
        // line.
        _t.Frames(30);

        string error = Assert.Single(_t.Errors);
        Assert.Contains("larger than 50 MB", error);
        Assert.DoesNotContain("..", error);
        Assert.Equal("Não foi possível carregar grande.mp3", _status.Text);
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

        // Both dialogs are open and bear the same name. Escape reaches the newer one, so the one
        // that remains must be the first.
        Press("escape");
        _t.Frame();

        Assert.Same(first, Dialog());
        Assert.False(first.SceneObject.IsDestroyed);
    }

    /// <summary>What was logged after the scene was loaded.</summary>
    private IReadOnlyList<string> Lines => _t.Lines.Skip(_sceneLines).ToList();

    /// <summary>
    /// Gives tests a known clip to compare with later. The wait also ends on an error, so the clip
    /// is only certain to be there if the load succeeded.
    /// </summary>
    private AudioClip LoadGood()
    {
        Choose("um.mp3");
        FramesUntilLogged(Loaded);
        return _source.Clip!;
    }

    private void Choose(params string[] names) => Choose(names, then: null);

    /// <summary>Opens the picker, shows every file, chooses the entries by name in order, does what is left to do, and confirms.</summary>
    private void Choose(string[] names, Action? then)
    {
        _player.OnLoadButtonClicked();
        _t.Frame();
        FilePickerDialog dialog = Dialog()!;
        // At most one step per filter, so a dialog without such a filter ends in the assertion
        // below instead of an endless loop.
        for (int i = 0; i < dialog.Filters.Count && !dialog.CurrentFilter.ShowsEverything; i++) dialog.NextFilter();
        Assert.True(dialog.CurrentFilter.ShowsEverything, "the dialog has no filter that shows every file");
        // Changing the filter may start a new reading, and the entries can be searched only when
        // it is done.
        Listed(dialog);
        foreach (string name in names)
        {
            int index = dialog.Entries.ToList().FindIndex(e => e.Name == name);
            Assert.True(index >= 0, $"the dialog does not list {name}");
            // Toggling adds the entry to the selection instead of replacing it, so the names stay
            // chosen in the given order.
            dialog.ClickEntry(index, toggle: true);
        }
        then?.Invoke();
        dialog.Confirm();
    }

    private void Choose(string name, Action then) => Choose(new[] { name }, then);

    /// <summary>Frames until the dialog has read its folder (it reads on a worker thread).</summary>
    private void Listed(FilePickerDialog dialog) => MediaKit.FramesUntil(_t, () => !dialog.IsReading);

    /// <summary>
    /// Destroyed dialogs are left out, so null means that no dialog is open. With several open, it
    /// returns the first in the world's list.
    /// </summary>
    private FilePickerDialog? Dialog() =>
        _t.World.Objects.Where(o => o.Name == DialogName && !o.IsDestroyed).Select(o => o.GetComponent<FilePickerDialog>()).FirstOrDefault();

    /// <summary>
    /// Stops at any error as well, so a failed load ends the wait early and the test's own
    /// assertions report it. An error logged earlier would end it at once.
    /// </summary>
    private void FramesUntilLogged(string line) => MediaKit.FramesUntil(_t, () => Lines.Contains(line) || _t.Errors.Count > 0);

    /// <summary>
    /// Press and release fall between two frames, so the caller must run a frame before looking for
    /// the effect.
    /// </summary>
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
