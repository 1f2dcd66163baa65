/*
 * Drives the file picker through its public calls, keys and clicks, against a temporary folder
 * tree that the constructor builds and Dispose removes. Show instantiates the dialog template,
 * Configure wires its callbacks to _chosen and _cancels, and the tests then act through Keys,
 * ClickRow and ClickNamed. Folders are read away from the frame, so these helpers end in Settle,
 * which runs frames until no live dialog is reading; a test that calls OpenFolder or NextFilter
 * itself has to do the same before it looks at the new list. xUnit creates a new instance for each
 * test case, so folders, world and counters start fresh.
 */
using System.Numerics;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Media;

/// <summary>The in-window file picker, driven headlessly by keys and clicks on a real folder tree.</summary>
public sealed class FilePickerDialogTests : IDisposable
{
    /// <summary>The game's own texts where a test reads them as the player would; the rest keep the engine's placeholders.</summary>
    private static readonly FilePickerTexts Texts = new()
    {
        HomeLink = "Início", MusicLink = "Músicas", ChooseAFile = "Escolha um arquivo.",
        ListingCut = "Mostrando os primeiros {0} itens; há mais {1}. Digite um nome para achá-lo.", CannotOpen = "Não foi possível abrir a pasta: {0}",
    };

    /// <summary>
    /// Holds the whole tree of one test and serves as the picker's home folder; Dispose deletes it
    /// with all its contents.
    /// </summary>
    private readonly string _home = MediaFixtures.NewFolder();
    private readonly TestWorld _t = new(withStore: false);
    /// <summary>
    /// One array per confirmed choice, in order, so a test can tell two separate choices from one
    /// choice of two files. Dialogs opened in the same test share this list and the cancel count.
    /// </summary>
    private readonly List<string[]> _chosen = new();
    private int _cancels;

    public FilePickerDialogTests()
    {
        string music = Path.Combine(_home, "Music");
        Directory.CreateDirectory(music);
        // The names cover the listing rules: two MP3s whose extensions differ in case, a WAV for
        // the all-files filter, three excluded extensions, and a dot file that stays hidden
        // although it ends in .mp3.
        foreach (string name in new[] { "a.mp3", "B.MP3", "c.wav", "d.exe", "e.zip", "f.tmp", ".hidden.mp3" })
            File.WriteAllBytes(Path.Combine(music, name), new byte[] { 1 });
        Directory.CreateDirectory(Path.Combine(music, "Álbum"));
        Directory.CreateDirectory(Path.Combine(music, "zeta"));
        // A real folder in the home folder with the same name as the audio link. The quick link
        // tests show that the link goes to the music folder, not here.
        Directory.CreateDirectory(Path.Combine(_home, "Áudio"));
        // Stays out of the home listing under the MP3 filter, which is why the keyboard test sees
        // only two folders there.
        File.WriteAllText(Path.Combine(_home, "notes.txt"), "x");
        // The paths and texts have to be in place before a test shows a dialog, since the dialog
        // takes its start folder, links and wording from this service.
        _t.World.Services.FilePicker.HomeFolder = _home;
        _t.World.Services.FilePicker.MusicFolder = music;
        _t.World.Services.FilePicker.Texts = Texts;
    }

    private string Music => Path.Combine(_home, "Music");

    public void Dispose()
    {
        // The world goes first, so its dialogs are shut down before the folders they may be using
        // are deleted.
        _t.Dispose();
        Directory.Delete(_home, recursive: true);
    }

    [Fact]
    public void ListsFoldersFirstThenTheFilesTheFilterShowsLessExcludedAndHiddenOnes()
    {
        FilePickerDialog dialog = Show(initialPath: Music);

        Assert.Equal(new[] { "Arquivos de áudio MP3", Texts.AllFiles }, dialog.Filters.Select(f => f.Name));
        // The order ignores case and follows the alphabet, accents included. By plain character
        // codes, "B.MP3" would come before "a.mp3" and "Álbum" after "zeta".
        Assert.Equal(new[] { "..", "Álbum", "zeta", "a.mp3", "B.MP3" }, Names(dialog));
        // Rows mark folders with a trailing slash that the entry names lack. The first row is
        // skipped because it is the way up.
        Assert.Equal(new[] { "Álbum/", "zeta/", "a.mp3" }, RowTexts(dialog).Skip(1).Take(3));

        dialog.NextFilter();
        Settle();
        // The all-files filter adds only c.wav: exclusions and the hidden rule apply whichever
        // filter is chosen.
        Assert.Equal(new[] { "..", "Álbum", "zeta", "a.mp3", "B.MP3", "c.wav" }, Names(dialog));
    }

    /// <summary>
    /// The extension matches with or without its dot and in either case. One that no filter names
    /// is refused, even with the all-files filter present, and the current filter stays as it was.
    /// </summary>
    [Theory]
    [InlineData(".wav", true, "Ondas")]
    [InlineData("WAV", true, "Ondas")]
    [InlineData(".ogg", false, "Arquivos de áudio MP3")]
    public void ADefaultFilterOnlyTakesEffectWhenAFilterCarriesIt(string extension, bool taken, string current)
    {
        FilePickerDialog dialog = Show(initialPath: Music);
        dialog.SetFilters(true, new FileFilter("Arquivos de áudio MP3", ".mp3"), new FileFilter("Ondas", ".wav"));

        Assert.Equal(taken, dialog.SetDefaultFilter(extension));
        Assert.Equal(current, dialog.CurrentFilter.Name);
    }

    [Fact]
    public void TheKeyboardMovesOpensGoesUpConfirmsAndCancels()
    {
        FilePickerDialog dialog = Show();
        Assert.Equal(new[] { "..", "Áudio", "Music" }, Names(dialog));

        // Nothing is highlighted at first, so the first "down" lands on ".." at index 0 and the
        // third on Music at index 2.
        Keys("down", "down", "down", "enter");
        Assert.Equal(Music, dialog.CurrentFolder);

        // Opening a folder clears the highlight, so four steps are needed to reach a.mp3 at index
        // 3, past "..", "Álbum" and "zeta".
        Keys("down", "down", "down", "down", "enter");
        Assert.Equal(Path.Combine(Music, "a.mp3"), Assert.Single(Assert.Single(_chosen)));

        // The dialog goes on answering keys after a choice, as nothing here destroys it. Going up
        // highlights the folder just left, so the user keeps their place.
        Keys("backspace");
        Assert.Equal(_home, dialog.CurrentFolder);
        Assert.Equal("Music", dialog.Entries[dialog.HighlightedIndex].Name);

        Keys("escape");
        Assert.Equal(1, _cancels);
        Assert.Single(_chosen);
    }

    [Fact]
    public void TheMouseSelectsWithAClickAndOpensOrConfirmsWithASecondOne()
    {
        FilePickerDialog dialog = Show();

        ClickRow(dialog, "Music/");
        Assert.Equal(_home, dialog.CurrentFolder);
        // The first click only selected the row, as the unchanged folder showed; a second click on
        // the same row opens it.
        ClickRow(dialog, "Music/");
        Assert.Equal(Music, dialog.CurrentFolder);

        ClickRow(dialog, "B.MP3");
        Assert.Empty(_chosen);
        ClickRow(dialog, "B.MP3");
        Assert.Equal(Path.Combine(Music, "B.MP3"), Assert.Single(Assert.Single(_chosen)));

        ClickRow(dialog, "a.mp3");
        ClickNamed(dialog, "Confirm");
        // A plain click replaces the earlier selection, so the second choice holds a.mp3 alone and
        // not B.MP3 with it.
        Assert.Equal(Path.Combine(Music, "a.mp3"), Assert.Single(_chosen[1]));

        ClickNamed(dialog, "Up");
        Assert.Equal(_home, dialog.CurrentFolder);
        ClickNamed(dialog, "Cancel");
        Assert.Equal(1, _cancels);
    }

    [Theory]
    [InlineData(true, new[] { "B.MP3", "a.mp3" })]
    [InlineData(false, new[] { "a.mp3" })]
    public void CtrlClicksChooseSeveralFilesInTheOrderChosenOnlyWithMultiSelection(bool multi, string[] expected)
    {
        FilePickerDialog dialog = Show(multi: multi, initialPath: Music);

        // The key stays down over the frames that both clicks run, so the second click adds to the
        // selection instead of replacing it. Without multi-selection the later click wins, leaving
        // only a.mp3.
        _t.World.Input.PressKey("left ctrl");
        ClickRow(dialog, "B.MP3");
        ClickRow(dialog, "a.mp3");
        _t.World.Input.ReleaseKey("left ctrl");
        ClickNamed(dialog, "Confirm");

        Assert.Equal(expected.Select(n => Path.Combine(Music, n)), Assert.Single(_chosen));
    }

    /// <summary>
    /// A null expectation means that nothing may be chosen and the status asks for a file. An empty
    /// one stands for the open folder itself, which is what confirming with no row selected picks
    /// when folders are allowed.
    /// </summary>
    [Theory]
    [InlineData(PickMode.Files, null, null)]
    [InlineData(PickMode.FilesAndFolders, "zeta", "zeta")]
    [InlineData(PickMode.FilesAndFolders, null, "")]
    [InlineData(PickMode.Folders, null, "")]
    public void ConfirmingWithoutAFileChoosesAFolderOnlyWhenFoldersMayBePicked(PickMode mode, string? click, string? expected)
    {
        FilePickerDialog dialog = Show(mode: mode, initialPath: Music);
        if (click != null) ClickRow(dialog, click + "/");

        dialog.Confirm();

        if (expected == null)
        {
            Assert.Empty(_chosen);
            Assert.Equal("Escolha um arquivo.", dialog.Status);
        }
        else
        {
            Assert.Equal(Path.Combine(Music, expected).TrimEnd(Path.DirectorySeparatorChar), Assert.Single(Assert.Single(_chosen)));
        }
        // In folder-only mode files are not listed at all, rather than listed and refused.
        Assert.Equal(mode != PickMode.Folders, Names(dialog).Contains("a.mp3"));
    }

    [Fact]
    public void QuickLinksOfferHomeMusicAndExistingFoldersAddedByRelativePath()
    {
        Directory.CreateDirectory(Path.Combine(_home, "Documentos"));
        FilePickerDialog dialog = Show(initialPath: Music);
        Assert.Equal(new[] { "Início", "Músicas" }, dialog.QuickLinks.Select(l => l.Name));
        var icon = new Texture2D(2, 2);

        // A null name makes the link take the name of the folder it leads to. A path that leads to
        // no existing folder is refused with false and adds nothing.
        Assert.True(dialog.AddQuickLink(null, "Áudio", icon));
        Assert.True(dialog.AddQuickLink(null, "Documentos"));
        Assert.False(dialog.AddQuickLink("Nada", "Nada"));

        // The audio folder is the music folder, named after it, and takes the place of the dialog's own link to it.
        Assert.Equal(new[] { "Início", "Music", "Documentos" }, dialog.QuickLinks.Select(l => l.Name));
        Assert.Same(icon, dialog.QuickLinks[1].Icon);
        // Link widgets are named by their position in the list, so the replaced music link still
        // answers as number 1.
        ClickNamed(dialog, "QuickLink 0");
        Assert.Equal(_home, dialog.CurrentFolder);
        ClickNamed(dialog, "QuickLink 1");
        Assert.Equal(Music, dialog.CurrentFolder);
        ClickNamed(dialog, "QuickLink 2");
        Assert.Equal(Path.Combine(_home, "Documentos"), dialog.CurrentFolder);
    }

    [Fact]
    public void WithoutAMusicFolderTheAudioLinkIsLeftOutSilently()
    {
        _t.World.Services.FilePicker.MusicFolder = "";
        FilePickerDialog dialog = Show();
        // The log length is taken after the dialog has opened, so the comparison at the end covers
        // only the refused link.
        int lines = _t.Lines.Count;

        Assert.False(dialog.AddQuickLink(null, "Áudio", new Texture2D(2, 2)));

        Assert.Equal(new[] { "Início" }, dialog.QuickLinks.Select(l => l.Name));
        Assert.Equal(lines, _t.Lines.Count);
    }

    [Fact]
    public void AHugeFolderIsReadOffTheFrameAndArrivesInALaterOneWhileTheDialogSaysItIsReading()
    {
        string huge = Path.Combine(_home, "huge");
        Directory.CreateDirectory(huge);
        // More than twice the listing cap. Each file is closed at once so that thousands of
        // handles don't stay open.
        for (int i = 0; i < 12000; i++) File.Create(Path.Combine(huge, $"faixa{i:00000}.mp3")).Dispose();
        FilePickerDialog dialog = Show(initialPath: Music);

        dialog.OpenFolder(huge);

        // Checked before any frame runs. The dialog already points at the new folder through
        // ShownFolder and has emptied its rows, while CurrentFolder changes only once the listing
        // has arrived.
        Assert.True(dialog.IsReading);
        Assert.Equal((Music, huge), (dialog.CurrentFolder, dialog.ShownFolder));
        Assert.Equal(Texts.Reading, Text(dialog, "Status"));
        Assert.Empty(RowTexts(dialog));
        int frames = Settle();
        Assert.InRange(frames, 1, 2000);
        Assert.Equal(huge, dialog.CurrentFolder);
        // The cap counts the folder's own items; the extra entry is "..".
        Assert.Equal(FolderListing.MaxEntries + 1, dialog.Entries.Count);
        Assert.StartsWith("Mostrando os primeiros 5000", Text(dialog, "Status"));
        string[] rows = RowTexts(dialog)[1..];
        Assert.Equal(rows.Order(StringComparer.InvariantCultureIgnoreCase), rows);
    }

    [Fact]
    public void PastTheCapTheFirstNamesInTheDialogsOrderShowTheRestAreCountedAndATypedNameReachesThem()
    {
        string huge = Path.Combine(_home, "huge");
        Directory.CreateDirectory(huge);
        for (int i = 0; i < FolderListing.MaxEntries + 10; i++) File.Create(Path.Combine(huge, $"faixa{i:00000}.mp3")).Dispose();
        // Made last, so the folder hands them out wherever it likes; by name they are the first and the last.
        File.Create(Path.Combine(huge, "aaa.mp3")).Dispose();
        File.Create(Path.Combine(huge, "Zz Top.mp3")).Dispose();
        FilePickerDialog dialog = Show(initialPath: huge);

        // Sorting the full set of names here gives the expected page independently of the order in
        // which the file system returns them.
        string[] byName = Directory.GetFiles(huge).Select(p => Path.GetFileName(p)).Order(StringComparer.InvariantCultureIgnoreCase).ToArray();
        Assert.Equal(byName[..FolderListing.MaxEntries], Names(dialog)[1..]);
        // The folder holds 5000 + 10 + 2 = 5012 files, so 12 are left out.
        Assert.Equal("Mostrando os primeiros 5000 itens; há mais 12. Digite um nome para achá-lo.", dialog.Status);

        // Typing searches the whole folder, not just the capped list, and ignores case: "zz t"
        // finds the file that sorted last.
        _t.World.Input.Type("zz t");
        _t.Frame();
        Settle();
        Assert.Equal(new[] { "..", "Zz Top.mp3" }, Names(dialog));
        // No arrow key is needed, as Enter takes the only match.
        Keys("enter");

        Assert.Equal(Path.Combine(huge, "Zz Top.mp3"), Assert.Single(Assert.Single(_chosen)));
        // As the desktop sends it: the key, and a '\b' typed with it; held down, only more of the '\b'.
        _t.World.Input.Type("\b");
        Keys("backspace");
        _t.World.Input.Type("\b\b\b");
        _t.Frame();
        Settle();
        // The '\b' sent with the key and the three repeats clear the four characters of "zz t".
        // The full count shows that the dialog is still in the large folder: with a search text
        // present, backspace edits it instead of going up.
        Assert.Equal(FolderListing.MaxEntries + 1, dialog.Entries.Count);
        Assert.Equal("", dialog.Find);
    }

    [Fact]
    public void AFolderOpenedWhileAnotherIsReadWinsAndAClosedDialogTakesNoListing()
    {
        string huge = Path.Combine(_home, "huge");
        Directory.CreateDirectory(huge);
        for (int i = 0; i < 5000; i++) File.Create(Path.Combine(huge, $"faixa{i:00000}.mp3")).Dispose();
        FilePickerDialog dialog = Show();

        dialog.OpenFolder(huge);
        // Asked for before any frame has run, so the first reading is overtaken. The extra frames
        // after Settle give its result a chance to arrive late and wrongly replace the list.
        dialog.OpenFolder(Music);
        Settle();
        _t.Frames(5);

        Assert.Equal(Music, dialog.CurrentFolder);
        Assert.Equal("Álbum", dialog.Entries[1].Name);

        dialog.OpenFolder(huge);
        // Destroyed while it reads. Settle would not wait here because it skips destroyed dialogs,
        // so a fixed number of frames is run instead.
        _t.World.Destroy(dialog.SceneObject);
        _t.Frames(30);
        Assert.Equal(Music, dialog.CurrentFolder);
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void TheDialogIsHiddenUntilShownAndThenKeepsClicksFromTheGameBelow()
    {
        SceneObject game = _t.World.CreateObject("Game UI");
        game.AddComponent<Canvas>();
        SceneObject buttonObject = _t.World.CreateObject("Horn", game);
        // Centred at the full 1280 by 720, the button also covers the corner that is tested below.
        buttonObject.AddComponent<UiRect>().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        UiButton gameButton = buttonObject.AddComponent<UiButton>();
        int honks = 0;
        gameButton.OnClick.AddListener(() => honks++);
        var corner = new Vector2(5, 5);

        // Show is not used here because the state between creating the dialog and showing it is
        // what has to be checked.
        SceneObject dialogObject = _t.World.Instantiate(_t.World.Services.FilePicker.DialogTemplate, Vector3.Zero, Quaternion.Identity);
        Assert.Same(gameButton, _t.World.UiHandlerAt(corner));

        Configure(dialogObject.GetComponent<FilePickerDialog>()!, PickMode.Files, multi: false, initialPath: null);
        _t.Frame();
        Assert.NotSame(gameButton, _t.World.UiHandlerAt(corner));
        _t.World.Input.Click(corner);
        _t.Frame();
        Assert.Equal(0, honks);
    }

    [Fact]
    public void OnlyTheDialogShownLastListensToTheKeyboard()
    {
        FilePickerDialog first = Show();
        int firstCancels = _cancels;
        FilePickerDialog second = Show();

        Keys("escape");
        // Both dialogs report to the same counter, so a rise of exactly one means that only one of
        // them heard the key.
        Assert.Equal(firstCancels + 1, _cancels);

        _t.World.Destroy(second.SceneObject);
        _t.Frame();
        Keys("down");
        // With the later dialog gone, the earlier one gets the keyboard back: its highlight moves
        // from none to the first entry.
        Assert.Equal(0, first.HighlightedIndex);
    }

    [Fact]
    public void ThePageScrollsToKeepTheHighlightInSight()
    {
        string many = Path.Combine(_home, "many");
        Directory.CreateDirectory(many);
        for (int i = 0; i < 25; i++) File.WriteAllBytes(Path.Combine(many, $"song{i:00}.mp3"), new byte[] { 1 });
        FilePickerDialog dialog = Show(initialPath: many);

        for (int i = 0; i < 15; i++) Keys("down");
        // Fifteen steps from no highlight reach index 14. Ten rows fit, so the page starts at 14 -
        // 9 = 5. Index 0 is "..", which makes index 14 song13.
        Assert.Equal((14, 5), (dialog.HighlightedIndex, dialog.FirstVisibleRow));
        Assert.Equal("song13.mp3", RowTexts(dialog)[9]);

        ClickNamed(dialog, "ScrollDown");
        // The buttons move by a page of ten but stop at the end: 5 becomes 15, then 16, because 26
        // entries less ten rows leave 16 as the last start. Going back up gives 6.
        Assert.Equal(15, dialog.FirstVisibleRow);
        ClickNamed(dialog, "ScrollDown");
        Assert.Equal(16, dialog.FirstVisibleRow);
        Assert.Equal(new[] { "song15.mp3", "song24.mp3" }, new[] { RowTexts(dialog)[0], RowTexts(dialog)[^1] });
        ClickNamed(dialog, "ScrollUp");
        Assert.Equal(6, dialog.FirstVisibleRow);
    }

    [Fact]
    public void AFolderThatCannotBeOpenedLeavesTheListAsItWas()
    {
        FilePickerDialog dialog = Show(initialPath: Music);
        string[] before = Names(dialog);

        dialog.OpenFolder(Path.Combine(_home, "gone"));
        // The failure arrives the same way as a listing, so the dialog has to finish reading
        // before the old folder and list can be compared.
        Settle();

        Assert.StartsWith("Não foi possível abrir a pasta", dialog.Status);
        Assert.Equal(Music, dialog.CurrentFolder);
        Assert.Equal(before, Names(dialog));
    }

    /// <summary>
    /// Opens a dialog ready for use: on return its first listing is in. With no initial path it
    /// starts in the home folder.
    /// </summary>
    private FilePickerDialog Show(PickMode mode = PickMode.FilesAndFolders, bool multi = true, string? initialPath = null)
    {
        SceneObject obj = _t.World.Instantiate(_t.World.Services.FilePicker.DialogTemplate, Vector3.Zero, Quaternion.Identity);
        FilePickerDialog dialog = obj.GetComponent<FilePickerDialog>()!;
        Configure(dialog, mode, multi, initialPath);
        _t.Frame();
        Settle();
        return dialog;
    }

    /// <summary>Runs frames, giving the reading thread a moment between them, until no dialog is reading a folder; the frames it took.</summary>
    private int Settle(int maxFrames = 2000)
    {
        // Destroyed dialogs are left out, as they take no listing and could keep the loop waiting
        // until it runs out of frames.
        bool Reading() => _t.World.Objects.Any(o => !o.IsDestroyed && o.GetComponent<FilePickerDialog>() is { IsReading: true });
        int frames = 0;
        for (; frames < maxFrames && Reading(); frames++)
        {
            Thread.Sleep(2);
            _t.Frame();
        }
        // Asked once more because the loop also ends when its frames run out; a stuck reading then
        // fails here and not in some later assertion.
        Assert.False(Reading(), $"a folder was still being read after {maxFrames} frames");
        return frames;
    }

    /// <summary>
    /// Sets the filters and exclusions before showing the dialog, so that its first listing can
    /// already use them. Both callbacks only record, and neither closes the dialog.
    /// </summary>
    private void Configure(FilePickerDialog dialog, PickMode mode, bool multi, string? initialPath)
    {
        dialog.SetFilters(true, new FileFilter("Arquivos de áudio MP3", ".mp3"));
        dialog.SetExcludedExtensions(".lnk", ".tmp", ".zip", ".rar", ".exe");
        dialog.ShowLoadDialog(paths => _chosen.Add(paths), () => _cancels++, mode, multi, initialPath, null, "Carregar", "Selecionar");
    }

    private void Keys(params string[] keys)
    {
        foreach (string key in keys)
        {
            _t.World.Input.PressKey(key);
            _t.World.Input.ReleaseKey(key);
            // One frame per key keeps repeated keys apart; pressed together within a frame, two
            // "down" keys could count as one. Settling then covers keys that open a folder.
            _t.Frame();
            Settle();
        }
    }

    /// <summary>
    /// Takes the whole list, including entries scrolled out of view, and without the slash that
    /// rows add to folders.
    /// </summary>
    private static string[] Names(FilePickerDialog dialog) => dialog.Entries.Select(e => e.Name).ToArray();

    /// <summary>The names the visible rows show.</summary>
    private static string[] RowTexts(FilePickerDialog dialog) =>
        Enumerable.Range(0, 10)
            .Select(i => Child(dialog.SceneObject, $"Row {i}"))
            .Where(row => row.ActiveInHierarchy)
            .Select(row => Child(row, "Name").GetComponent<UiText>()!.Text)
            .ToArray();

    /// <summary>
    /// The position among the visible texts serves as the row number, which holds because visible
    /// rows fill up from Row 0 without gaps. Folders must be given with their trailing slash, and
    /// the row must be on the current page.
    /// </summary>
    private void ClickRow(FilePickerDialog dialog, string text)
    {
        int row = Array.IndexOf(RowTexts(dialog), text);
        Assert.True(row >= 0, $"no row shows {text}");
        ClickNamed(dialog, $"Row {row}");
    }

    /// <summary>A click at the middle of the named widget, as the player's mouse would make it.</summary>
    private void ClickNamed(FilePickerDialog dialog, string name)
    {
        SceneObject target = Child(dialog.SceneObject, name);
        _t.World.Input.Click(target.GetComponent<UiRect>()!.CanvasRect.Center);
        _t.Frame();
        Settle();
    }

    private static string Text(FilePickerDialog dialog, string name) => Child(dialog.SceneObject, name).GetComponent<UiText>()!.Text;

    /// <summary>
    /// Throws with both names when the widget is missing, which tells more than a null reference in
    /// the caller.
    /// </summary>
    private static SceneObject Child(SceneObject root, string name) =>
        Find(root, name) ?? throw new InvalidOperationException($"no {name} under {root.Name}");

    /// <summary>
    /// Searches depth first and returns the first match in child order. The root itself is not
    /// compared, so names need to be unique only below the object passed in.
    /// </summary>
    private static SceneObject? Find(SceneObject root, string name)
    {
        foreach (Transform child in root.Transform.Children)
        {
            SceneObject? found = child.SceneObject.Name == name ? child.SceneObject : Find(child.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }
}
