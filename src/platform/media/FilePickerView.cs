/*
 * Builds the widgets of the file-picker dialog and copies the dialog's state into them. The
 * constructor creates a fixed pool of link buttons and rows and wires their clicks to the dialog's
 * methods. Those methods change the dialog, which then calls Redraw to rewrite texts, colours and
 * visibility. The view holds no selection, scroll position or folder of its own, so a state change
 * appears only after the next Redraw.
 */
using System.Globalization;
using System.Numerics;

namespace CityDrive.Platform;

/// <summary>
/// The widgets of a file-picker dialog, made once and rewritten from the dialog's state after
/// every change: a dimmed backdrop that keeps clicks from the game below, a window with the title,
/// an up button and the path, the quick links on the left, a page of rows with scroll buttons,
/// a status line, the filter button and the cancel and confirm buttons.
/// </summary>
internal sealed class FilePickerView
{
    /// <summary>
    /// The dialog also uses this to limit scrolling and keep the highlight on the page. The layout
    /// depends on it too: ten rows end at 102 + 10 * 38 = 482 and the status line spans 488 to 518,
    /// above the buttons at 540. An eleventh row would push the status line to 526 to 556, into
    /// those buttons.
    /// </summary>
    public const int VisibleRows = 10;
    /// <summary>
    /// Limits the buttons, not the dialog's list of links: with ten links, the last two get no
    /// button.
    /// </summary>
    public const int MaxQuickLinks = 8;

    public static readonly Vector2 WindowSize = new(940, 600);
    private const float RowHeight = 38f;
    private const float ListTop = 102f;

    private static readonly Color WindowColor = new(0.13f, 0.14f, 0.18f, 1f);
    private static readonly Color RowColor = new(0.19f, 0.21f, 0.27f, 1f);
    private static readonly Color HighlightColor = new(0.27f, 0.36f, 0.52f, 1f);
    private static readonly Color SelectedColor = new(0.18f, 0.52f, 0.86f, 1f);
    private static readonly Color FolderText = new(1f, 0.86f, 0.45f, 1f);
    private static readonly Color DimText = new(0.72f, 0.75f, 0.8f, 1f);
    private static readonly Color ConfirmColor = new(0.16f, 0.55f, 0.3f, 1f);

    private readonly World _world;
    private readonly FilePickerTexts _texts;
    private readonly UiText _title;
    private readonly UiText _path;
    private readonly UiText _status;
    private readonly UiButton _filter;
    private readonly UiButton _confirm;
    private readonly Row[] _rows = new Row[VisibleRows];
    private readonly (UiButton Button, UiImage Icon, UiText Name)[] _links = new (UiButton, UiImage, UiText)[MaxQuickLinks];

    /// <summary>
    /// Runs once per dialog, from its Build method. The dialog is not stored: the click handlers
    /// capture it, and Redraw receives it as an argument. Fixed captions are set here, while those
    /// that depend on state start empty and wait for the first Redraw.
    /// </summary>
    public FilePickerView(World world, SceneObject root, FilePickerDialog dialog, FilePickerTexts texts)
    {
        // Must be set before the first Box, Label or Button call, since they all create their
        // objects through it.
        _world = world;
        _texts = texts;
        Container = world.CreateObject("Dialog", root);
        Container.SetActive(false);
        SceneObject backdrop = world.CreateObject("Backdrop", Container);
        backdrop.AddComponent<UiRect>().Stretch();
        backdrop.AddComponent<UiImage>(i => i.Color = new Color(0f, 0f, 0f, 0.55f));

        SceneObject window = Box("Window", Container, new Vector2(0.5f, 0.5f), Vector2.Zero, WindowSize);
        window.AddComponent<UiImage>(i =>
        {
            i.Color = WindowColor;
            i.CornerRadius = 14f;
        });

        _title = Label(window, "Title", new Vector2(20, 10), new Vector2(900, 40), 28f, Color.White);
        Button(window, "Up", texts.Up, new Vector2(20, 56), new Vector2(110, 36), dialog.GoUp);
        SceneObject pathBar = Box("PathBar", window, Vector2.Zero, new Vector2(140, 56), new Vector2(780, 36));
        pathBar.AddComponent<UiImage>(i =>
        {
            i.Color = new Color(0.07f, 0.08f, 0.1f, 1f);
            i.CornerRadius = 6f;
        });
        _path = Label(pathBar, "Path", new Vector2(10, 0), new Vector2(760, 36), 18f, DimText);

        for (int i = 0; i < MaxQuickLinks; i++)
        {
            // A for loop has one variable shared by all its closures, so without this copy every
            // link would pass the final value, 8, when clicked.
            int index = i;
            UiButton link = Button(window, $"QuickLink {i}", "", new Vector2(20, ListTop + i * 44), new Vector2(170, 38), () => OpenLink(dialog, index));
            UiImage icon = Box("Icon", link.SceneObject, Vector2.Zero, new Vector2(8, 7), new Vector2(24, 24)).AddComponent<UiImage>(img => img.RaycastTarget = false);
            UiText name = Label(link.SceneObject, "Name", new Vector2(12, 0), new Vector2(150, 38), 18f, Color.White);
            _links[i] = (link, icon, name);
        }

        for (int i = 0; i < VisibleRows; i++)
        {
            int row = i;
            // The scroll position is read at the click, not captured here, so a row opens the
            // entry it currently shows: with FirstVisibleRow at 20, the row numbered 3 clicks
            // entry 23.
            UiButton button = Button(window, $"Row {i}", "", new Vector2(204, ListTop + i * RowHeight), new Vector2(640, RowHeight - 2),
                () => dialog.ClickEntry(dialog.FirstVisibleRow + row, toggle: dialog.CtrlHeld()), 18f);
            button.CornerRadius = 4f;
            UiText name = Label(button.SceneObject, "Name", new Vector2(12, 0), new Vector2(500, RowHeight - 2), 19f, Color.White);
            UiText size = Label(button.SceneObject, "Size", new Vector2(516, 0), new Vector2(112, RowHeight - 2), 16f, DimText, TextAlignment.Right);
            _rows[i] = new Row(button, name, size);
        }
        // Moves a whole page at a time; the dialog clamps the result, so the last step may be
        // shorter. The two buttons and their gap take 186 + 6 + 186 = 378, the height from the top
        // of the first row to the bottom of the tenth.
        Button(window, "ScrollUp", texts.ScrollUp, new Vector2(852, ListTop), new Vector2(68, 186), () => dialog.Scroll(-VisibleRows), 16f);
        Button(window, "ScrollDown", texts.ScrollDown, new Vector2(852, ListTop + 192), new Vector2(68, 186), () => dialog.Scroll(VisibleRows), 16f);

        _status = Label(window, "Status", new Vector2(204, ListTop + VisibleRows * RowHeight + 6), new Vector2(716, 30), 17f, DimText);
        _filter = Button(window, "Filter", "", new Vector2(20, 540), new Vector2(470, 44), dialog.NextFilter, 17f);
        Button(window, "Cancel", texts.Cancel, new Vector2(560, 540), new Vector2(170, 44), dialog.Cancel).IsCancel = true;
        _confirm = Button(window, "Confirm", "", new Vector2(740, 540), new Vector2(180, 44), dialog.Confirm);
        _confirm.Color = ConfirmColor;
    }

    /// <summary>Everything but the root's canvas; hidden until the dialog is shown.</summary>
    public SceneObject Container { get; }

    /// <summary>
    /// Rewrites every widget from the dialog's current state, so it does not matter what changed or
    /// how often it is called. The dialog calls it only while shown.
    /// </summary>
    public void Redraw(FilePickerDialog dialog)
    {
        _title.Text = dialog.Title;
        // A path of 100 characters becomes "..." and its last 69, 72 in all.
        _path.Text = Shorten(dialog.ShownFolder, 72);
        _confirm.Label = dialog.ConfirmText;
        _filter.Label = Format(_texts.Filter, dialog.CurrentFilter.Label);
        // Reading outranks the dialog's own message, which outranks the selection summary; a
        // summary therefore stays hidden until the message is cleared.
        _status.Text = dialog.IsReading ? _texts.Reading : dialog.Status.Length > 0 ? dialog.Status : SelectionSummary(dialog);

        for (int i = 0; i < MaxQuickLinks; i++)
        {
            bool used = i < dialog.QuickLinks.Count;
            _links[i].Button.SceneObject.SetActive(used);
            if (!used) continue;
            QuickLink link = dialog.QuickLinks[i];
            _links[i].Name.Text = link.Name;
            // With an icon the name starts at 40, past the icon's 8 + 24 and a gap of 8.
            _links[i].Name.Rect.Position = new Vector2(link.Icon == null ? 12 : 40, 0);
            _links[i].Icon.Texture = link.Icon;
            _links[i].Icon.Enabled = link.Icon != null;
        }

        for (int i = 0; i < VisibleRows; i++)
        {
            int index = dialog.FirstVisibleRow + i;
            Row row = _rows[i];
            // The rows of the folder read before would answer clicks for the one being read.
            bool used = index < dialog.Entries.Count && !dialog.IsReading;
            row.Button.SceneObject.SetActive(used);
            if (!used) continue;
            FolderEntry entry = dialog.Entries[index];
            row.Name.Text = entry.Kind == EntryKind.Folder ? entry.Name + "/" : entry.Name;
            row.Name.Color = entry.Kind == EntryKind.File ? Color.White : FolderText;
            row.Size.Text = entry.Kind == EntryKind.File ? FormatSize(entry.Size) : "";
            // FolderEntry is a record, so this compares by value, not by reference. The selected
            // colour wins over the highlight; the highlight colour shows only on a row that is not
            // chosen, such as "..".
            bool selected = dialog.Selection.Contains(entry);
            row.Button.Color = selected ? SelectedColor : index == dialog.HighlightedIndex ? HighlightColor : RowColor;
        }
    }

    /// <summary>
    /// Looks the link up at the click, because the dialog rebuilds its list. Links still work while
    /// a folder is being read: opening another cancels that reading.
    /// </summary>
    private static void OpenLink(FilePickerDialog dialog, int index)
    {
        if (index < dialog.QuickLinks.Count) dialog.OpenFolder(dialog.QuickLinks[index].FullPath);
    }

    private string SelectionSummary(FilePickerDialog dialog)
    {
        IReadOnlyList<FolderEntry> chosen = dialog.Selection;
        return chosen.Count switch
        {
            0 => "",
            1 => Format(_texts.SelectedOne, chosen[0].Name),
            _ => Shorten(Format(_texts.SelectedMany, chosen.Count, string.Join(", ", chosen.Select(e => e.Name))), 80),
        };
    }

    /// <summary>
    /// File names go in as values, so braces in them are left as they are. A text that asks for a
    /// value not passed, such as {1} with only one, makes string.Format throw.
    /// </summary>
    private static string Format(string text, params object[] values) => string.Format(CultureInfo.CurrentCulture, text, values);

    /// <summary>
    /// The arms are tried in order: 500 gives "500 B", 5000 gives "5 KB" and 1572864 gives 1.5 MB,
    /// with the culture's decimal separator. Megabytes are the largest unit, so 2 GB reads as 2048
    /// MB.
    /// </summary>
    private static string FormatSize(long bytes) => bytes switch
    {
        < 1024 => $"{bytes} B",
        < 1024 * 1024 => string.Format(CultureInfo.CurrentCulture, "{0:0} KB", bytes / 1024.0),
        _ => string.Format(CultureInfo.CurrentCulture, "{0:0.0} MB", bytes / (1024.0 * 1024.0)),
    };

    /// <summary>Keeps the end of a long text, where a path's interesting part is.</summary>
    private static string Shorten(string text, int max) => text.Length <= max ? text : "..." + text[^(max - 3)..];

    private SceneObject Box(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        SceneObject obj = _world.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Anchor(anchor, position, size);
        return obj;
    }

    private UiText Label(SceneObject parent, string name, Vector2 position, Vector2 size, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.Left) =>
        Box(name, parent, Vector2.Zero, position, size).AddComponent<UiText>(t =>
        {
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = alignment;
        });

    /// <summary>
    /// The name is the scene object's and the label is the visible caption; rows and quick links
    /// pass an empty label and carry their own Name text instead.
    /// </summary>
    private UiButton Button(SceneObject parent, string name, string label, Vector2 position, Vector2 size, Action onClick, float fontSize = 20f)
    {
        UiButton button = Box(name, parent, Vector2.Zero, position, size).AddComponent<UiButton>(b =>
        {
            b.Label = label;
            b.FontSize = fontSize;
        });
        button.OnClick.AddListener(onClick);
        return button;
    }

    private readonly record struct Row(UiButton Button, UiText Name, UiText Size);
}
