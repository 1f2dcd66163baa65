using System.Numerics;
using System.Text;

namespace CityDrive.Platform;

/// <summary>
/// Keyboard, pointer and gamepad state of the current frame. The host (the desktop, a test, a
/// script file) feeds events between frames; the world takes a snapshot at the start of each frame.
/// Key names are lower case: "a".."z", "0".."9", "space", "enter", "escape", "backspace",
/// "tab", "left", "right", "up", "down", "left shift", "right shift", "left ctrl", "f1".."f12".
/// One gamepad is followed; without one its sticks and triggers read zero and no button is held.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pressedQueue = new(StringComparer.Ordinal);
    private readonly HashSet<string> _releasedQueue = new(StringComparer.Ordinal);
    private readonly HashSet<string> _down = new(StringComparer.Ordinal);
    private readonly HashSet<string> _up = new(StringComparer.Ordinal);
    private readonly HashSet<string> _heldNow = new(StringComparer.Ordinal);
    private readonly StringBuilder _typedQueue = new();
    private readonly Dictionary<string, object> _claims = new(StringComparer.Ordinal);
    private object? _keyboardHolder;
    private bool _pointerPressQueued;
    private bool _pointerReleaseQueued;
    private bool _pointerHeldHost;
    private Vector2 _pointerQueued;
    private Vector2 _lookQueued;
    private PadAxes _padFed;
    private PadAxes _padRaw;
    private PadAxes _pad;
    private uint _padHeld;
    private uint _padPressedQueue;
    private uint _padDown;
    private uint _padHeldNow;

    /// <summary>Sticks rest a little off centre and wander; below this share of their travel they read zero.</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>A released trigger may not come all the way back; below this it reads zero.</summary>
    public const float TriggerDeadZone = 0.05f;

    // --- What scripts read.
    public bool GetKeyDown(string key) => _down.Contains(key) && !TakenByTextEntry(key);
    public bool GetKey(string key) => _heldNow.Contains(key) && !TakenByTextEntry(key);
    public bool GetKeyUp(string key) => _up.Contains(key) && !TakenByTextEntry(key);

    /// <summary>The key as <paramref name="reader"/> sees it: a key another reader has claimed never reads as down.</summary>
    public bool GetKeyDown(string key, object reader) => GetKeyDown(key) && MayRead(key, reader);
    public bool GetKey(string key, object reader) => GetKey(key) && MayRead(key, reader);
    public bool GetKeyUp(string key, object reader) => GetKeyUp(key) && MayRead(key, reader);

    /// <summary>
    /// True while a text field has the keyboard: the keys that type (letters, digits, punctuation,
    /// space, backspace, enter, tab) then go to the field alone, so typing an address neither
    /// drives the car nor presses the game's shortcut keys.
    /// </summary>
    public bool TextEntryActive { get; internal set; }

    /// <summary>
    /// Gives a key to one reader: while claimed, it reads as up for everyone else who reads through
    /// a reader (the scripts do). A later claim takes the key over; it is free again when its
    /// owner lets go.
    /// </summary>
    public void Claim(string key, object owner) => _claims[key] = owner;

    /// <summary>Frees every key <paramref name="owner"/> claimed.</summary>
    public void ReleaseClaims(object owner)
    {
        foreach (KeyValuePair<string, object> claim in _claims)
        {
            if (ReferenceEquals(claim.Value, owner)) _claims.Remove(claim.Key);
        }
    }

    /// <summary>
    /// Gives the whole keyboard to one reader, as a dialog or a full-screen ad over the game does:
    /// until it lets go, every key reads as up for every other reader.
    /// </summary>
    public void HoldKeyboard(object owner) => _keyboardHolder = owner;

    public void LetGoKeyboard(object owner)
    {
        if (ReferenceEquals(_keyboardHolder, owner)) _keyboardHolder = null;
    }

    /// <summary>Whether a reader other than <paramref name="reader"/> holds the whole keyboard now.</summary>
    public bool KeyboardHeldByOther(object reader) => _keyboardHolder != null && !ReferenceEquals(_keyboardHolder, reader);

    private bool MayRead(string key, object reader)
    {
        if (_keyboardHolder != null && !ReferenceEquals(_keyboardHolder, reader)) return false;
        return !_claims.TryGetValue(key, out object? owner) || ReferenceEquals(owner, reader);
    }

    private bool TakenByTextEntry(string key) => TextEntryActive && TypesText(key);

    private static bool TypesText(string key) => key.Length == 1 || key is "space" or "backspace" or "enter" or "tab";

    /// <summary>The keys that went down this frame, as the host fed them: no claim or text field hides any (a recording wants them all).</summary>
    public IReadOnlyCollection<string> KeysWentDown => _down;

    /// <summary>The keys that went up this frame, as the host fed them.</summary>
    public IReadOnlyCollection<string> KeysWentUp => _up;

    /// <summary>Pointer position on the 1280×720 canvas.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool PointerHeld { get; private set; }

    /// <summary>Mouse movement of this frame in window pixels, for looking around.</summary>
    public Vector2 LookDelta { get; private set; }

    /// <summary>Text typed this frame (accents included), for the focused input field.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>The left stick, each axis -1..1 with x to the right and y down, as on the screen.</summary>
    public Vector2 LeftStick => _pad.LeftStick;

    /// <summary>The right stick, each axis -1..1 with x to the right and y down, as on the screen.</summary>
    public Vector2 RightStick => _pad.RightStick;

    /// <summary>How far the left trigger is pulled, 0..1.</summary>
    public float LeftTrigger => _pad.LeftTrigger;

    /// <summary>How far the right trigger is pulled, 0..1.</summary>
    public float RightTrigger => _pad.RightTrigger;

    /// <summary>The sticks and triggers as the host fed them for this frame, before the dead zones: what a recording writes down.</summary>
    public (Vector2 LeftStick, Vector2 RightStick, float LeftTrigger, float RightTrigger) PadFed { get; private set; }

    public bool GetPadButtonDown(PadButton button) => (_padDown & Bit(button)) != 0;
    public bool GetPadButton(PadButton button) => (_padHeldNow & Bit(button)) != 0;

    // --- What the host feeds.
    public void PressKey(string key)
    {
        _pressedQueue.Add(key);
        _held.Add(key);
    }

    public void ReleaseKey(string key)
    {
        if (_held.Remove(key)) _releasedQueue.Add(key);
    }

    public void MovePointer(Vector2 canvasPosition) => _pointerQueued = canvasPosition;

    public void PressPointer()
    {
        _pointerPressQueued = true;
        _pointerHeldHost = true;
    }

    public void ReleasePointer()
    {
        _pointerReleaseQueued = true;
        _pointerHeldHost = false;
    }

    /// <summary>A whole click (press and release) within one frame, at a canvas position.</summary>
    public void Click(Vector2 canvasPosition)
    {
        MovePointer(canvasPosition);
        PressPointer();
        ReleasePointer();
    }

    public void AddLook(Vector2 delta) => _lookQueued += delta;

    public void Type(string text) => _typedQueue.Append(text);

    /// <summary>
    /// The gamepad's sticks (-1..1, y down) and triggers (0..1) as they stand now; they keep these
    /// values until fed again. Readings inside the dead zones become zero, and the rest of the
    /// travel is stretched so that a push still rises smoothly from zero to full.
    /// </summary>
    public void SetPadAxes(Vector2 leftStick, Vector2 rightStick, float leftTrigger, float rightTrigger)
    {
        _padFed = new PadAxes(Stick(leftStick), Stick(rightStick), Trigger(leftTrigger), Trigger(rightTrigger));
        _padRaw = new PadAxes(leftStick, rightStick, leftTrigger, rightTrigger);
    }

    public void PressPadButton(PadButton button)
    {
        _padPressedQueue |= Bit(button);
        _padHeld |= Bit(button);
    }

    public void ReleasePadButton(PadButton button) => _padHeld &= ~Bit(button);

    /// <summary>The gamepad went away: its sticks and triggers fall back to rest and its buttons are let go.</summary>
    public void DisconnectPad()
    {
        _padFed = default;
        _padRaw = default;
        _padHeld = 0;
        _padPressedQueue = 0;
    }

    internal void Snapshot()
    {
        Swap(_down, _pressedQueue);
        Swap(_up, _releasedQueue);
        _heldNow.Clear();
        CopyInto(_heldNow, _held);
        CopyInto(_heldNow, _down);
        PointerPosition = _pointerQueued;
        PointerPressed = _pointerPressQueued;
        PointerReleased = _pointerReleaseQueued;
        PointerHeld = _pointerHeldHost || _pointerPressQueued;
        _pointerPressQueued = _pointerReleaseQueued = false;
        LookDelta = _lookQueued;
        _lookQueued = Vector2.Zero;
        TypedText = _typedQueue.Length == 0 ? "" : _typedQueue.ToString();
        _typedQueue.Clear();
        SnapshotPad();
    }

    private void SnapshotPad()
    {
        _pad = _padFed;
        PadFed = (_padRaw.LeftStick, _padRaw.RightStick, _padRaw.LeftTrigger, _padRaw.RightTrigger);
        _padDown = _padPressedQueue;
        _padPressedQueue = 0;
        _padHeldNow = _padHeld | _padDown;
    }

    private static uint Bit(PadButton button) => 1u << (int)button;

    private static Vector2 Stick(Vector2 raw) => new(BeyondDeadZone(raw.X, StickDeadZone), BeyondDeadZone(raw.Y, StickDeadZone));

    private static float Trigger(float raw) => BeyondDeadZone(MathF.Max(raw, 0f), TriggerDeadZone);

    private static float BeyondDeadZone(float value, float deadZone)
    {
        float magnitude = MathF.Min(MathF.Abs(value), 1f);
        if (float.IsNaN(value) || magnitude <= deadZone) return 0f;
        return MathF.CopySign((magnitude - deadZone) / (1f - deadZone), value);
    }

    private static void Swap(HashSet<string> current, HashSet<string> queue)
    {
        current.Clear();
        if (queue.Count == 0) return;
        CopyInto(current, queue);
        queue.Clear();
    }

    // HashSet.UnionWith takes an IEnumerable and boxes the enumerator; this runs every frame.
    private static void CopyInto(HashSet<string> target, HashSet<string> source)
    {
        foreach (string key in source) target.Add(key);
    }

    private readonly record struct PadAxes(Vector2 LeftStick, Vector2 RightStick, float LeftTrigger, float RightTrigger);
}

/// <summary>The gamepad's buttons by where they sit, whatever the maker prints on them.</summary>
public enum PadButton
{
    /// <summary>The bottom face button (A, cross).</summary>
    South,
    East,
    West,

    /// <summary>The top face button (Y, triangle).</summary>
    North,
    LeftShoulder,
    RightShoulder,
    Back,
    Start,
    LeftStickPress,
    RightStickPress,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
