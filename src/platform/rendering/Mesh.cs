using System.Numerics;

namespace CityDrive.Platform;

public enum MeshShape
{
    Cube,
    Cylinder,
    Sphere,
    Plane,
    Custom,
}

/// <summary>
/// Geometry to draw: one of the unit primitives (cube 1×1×1, cylinder of radius 0.5 and height 1
/// along Y, sphere of radius 0.5, plane 1×1 facing +Y) or generated triangles.
/// </summary>
public sealed class Mesh
{
    public static readonly Mesh Cube = new(MeshShape.Cube, "Cube");
    public static readonly Mesh Cylinder = new(MeshShape.Cylinder, "Cylinder");
    public static readonly Mesh Sphere = new(MeshShape.Sphere, "Sphere");
    public static readonly Mesh Plane = new(MeshShape.Plane, "Plane");

    private Mesh(MeshShape shape, string name)
    {
        Shape = shape;
        Name = name;
        Vertices = Array.Empty<Vector3>();
        Normals = Array.Empty<Vector3>();
        Indices = Array.Empty<int>();
    }

    /// <summary>A mesh of triangles: three indices each, counter-clockwise seen from the front.</summary>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Color[]? colors = null, Vector2[]? uvs = null)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("One normal per vertex.", nameof(normals));
        if (indices.Length % 3 != 0) throw new ArgumentException("Three indices per triangle.", nameof(indices));
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException("One colour per vertex.", nameof(colors));
        if (uvs != null && uvs.Length != vertices.Length) throw new ArgumentException("One texture coordinate per vertex.", nameof(uvs));
        Shape = MeshShape.Custom;
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        Uvs = uvs;
    }

    public MeshShape Shape { get; }
    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public int[] Indices { get; }
    public Color[]? Colors { get; }

    /// <summary>Texture coordinates, (0, 0) at the picture's top-left; without them a texture shows its corner colour.</summary>
    public Vector2[]? Uvs { get; }

    public override string ToString() => Name;
}
