/*
 * Holds one line of text that changes by typing only while the field has the focus. UiRouter
 * drives it: a press calls OnPointerDown, typed characters go to OnTyped, and a press that lands
 * elsewhere calls OnFocusLost. Enter and a lost focus both finish in EndEdit.
 */
using System.Numerics;

namespace CityDrive.Platform;

/// <summary>A one-line text field: a click focuses it, typing edits it, Enter or a click elsewhere ends the edit.</summary>
public sealed class UiInputField : UiElement
{
    private string _text = "";

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();
    public bool Interactable { get; set; } = true;
    public string Placeholder { get; set; } = "";
    public int CharacterLimit { get; set; } = 512;
    public float FontSize { get; set; } = 20f;
    public Color Color { get; set; } = new(0.97f, 0.97f, 0.97f, 0.95f);
    public Color TextColor { get; set; } = new(0.08f, 0.08f, 0.1f);

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        // Setting the text from code cuts it to the first CharacterLimit characters and raises no
        // event.
        set => _text = value.Length > CharacterLimit ? value[..CharacterLimit] : value;
    }

    public override bool BlocksPointer => true;
    internal override bool HandlesPointer => Interactable;

    public void Focus() => IsFocused = Interactable;

    internal override void OnPointerDown(Vector2 position) => Focus();

    internal override void OnFocusLost() => EndEdit();

    /// <summary>Typed characters; '\b' removes the last one and '\n' ends the edit.</summary>
    internal override void OnTyped(string typed)
    {
        if (!IsFocused) return;
        // The whole batch is compared with this copy, so "ab" raises one change event and "a\b"
        // none.
        string before = _text;
        foreach (char c in typed)
        {
            if (c == '\b')
            {
                if (_text.Length > 0) _text = _text[..^1];
            }
            else if (c == '\n' || c == '\r')
            {
                // Listeners get the final text before the edit ends; characters after the line
                // break are dropped.
                NotifyIfChanged(before);
                EndEdit();
                return;
            }
            else if (!char.IsControl(c) && _text.Length < CharacterLimit)
            {
                _text += c;
            }
        }
        NotifyIfChanged(before);
    }

    private void NotifyIfChanged(string before)
    {
        if (before != _text) OnValueChanged.Invoke(World, $"input \"{SceneObject.Name}\"", _text);
    }

    private void EndEdit()
    {
        // After Enter the router may still report a lost focus, which must not raise OnEndEdit
        // twice.
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit.Invoke(World, $"input \"{SceneObject.Name}\"", _text);
    }
}
