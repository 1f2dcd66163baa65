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
        if (Input.GetKeyDown("escape")) dialog.Cancel();
        else if (Input.GetKeyDown("enter")) dialog.Activate();
        else if (Input.GetKeyDown("backspace")) dialog.GoUp();
        else if (Input.GetKeyDown("up")) dialog.MoveHighlight(-1);
        else if (Input.GetKeyDown("down")) dialog.MoveHighlight(1);
        else if (Input.GetKeyDown("space")) dialog.ToggleHighlighted();
        else if (Input.GetKeyDown("tab")) dialog.NextFilter();
    }
}
