/*
 * Polls the frame's key presses and turns them into calls on the dialog component that Awake found
 * on the same object.
 */
namespace CityDrive.Platform;

/// <summary>The keyboard of a file-picker dialog; only the dialog shown last listens.</summary>
internal sealed class FilePickerKeys : ScriptComponent
{
    private FilePickerDialog? _dialog;

    protected override void Awake() => _dialog = GetComponent<FilePickerDialog>();

    protected override void Update()
    {
        FilePickerDialog? dialog = _dialog;
        // The pattern also fails on null, so a missing dialog ends here.
        if (dialog is not { IsShown: true } || !World.Services.FilePicker.IsTopmost(dialog)) return;
        // At most one action runs a frame, the earlier test winning: escape and enter pressed
        // together only cancel.
        if (Input.GetKeyDown("escape")) dialog.Cancel();
        else if (Input.GetKeyDown("enter")) dialog.Activate();
        else if (Input.GetKeyDown("backspace")) dialog.GoUp();
        else if (Input.GetKeyDown("up")) dialog.MoveHighlight(-1);
        else if (Input.GetKeyDown("down")) dialog.MoveHighlight(1);
        else if (Input.GetKeyDown("space")) dialog.ToggleHighlighted();
        else if (Input.GetKeyDown("tab")) dialog.NextFilter();
    }
}
