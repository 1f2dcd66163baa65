namespace CityDrive.Platform;

/// <summary>
/// The keyboard of a file-picker dialog; only the dialog shown last listens. While it is shown
/// it has the keyboard to itself, so its arrows and space do not also steer and brake the car.
/// </summary>
internal sealed class FilePickerKeys : ScriptComponent
{
    private FilePickerDialog? _dialog;

    protected override void Awake() => _dialog = GetComponent<FilePickerDialog>();

    protected override void OnDisable() => Input.HoldKeyboard(false);

    protected override void Update()
    {
        FilePickerDialog? dialog = _dialog;
        if (dialog is not { IsShown: true } || !World.Services.FilePicker.IsTopmost(dialog))
        {
            Input.HoldKeyboard(false);
            return;
        }
        Input.HoldKeyboard(true);
        // While a name is being typed, backspace and escape edit it, and a space is part of it.
        bool finding = dialog.Find.Length > 0;
        if (Input.GetKeyDown("escape")) Escape(dialog, finding);
        else if (Input.GetKeyDown("enter")) dialog.Activate();
        else if (Input.GetKeyDown("backspace")) Backspace(dialog, finding);
        else if (Input.GetKeyDown("up")) dialog.MoveHighlight(-1);
        else if (Input.GetKeyDown("down")) dialog.MoveHighlight(1);
        else if (Input.GetKeyDown("space") && !finding) dialog.ToggleHighlighted();
        else if (Input.GetKeyDown("tab")) dialog.NextFilter();
        else Type(dialog, finding);
    }

    private static void Escape(FilePickerDialog dialog, bool finding)
    {
        if (finding) dialog.FindName("");
        else dialog.Cancel();
    }

    private static void Backspace(FilePickerDialog dialog, bool finding)
    {
        if (finding) dialog.FindName(dialog.Find[..^1]);
        else dialog.GoUp();
    }

    private void Type(FilePickerDialog dialog, bool finding)
    {
        string typed = new(Input.TypedText.Where(c => !char.IsControl(c)).ToArray());
        if (!finding) typed = typed.TrimStart(' ');
        if (typed.Length > 0) dialog.FindName(dialog.Find + typed);
    }
}
