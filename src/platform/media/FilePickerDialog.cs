using System.Globalization;

namespace CityDrive.Platform;

/// <summary>
/// The interface of an in-window file-picker dialog: configure it (filters, excluded extensions,
/// quick links), then <see cref="ShowLoadDialog"/>. It browses the real file system; the mouse
/// and the keyboard (up, down, enter, backspace, escape, space, tab, and typing the start of a
/// name to find it, see <see cref="Find"/>) drive it, and so can the
/// public operations below. It calls the success handler with the chosen paths on confirm and
/// the cancel handler on cancel, and stays open until its object is destroyed. Folders are read
/// on a worker thread, since one may hold hundreds of thousands of entries; meanwhile the dialog
/// says it is reading and its rows wait.
/// </summary>
public sealed class FilePickerDialog : Component
{
    private readonly List<FileFilter> _filters = new();
    private readonly List<string> _excluded = new();
    private readonly List<QuickLink> _addedLinks = new();
    private readonly List<QuickLink> _links = new();
    private readonly List<FolderEntry> _entries = new();
    private readonly List<FolderEntry> _selection = new();
    private FilePickerView? _view;
    private FilePickerTexts _texts = new();
    private Action<string[]>? _onSuccess;
    private Action? _onCancel;
    private int _filterIndex;
    private CancellationTokenSource? _reading;

    public bool IsShown { get; private set; }
    public string Title { get; private set; } = "";
    public string ConfirmText { get; private set; } = "";
    public PickMode PickMode { get; private set; }
    public bool AllowMultiSelection { get; private set; }

    /// <summary>The folder whose entries the list holds.</summary>
    public string CurrentFolder { get; private set; } = "";

    /// <summary>True while a folder is being read; the list keeps the folder read before, and rows and keys wait.</summary>
    public bool IsReading => _reading != null;

    /// <summary>The folder being read while <see cref="IsReading"/>, else the current one.</summary>
    public string ShownFolder => IsReading ? _readingFolder : CurrentFolder;

    /// <summary>
    /// The start of a name the player typed: the list shows only the entries whose names start with
    /// it (any case), read from the whole folder, so a name past a cut listing is reached this way.
    /// </summary>
    public string Find { get; private set; } = "";

    /// <summary>A message of the dialog's own (a folder it cannot open, a cut listing); empty when all is well.</summary>
    public string Status { get; private set; } = "";

    public IReadOnlyList<FileFilter> Filters => _filters;
    public FileFilter CurrentFilter => _filters[_filterIndex];
    public IReadOnlyList<string> ExcludedExtensions => _excluded;

    /// <summary>The quick links shown: home, music when it exists, then those added.</summary>
    public IReadOnlyList<QuickLink> QuickLinks => _links;

    /// <summary>The rows of the current folder: "..", folders, then the files the filter shows.</summary>
    public IReadOnlyList<FolderEntry> Entries => _entries;

    /// <summary>The row the keyboard is on, or -1.</summary>
    public int HighlightedIndex { get; private set; } = -1;

    /// <summary>The chosen entries, in the order they were chosen.</summary>
    public IReadOnlyList<FolderEntry> Selection => _selection;

    /// <summary>The entry in the top row of the list.</summary>
    public int FirstVisibleRow { get; private set; }

    private FilePicker Picker => World.Services.FilePicker;

    private string _readingFolder = "";

    /// <summary>The filters offered, in this order, then the all-files filter when asked for. The first becomes current.</summary>
    public bool SetFilters(bool showAllFilesFilter, params FileFilter[] filters)
    {
        _filters.Clear();
        _filters.AddRange(filters);
        if (showAllFilesFilter || _filters.Count == 0) _filters.Add(AllFilesFilter());
        _filterIndex = 0;
        Relist();
        return true;
    }

    /// <summary>Makes the first filter that carries the extension current; false, changing nothing, when none does.</summary>
    public bool SetDefaultFilter(string extension)
    {
        string wanted = FileFilter.NormalizeExtension(extension);
        int index = _filters.FindIndex(f => f.Extensions.Contains(wanted));
        if (index < 0) return false;
        _filterIndex = index;
        Relist();
        return true;
    }

    /// <summary>Files with these extensions are never listed, whatever the filter.</summary>
    public void SetExcludedExtensions(params string[] extensions)
    {
        _excluded.Clear();
        _excluded.AddRange(extensions.Select(FileFilter.NormalizeExtension).Where(e => e.Length > 1).Distinct());
        Relist();
    }

    /// <summary>
    /// Adds a button that opens a folder. A relative path starts from the home folder, but the
    /// player's audio folder ("Áudio", "Música", "Music") is their music folder; a link to a folder
    /// that does not exist is not shown (false). Without a name the folder's own name shows.
    /// </summary>
    public bool AddQuickLink(string? name, string path, Texture2D? icon = null)
    {
        string? full = FolderPaths.QuickLinkFolder(path, Picker.HomeFolder, Picker.MusicFolder);
        if (full == null) return false;
        string shown = string.IsNullOrWhiteSpace(name) ? FolderPaths.NameOf(full) : name;
        _addedLinks.Add(new QuickLink(shown.Length > 0 ? shown : full, full, icon));
        RebuildLinks();
        Redraw();
        return true;
    }

    /// <summary>
    /// Shows the dialog on <paramref name="initialPath"/> (the home folder when there is none) with
    /// <paramref name="initialFilename"/> highlighted when it is there.
    /// </summary>
    public bool ShowLoadDialog(Action<string[]> onSuccess, Action? onCancel, PickMode pickMode, bool allowMultiSelection,
        string? initialPath, string? initialFilename, string title, string loadButtonText)
    {
        _onSuccess = onSuccess;
        _onCancel = onCancel;
        PickMode = pickMode;
        AllowMultiSelection = allowMultiSelection;
        Title = title;
        ConfirmText = string.IsNullOrEmpty(loadButtonText) ? _texts.Confirm : loadButtonText;
        IsShown = true;
        Find = "";
        View.Container.SetActive(true);
        Picker.OnShown(this);
        RebuildLinks();
        string start = FolderPaths.StartFolder(initialPath, Picker.HomeFolder);
        Action highlightInitial = () => Highlight(e => e.Kind != EntryKind.Parent && e.Name == initialFilename);
        Open(start, highlightInitial, whenFailed: () => Open(FolderPaths.RootOf(start), highlightInitial));
        return true;
    }

    /// <summary>Starts reading the folder; the list shows it once read, or keeps what it held with the reason in the status.</summary>
    public void OpenFolder(string path)
    {
        Find = "";
        Open(path);
    }

    /// <summary>Lists the entries of the folder whose names start with <paramref name="text"/> and highlights the first; empty lists them all again.</summary>
    public void FindName(string text)
    {
        if (text == Find) return;
        Find = text;
        Open(ShownFolder, () => Highlight(e => e.Kind != EntryKind.Parent));
    }

    public void GoUp()
    {
        Find = "";
        string left = ShownFolder;
        string? parent = FolderPaths.ParentOf(left);
        // Back in the parent, the folder just left is the natural place to continue from.
        if (parent != null) Open(parent, () => Highlight(e => e.Kind == EntryKind.Folder && e.FullPath == left));
    }

    /// <summary>Makes the next filter current (the filter button, the tab key).</summary>
    public void NextFilter()
    {
        _filterIndex = (_filterIndex + 1) % _filters.Count;
        Relist();
    }

    /// <summary>Moves the highlight by rows (the arrow keys); it carries the selection unless a ctrl key is held in multi-selection.</summary>
    public void MoveHighlight(int rows)
    {
        if (_entries.Count == 0 || IsReading) return;
        int from = HighlightedIndex < 0 ? (rows > 0 ? -1 : _entries.Count) : HighlightedIndex;
        MoveHighlightTo(Math.Clamp(from + rows, 0, _entries.Count - 1), keepSelection: AllowMultiSelection && CtrlHeld());
        Redraw();
    }

    /// <summary>
    /// What a click on a row does: the first click highlights and chooses the entry, a second click
    /// on it opens the folder or confirms the file; ".." goes up at once. With
    /// <paramref name="toggle"/> (ctrl held, multi-selection) the entry joins or leaves the selection.
    /// </summary>
    public void ClickEntry(int index, bool toggle = false)
    {
        if (index < 0 || index >= _entries.Count || IsReading) return;
        FolderEntry entry = _entries[index];
        Status = "";
        if (entry.Kind == EntryKind.Parent)
        {
            GoUp();
            return;
        }
        if (toggle && AllowMultiSelection)
        {
            HighlightedIndex = index;
            Toggle(entry);
        }
        else if (index == HighlightedIndex && _selection.Count <= 1)
        {
            Activate();
            return;
        }
        else
        {
            MoveHighlightTo(index, keepSelection: false);
        }
        Redraw();
    }

    /// <summary>Adds the highlighted entry to the selection or takes it out (the space key, multi-selection).</summary>
    public void ToggleHighlighted()
    {
        if (!AllowMultiSelection || HighlightedIndex < 0 || IsReading) return;
        Toggle(_entries[HighlightedIndex]);
        Redraw();
    }

    /// <summary>The enter key: opens the highlighted folder or goes up from "..", and otherwise confirms.</summary>
    public void Activate()
    {
        if (IsReading) return;
        FolderEntry? entry = HighlightedIndex >= 0 ? _entries[HighlightedIndex] : null;
        switch (entry?.Kind)
        {
            case EntryKind.Parent:
                GoUp();
                return;
            case EntryKind.Folder when _selection.Count <= 1:
                OpenFolder(entry.FullPath);
                return;
            default:
                Confirm();
                return;
        }
    }

    /// <summary>
    /// Calls the success handler with the chosen paths. With nothing chosen, a dialog that picks
    /// folders chooses the current one; one that picks only files asks for a file.
    /// </summary>
    public void Confirm()
    {
        if (IsReading) return;
        string[] paths = _selection.Select(e => e.FullPath).ToArray();
        if (paths.Length == 0 && PickMode != PickMode.Files) paths = new[] { CurrentFolder };
        if (paths.Length == 0)
        {
            Status = _texts.ChooseAFile;
            Redraw();
            return;
        }
        Action<string[]>? handler = _onSuccess;
        if (handler != null) World.Guard(null, "file picker success handler", () => handler(paths));
    }

    public void Cancel()
    {
        Action? handler = _onCancel;
        if (handler != null) World.Guard(null, "file picker cancel handler", handler);
    }

    /// <summary>Scrolls the list by rows (the scroll buttons).</summary>
    public void Scroll(int rows)
    {
        FirstVisibleRow = Math.Clamp(FirstVisibleRow + rows, 0, Math.Max(0, _entries.Count - FilePickerView.VisibleRows));
        Redraw();
    }

    internal static SceneObject Build(World world)
    {
        SceneObject root = world.CreateObject("FilePickerDialog");
        root.AddComponent<Canvas>(c => c.SortOrder = 1000);
        FilePickerTexts texts = world.Services.FilePicker.Texts;
        FilePickerDialog dialog = root.AddComponent<FilePickerDialog>(d => d._texts = texts);
        dialog._filters.Add(dialog.AllFilesFilter());
        dialog._view = new FilePickerView(world, root, dialog, texts);
        root.AddComponent<FilePickerKeys>();
        return root;
    }

    internal bool CtrlHeld() => World.Input.GetKey("left ctrl") || World.Input.GetKey("right ctrl");

    internal override void OnComponentDestroyed()
    {
        _reading?.Cancel();
        Picker.OnDestroyed(this);
    }

    private FilePickerView View => _view ?? throw new InvalidOperationException("A file-picker dialog is made from FilePicker.DialogTemplate.");

    private FileFilter AllFilesFilter() => new(_texts.AllFiles);

    private bool Selectable(FolderEntry entry) => entry.Kind switch
    {
        EntryKind.File => PickMode != PickMode.Folders,
        EntryKind.Folder => PickMode != PickMode.Files,
        _ => false,
    };

    private void Toggle(FolderEntry entry)
    {
        if (!_selection.Remove(entry) && Selectable(entry)) _selection.Add(entry);
    }

    private void MoveHighlightTo(int index, bool keepSelection)
    {
        HighlightedIndex = index;
        if (!keepSelection)
        {
            _selection.Clear();
            if (Selectable(_entries[index])) _selection.Add(_entries[index]);
        }
        if (index < FirstVisibleRow) FirstVisibleRow = index;
        else if (index >= FirstVisibleRow + FilePickerView.VisibleRows) FirstVisibleRow = index - FilePickerView.VisibleRows + 1;
    }

    private void Highlight(Predicate<FolderEntry> match)
    {
        int index = _entries.FindIndex(match);
        if (index >= 0) MoveHighlightTo(index, keepSelection: false);
    }

    /// <summary>
    /// Reads a folder on a worker thread; the entries arrive in a later frame through the main
    /// thread's queue. A newer reading, or the dialog's end, cancels this one.
    /// </summary>
    private void Open(string path, Action? whenListed = null, Action? whenFailed = null)
    {
        string? folder = FolderPaths.Full(path, out string error);
        if (folder == null)
        {
            CouldNotOpen(error, whenFailed);
            return;
        }
        _reading?.Cancel();
        var reading = new CancellationTokenSource();
        _reading = reading;
        _readingFolder = folder;
        Func<string, bool> showsFile = FolderListing.ShowsFile(CurrentFilter, _excluded.ToArray());
        FolderListing.ReadInBackground(folder, PickMode != PickMode.Folders, showsFile, Find, reading.Token, World.MainThread,
            (contents, failure) => Listed(reading, folder, contents, failure, whenListed, whenFailed));
        Redraw();
    }

    private void Listed(CancellationTokenSource reading, string folder, FolderContents? contents, string error, Action? whenListed, Action? whenFailed)
    {
        if (reading != _reading || reading.IsCancellationRequested) return;
        _reading = null;
        if (contents == null)
        {
            CouldNotOpen(error, whenFailed);
            return;
        }
        string? parent = FolderPaths.ParentOf(folder);
        _entries.Clear();
        if (parent != null) _entries.Add(new FolderEntry("..", parent, EntryKind.Parent, 0));
        _entries.AddRange(contents.Entries);
        CurrentFolder = folder;
        _selection.Clear();
        HighlightedIndex = -1;
        FirstVisibleRow = 0;
        Status = contents.Cut ? string.Format(CultureInfo.CurrentCulture, _texts.ListingCut, FolderListing.MaxEntries, contents.More)
            : Find.Length > 0 ? string.Format(CultureInfo.CurrentCulture, _texts.Finding, Find)
            : "";
        whenListed?.Invoke();
        Redraw();
    }

    private void CouldNotOpen(string error, Action? whenFailed)
    {
        Status = string.Format(CultureInfo.CurrentCulture, _texts.CannotOpen, error);
        if (whenFailed != null) whenFailed();
        else Redraw();
    }

    /// <summary>After a filter change: the folder read again, keeping the highlighted entry when it is still listed.</summary>
    private void Relist()
    {
        if (!IsShown) return;
        string? highlighted = HighlightedIndex >= 0 && !IsReading ? _entries[HighlightedIndex].FullPath : null;
        Open(ShownFolder, () => Highlight(e => e.FullPath == highlighted));
    }

    private void RebuildLinks()
    {
        _links.Clear();
        (string home, string? music) = FolderPaths.OwnLinkFolders(Picker.HomeFolder, Picker.MusicFolder);
        _links.Add(new QuickLink(_texts.HomeLink, home, null));
        // A link the caller added to the music folder stands in for the dialog's own, with its name and icon.
        if (music != null && _addedLinks.TrueForAll(l => l.FullPath != music)) _links.Add(new QuickLink(_texts.MusicLink, music, null));
        foreach (QuickLink link in _addedLinks)
        {
            if (_links.TrueForAll(l => l.FullPath != link.FullPath)) _links.Add(link);
        }
    }

    private void Redraw()
    {
        if (IsShown) View.Redraw(this);
    }
}
