using System.Numerics;

namespace CityDrive.Platform;

/// <summary>A button: a press released over it calls its click listeners, while it is interactable.</summary>
public sealed class UiButton : UiElement
{
    public UiEvent OnClick { get; } = new();
    public bool Interactable { get; set; } = true;
    public Color Color { get; set; } = new(0.16f, 0.18f, 0.24f, 0.92f);
    public Color TextColor { get; set; } = Color.White;
    public string Label { get; set; } = "";
    public float FontSize { get; set; } = 22f;
    public float CornerRadius { get; set; } = 8f;

    /// <summary>The page's way back ("Voltar", "Continuar"): the pad's B presses it while it can be reached.</summary>
    public bool IsCancel { get; set; }

    /// <summary>Held down by the pointer right now (drawn darker).</summary>
    public bool IsPressed { get; private set; }

    /// <summary>An image on the same object is the button's face: it is drawn instead of the plain background.</summary>
    public UiImage? Graphic => SceneObject.GetComponent<UiImage>();

    /// <summary>A button whose face is disabled is neither drawn nor clickable.</summary>
    public bool IsShown => Graphic is not { Enabled: false };

    public override bool BlocksPointer => IsShown;
    internal override bool HandlesPointer => IsShown;

    /// <summary>Calls the click listeners as a click would (scripted input, tests).</summary>
    public void Click()
    {
        if (!Interactable || !IsShown || !IsActiveAndEnabled) return;
        World.InterfaceSounds.Pressed();
        OnClick.Invoke(World, $"button \"{SceneObject.Name}\"");
    }

    internal override void OnPointerDown(Vector2 position) => IsPressed = Interactable;

    internal override void OnPointerUp(Vector2 position, bool inside)
    {
        bool wasPressed = IsPressed;
        IsPressed = false;
        if (wasPressed && inside) Click();
    }
}
