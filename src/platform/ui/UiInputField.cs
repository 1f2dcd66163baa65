using System.Numerics;

namespace CityDrive.Platform;

/// <summary>
/// A one-line text field: a click focuses it, typing edits it, Enter or a click elsewhere ends the edit.
/// Text that would take it past <see cref="CharacterLimit"/> is refused whole, never cut: a cut
/// address or name would be taken for what the player meant. The field then says it was refused
/// (<see cref="Overflowed"/>, <see cref="OnRefused"/>) until its text is edited or set again.
/// </summary>
public sealed class UiInputField : UiElement
{
    private string _text = "";

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Called with the text that was refused for being longer than <see cref="CharacterLimit"/>.</summary>
    public UiEvent<string> OnRefused { get; } = new();
    public bool Interactable { get; set; } = true;
    public string Placeholder { get; set; } = "";
    public int CharacterLimit { get; set; } = 512;
    public float FontSize { get; set; } = 20f;
    public Color Color { get; set; } = new(0.97f, 0.97f, 0.97f, 0.95f);
    public Color TextColor { get; set; } = new(0.08f, 0.08f, 0.1f);

    public bool IsFocused { get; private set; }

    /// <summary>True once text past the limit was refused, until the text is edited or set within it.</summary>
    public bool Overflowed { get; private set; }

    /// <summary>The text; a value longer than <see cref="CharacterLimit"/> is refused, keeping the text before.</summary>
    public string Text
    {
        get => _text;
        set
        {
            if (value.Length > CharacterLimit)
            {
                Refuse(value);
                return;
            }
            _text = value;
            Overflowed = false;
        }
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
        string before = _text;
        string edited = _text;
        foreach (char c in typed)
        {
            if (c == '\b')
            {
                if (edited.Length > 0) edited = edited[..^1];
            }
            else if (c == '\n' || c == '\r')
            {
                Take(edited, before);
                EndEdit();
                return;
            }
            else if (!char.IsControl(c))
            {
                edited += c;
            }
        }
        Take(edited, before);
    }

    /// <summary>Keeps what the typing made of the text, or, past the limit, refuses all of it (a paste comes as one typing).</summary>
    private void Take(string edited, string before)
    {
        if (edited.Length > CharacterLimit)
        {
            Refuse(edited);
            return;
        }
        _text = edited;
        if (edited != before) Overflowed = false;
        NotifyIfChanged(before);
    }

    private void Refuse(string text)
    {
        Overflowed = true;
        OnRefused.Invoke(World, $"input \"{SceneObject.Name}\"", text);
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
