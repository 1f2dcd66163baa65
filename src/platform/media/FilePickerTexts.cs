namespace CityDrive.Platform;

/// <summary>
/// What a file-picker dialog says to the player. The engine speaks no language of its own: these
/// defaults are plain English placeholders, and the game gives its own texts through
/// <see cref="FilePicker.Texts"/> before it opens a dialog. A dialog keeps the texts it was made
/// with. The texts with a {0} are composite formats, filled in the current culture.
/// </summary>
public sealed record FilePickerTexts
{
    /// <summary>The filter that shows every file.</summary>
    public string AllFiles { get; init; } = "All files";

    /// <summary>The quick link to the home folder.</summary>
    public string HomeLink { get; init; } = "Home";

    /// <summary>The quick link to the player's music folder.</summary>
    public string MusicLink { get; init; } = "Music";

    /// <summary>The button that goes up one folder.</summary>
    public string Up { get; init; } = "Back";

    public string ScrollUp { get; init; } = "Up";

    public string ScrollDown { get; init; } = "Down";

    public string Cancel { get; init; } = "Cancel";

    /// <summary>The confirm button when the caller names none.</summary>
    public string Confirm { get; init; } = "Select";

    /// <summary>The filter button; {0} is the filter's name with its extensions.</summary>
    public string Filter { get; init; } = "Filter: {0}";

    /// <summary>The status line while a folder is being read.</summary>
    public string Reading { get; init; } = "Reading the folder…";

    /// <summary>The status line when a dialog that picks only files is confirmed with none chosen.</summary>
    public string ChooseAFile { get; init; } = "Choose a file.";

    /// <summary>The status line of a cut listing; {0} is how many rows it shows, {1} how many more the folder holds.</summary>
    public string ListingCut { get; init; } = "Showing the first {0} items; {1} more. Type a name to find it.";

    /// <summary>The status line while the list shows only the names that start with what was typed; {0} is that text.</summary>
    public string Finding { get; init; } = "Names starting with \"{0}\"";

    /// <summary>The status line of a folder that cannot be opened; {0} is the reason.</summary>
    public string CannotOpen { get; init; } = "Could not open the folder: {0}";

    /// <summary>The status line with one entry chosen; {0} is its name.</summary>
    public string SelectedOne { get; init; } = "Selected: {0}";

    /// <summary>The status line with several chosen; {0} is how many, {1} their names.</summary>
    public string SelectedMany { get; init; } = "{0} selected: {1}";
}
