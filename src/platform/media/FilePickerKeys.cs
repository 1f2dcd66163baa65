using System.Text;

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
        else if (Input.GetKeyDown("backspace") && !finding) dialog.GoUp();
        else if (Input.GetKeyDown("up")) dialog.MoveHighlight(-1);
        else if (Input.GetKeyDown("down")) dialog.MoveHighlight(1);
        else if (Input.GetKeyDown("space") && !finding) dialog.ToggleHighlighted();
        else if (Input.GetKeyDown("tab")) dialog.NextFilter();
        string find = Edited(dialog.Find, Input.TypedText, keyErases: finding && Input.GetKeyDown("backspace"));
        if (find != dialog.Find) dialog.FindName(find);
    }

    private static void Escape(FilePickerDialog dialog, bool finding)
    {
        if (finding) dialog.FindName("");
        else dialog.Cancel();
    }

    /// <summary>
    /// What was typed applied to the name being found: characters add to it ('\b' takes one off; a
    /// space does not start it). The desktop types '\b' with the backspace key, a script may press
    /// only the key, so the key takes one off when nothing typed did.
    /// </summary>
    private static string Edited(string find, string typed, bool keyErases)
    {
        var text = new StringBuilder(find);
        bool erased = false;
        foreach (char c in typed)
        {
            if (c == '\b')
            {
                erased = true;
                if (text.Length > 0) text.Length--;
            }
            else if (!char.IsControl(c) && (text.Length > 0 || c != ' '))
            {
                text.Append(c);
            }
        }
        if (keyErases && !erased && text.Length > 0) text.Length--;
        return text.ToString();
    }
}
