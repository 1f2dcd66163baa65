using System.Numerics;
using System.Text;

namespace CityDrive.Platform;

/// <summary>
/// Keyboard and pointer state of the current frame. The host (the desktop, a test, a script file)
/// feeds events between frames; the world takes a snapshot at the start of each frame.
/// Key names are lower case: "a".."z", "0".."9", "space", "enter", "escape", "backspace",
/// "tab", "left", "right", "up", "down", "left shift", "right shift", "left ctrl", "f1".."f12".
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
    private bool _pointerPressQueued;
    private bool _pointerReleaseQueued;
    private bool _pointerHeldHost;
    private Vector2 _pointerQueued;
    private Vector2 _lookQueued;

    // --- What scripts read.
    public bool GetKeyDown(string key) => _down.Contains(key);
    public bool GetKey(string key) => _heldNow.Contains(key);
    public bool GetKeyUp(string key) => _up.Contains(key);

    /// <summary>Pointer position on the 1280×720 canvas.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool PointerHeld { get; private set; }

    /// <summary>Mouse movement of this frame in window pixels, for looking around.</summary>
    public Vector2 LookDelta { get; private set; }

    /// <summary>Text typed this frame (accents included), for the focused input field.</summary>
    public string TypedText { get; private set; } = "";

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
}
