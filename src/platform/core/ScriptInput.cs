using System.Numerics;

namespace CityDrive.Platform;

/// <summary>
/// The input as one script reads it: the frame's <see cref="InputState"/>, except that a key
/// another script has claimed reads as up. Made per read; it is a struct, so it costs nothing.
/// </summary>
public readonly struct ScriptInput
{
    private readonly InputState _state;
    private readonly object _reader;

    public ScriptInput(InputState state, object reader)
    {
        _state = state;
        _reader = reader;
    }

    public bool GetKeyDown(string key) => _state.GetKeyDown(key, _reader);
    public bool GetKey(string key) => _state.GetKey(key, _reader);
    public bool GetKeyUp(string key) => _state.GetKeyUp(key, _reader);

    /// <summary>Takes <paramref name="key"/> for this script until it lets go (see <see cref="InputState.Claim"/>).</summary>
    public void Claim(string key) => _state.Claim(key, _reader);

    public void ReleaseClaims() => _state.ReleaseClaims(_reader);

    /// <summary>Takes every key for this script while it stands over the game (see <see cref="InputState.HoldKeyboard"/>).</summary>
    public void HoldKeyboard(bool hold)
    {
        if (hold) _state.HoldKeyboard(_reader);
        else _state.LetGoKeyboard(_reader);
    }

    /// <summary>No dialog or full-screen ad holds the keyboard against this script.</summary>
    public bool KeyboardFree => !_state.KeyboardHeldByOther(_reader);

    public bool GetPadButtonDown(PadButton button) => _state.GetPadButtonDown(button);
    public bool GetPadButton(PadButton button) => _state.GetPadButton(button);
    public Vector2 LeftStick => _state.LeftStick;
    public Vector2 RightStick => _state.RightStick;
    public float LeftTrigger => _state.LeftTrigger;
    public float RightTrigger => _state.RightTrigger;
    public Vector2 PointerPosition => _state.PointerPosition;
    public bool PointerPressed => _state.PointerPressed;
    public bool PointerReleased => _state.PointerReleased;
    public bool PointerHeld => _state.PointerHeld;
    public Vector2 LookDelta => _state.LookDelta;
    public string TypedText => _state.TypedText;
}
