namespace CityDrive.Platform;

/// <summary>A shape that takes part in collisions, or, as a trigger, reports bodies entering and leaving it.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>What a collision hook learns: the other collider and its object.</summary>
public sealed class Collision
{
    public Collision(Collider other) => Collider = other;

    public Collider Collider { get; }
    public SceneObject SceneObject => Collider.SceneObject;
}
