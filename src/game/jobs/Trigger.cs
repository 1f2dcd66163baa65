using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// Shows <see cref="Objeto"/> while anything is inside this object's trigger volume: the first
/// body to enter shows it and the last one to leave hides it. Any body counts, whatever its tag.
/// </summary>
/// <remarks>
/// Counting the bodies matters where traffic passes: a car driving through a delivery zone must
/// not take the "Entregar" button away from the player waiting in it. A zone that is hidden or
/// switched off holds nothing any more, so it hides the object too (a delivered job's destination
/// takes its button with it); when it comes back, the bodies inside enter it again.
/// </remarks>
public sealed class Trigger : ScriptComponent
{
    public SceneObject? Objeto;

    private readonly HashSet<Collider> _inside = new();

    protected override void OnTriggerEnter(Collider other)
    {
        _inside.Add(other);
        Objeto!.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        _inside.Remove(other);
        if (_inside.Count == 0) Objeto!.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (_inside.Count == 0) return;
        _inside.Clear();
        if (Objeto is { IsDestroyed: false }) Objeto.SetActive(false);
    }
}
