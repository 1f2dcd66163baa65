namespace CityDrive.Platform;

/// <summary>A named builder of an object tree, copied into the scene by <see cref="World.Instantiate"/>.</summary>
public sealed class Template
{
    private readonly Func<World, SceneObject> _build;

    public Template(string name, Func<World, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal SceneObject Build(World world) => _build(world);

    public override string ToString() => Name;
}
