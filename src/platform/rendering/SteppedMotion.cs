namespace CityDrive.Platform;

/// <summary>
/// Marks an object that its script moves only as the physics steps, because it follows a body
/// (a camera behind a car, a towed trailer, a wheel on its suspension): it is drawn between the
/// poses it had after the last two steps, as the bodies are, so it keeps pace with them on screen.
/// Scripts and physics still see where it stands. Put it only on such objects: one a script moves
/// every frame is smooth already, and eased between steps it would lag and catch up in turn.
/// </summary>
public sealed class SteppedMotion : Component
{
    private bool _cut;

    /// <summary>
    /// Where the object is put this frame is a cut (a camera switching views): it is drawn there at
    /// once, not eased into from where it was over a step.
    /// </summary>
    public void Cut() => _cut = true;

    /// <summary>Whether a cut was asked for since the last frame's poses were taken; asking clears it.</summary>
    internal bool TakeCut()
    {
        bool cut = _cut;
        _cut = false;
        return cut;
    }
}
