using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Gathers many coloured boxes and faces into one mesh with a colour per vertex, so a whole
/// block of the city is one renderer and one draw call. Faces are flat shaded: each keeps its
/// own vertices and normal. Plain faces sample a white corner of whatever texture the batch is
/// drawn with; <see cref="Wall"/> lays the texture out over a wall in tiles.
/// </summary>
public sealed class MeshBatch
{
    /// <summary>The material batches are drawn with: white, so the vertex colours show as they are.</summary>
    public static readonly Material VertexColoured = new("CoresDosVertices", Color.White);

    /// <summary>Where plain faces sample a texture: a corner that textures made for batches keep white.</summary>
    public static readonly Vector2 PlainUv = new(0.02f, 0.02f);

    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();

    /// <summary>A flat face with its corners counter-clockwise seen from the side it faces.</summary>
    public void Face(Color color, params Vector3[] corners) => AddFace(color, null, corners);

    /// <summary>A flat face whose corners take the texture at <paramref name="uvs"/>.</summary>
    public void TexturedFace(Color color, Vector2[] uvs, params Vector3[] corners) => AddFace(color, uvs, corners);

    /// <summary>
    /// An upright wall from <paramref name="from"/> to <paramref name="to"/> (its outside on the
    /// right going from one to the other), <paramref name="bottom"/> to <paramref name="top"/>
    /// high, with the texture repeated every <paramref name="tile"/> (across, up) metres from its
    /// bottom-left corner.
    /// </summary>
    public void Wall(Vector3 from, Vector3 to, float bottom, float top, Vector2 tile, Color color)
    {
        float width = Vector3.Distance(new Vector3(from.X, 0f, from.Z), new Vector3(to.X, 0f, to.Z)) / tile.X;
        float height = (top - bottom) / tile.Y;
        // Each tile starts at the wall's foot, so whole floors line up with the ground.
        AddFace(color, new[] { Vector2.Zero, new Vector2(width, 0f), new Vector2(width, -height), new Vector2(0f, -height) },
            new[] { new Vector3(from.X, bottom, from.Z), new Vector3(to.X, bottom, to.Z), new Vector3(to.X, top, to.Z), new Vector3(from.X, top, from.Z) });
    }

    /// <summary>A plain upright wall, as <see cref="Wall(Vector3, Vector3, float, float, Vector2, Color)"/> without the texture.</summary>
    public void Wall(Vector3 from, Vector3 to, float bottom, float top, Color color) =>
        Face(color, new Vector3(from.X, bottom, from.Z), new Vector3(to.X, bottom, to.Z), new Vector3(to.X, top, to.Z), new Vector3(from.X, top, from.Z));

    private void AddFace(Color color, Vector2[]? uvs, Vector3[] corners)
    {
        Vector3 normal = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]));
        int first = _vertices.Count;
        for (int k = 0; k < corners.Length; k++)
        {
            _vertices.Add(corners[k]);
            _normals.Add(normal);
            _colors.Add(color);
            _uvs.Add(uvs?[k] ?? PlainUv);
        }
        for (int k = 1; k + 1 < corners.Length; k++)
        {
            _indices.Add(first);
            _indices.Add(first + k);
            _indices.Add(first + k + 1);
        }
    }

    /// <summary>An axis-aligned box; without <paramref name="bottom"/> it is open underneath, as things standing on the ground are.</summary>
    public void Box(Vector3 centre, Vector3 size, Color color, bool bottom = false) =>
        Box(centre, size, Quaternion.Identity, color, bottom);

    /// <summary>A box turned by <paramref name="rotation"/> about its centre.</summary>
    public void Box(Vector3 centre, Vector3 size, Quaternion rotation, Color color, bool bottom = false)
    {
        Vector3 h = size / 2f;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);
        Face(color, P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));
        Face(color, P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1));
        Face(color, P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1));
        Face(color, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));
        Face(color, P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1));
        if (bottom) Face(color, P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1));
    }

    /// <summary>A closed cylinder lying along X through <paramref name="centre"/>, as a wheel sits on its axle.</summary>
    public void CylinderAcross(Vector3 centre, float radius, float width, Color color, int sides = 14)
    {
        var half = new Vector3(width / 2f, 0f, 0f);
        var rim = new Vector3[sides];
        for (int k = 0; k < sides; k++)
        {
            float angle = MathF.Tau * k / sides;
            rim[k] = centre + new Vector3(0f, MathF.Sin(angle) * radius, MathF.Cos(angle) * radius);
        }
        var outer = new Vector3[sides];
        var inner = new Vector3[sides];
        for (int k = 0; k < sides; k++)
        {
            // Seen from +X the rim runs clockwise, so that cap takes it backwards.
            outer[k] = rim[sides - 1 - k] + half;
            inner[k] = rim[k] - half;
        }
        Face(color, outer);
        Face(color, inner);
        for (int k = 0; k < sides; k++)
        {
            Vector3 a = rim[k], b = rim[(k + 1) % sides];
            Face(color, a + half, b + half, b - half, a - half);
        }
    }

    /// <summary>A flat rectangle lying on the ground plane at height <paramref name="y"/>, facing up.</summary>
    public void Flat(Vector2 min, Vector2 max, float y, Color color) =>
        Face(color, new Vector3(min.X, y, min.Y), new Vector3(min.X, y, max.Y), new Vector3(max.X, y, max.Y), new Vector3(max.X, y, min.Y));

    /// <summary>A flat quad on the ground centred at <paramref name="centre"/>, <paramref name="size"/> (across, along) turned to <paramref name="heading"/>.</summary>
    public void Flat(Vector3 centre, Vector2 size, Vector3 heading, Color color)
    {
        Vector3 along = heading * (size.Y / 2f);
        Vector3 across = StreetGrid.RightOf(heading) * (size.X / 2f);
        Face(color, centre - along - across, centre - along + across, centre + along + across, centre + along - across);
    }

    /// <summary>An upright prism on a convex outline, its corners in turn from +X toward +Z: its top (unless <paramref name="withTop"/> is false) and its sides.</summary>
    public void Prism(IReadOnlyList<Vector2> outline, float bottom, float top, Color topColor, Color sideColor, bool withTop = true)
    {
        if (withTop) Cap(outline, top, topColor, null);
        for (int k = 0; k < outline.Count; k++)
        {
            Vector2 a = outline[k], b = outline[(k + 1) % outline.Count];
            Face(sideColor, new Vector3(a.X, top, a.Y), new Vector3(b.X, top, b.Y), new Vector3(b.X, bottom, b.Y), new Vector3(a.X, bottom, a.Y));
        }
    }

    /// <summary>
    /// A faceted ellipsoid of <paramref name="rings"/> bands by <paramref name="sides"/>, its
    /// bands shading from <paramref name="low"/> underneath to <paramref name="high"/> on top,
    /// as a tree's canopy catches the light.
    /// </summary>
    public void Ellipsoid(Vector3 centre, Vector3 radii, Color low, Color high, int sides = 8, int rings = 5)
    {
        Vector3 At(int ring, int side)
        {
            float polar = MathF.PI * ring / rings;
            float around = MathF.Tau * side / sides;
            return centre + new Vector3(MathF.Sin(polar) * MathF.Cos(around) * radii.X, MathF.Cos(polar) * radii.Y, MathF.Sin(polar) * MathF.Sin(around) * radii.Z);
        }
        for (int ring = 0; ring < rings; ring++)
        {
            float t = 1f - (ring + 0.5f) / rings;
            var color = new Color(low.R + (high.R - low.R) * t, low.G + (high.G - low.G) * t, low.B + (high.B - low.B) * t);
            for (int side = 0; side < sides; side++)
            {
                Vector3 a = At(ring, side), b = At(ring, side + 1), c = At(ring + 1, side + 1), d = At(ring + 1, side);
                // The top and bottom bands meet at a point: there the face is a triangle.
                if (ring == 0) Face(color, a, c, d);
                else if (ring == rings - 1) Face(color, a, b, c);
                else Face(color, a, b, c, d);
            }
        }
    }

    /// <summary>An upright tapering column of <paramref name="sides"/> faces standing on <paramref name="foot"/>, open at both ends.</summary>
    public void Column(Vector3 foot, float footRadius, float topRadius, float height, Color color, int sides = 6)
    {
        Vector3 Rim(float radius, float y, int side)
        {
            float around = MathF.Tau * side / sides;
            return foot + new Vector3(MathF.Cos(around) * radius, y, MathF.Sin(around) * radius);
        }
        for (int side = 0; side < sides; side++)
        {
            Face(color, Rim(footRadius, 0f, side), Rim(topRadius, height, side), Rim(topRadius, height, side + 1), Rim(footRadius, 0f, side + 1));
        }
    }

    /// <summary>
    /// The flat top of a convex outline (corners in turn from +X toward +Z) at height
    /// <paramref name="y"/>, facing up; with <paramref name="tile"/>, the texture repeats every
    /// that many metres over it, else the face is plain.
    /// </summary>
    public void Cap(IReadOnlyList<Vector2> outline, float y, Color color, float? tile)
    {
        var cap = new Vector3[outline.Count];
        var uvs = new Vector2[outline.Count];
        for (int k = 0; k < outline.Count; k++)
        {
            cap[outline.Count - 1 - k] = new Vector3(outline[k].X, y, outline[k].Y);
            uvs[outline.Count - 1 - k] = tile is float t ? outline[k] / t : PlainUv;
        }
        AddFace(color, uvs, cap);
    }

    public bool IsEmpty => _vertices.Count == 0;

    public Mesh ToMesh(string name) => ToMesh(name, Vector3.Zero);

    /// <summary>The mesh with <paramref name="origin"/> as its own origin, so that its bounds sit round the object that draws it.</summary>
    public Mesh ToMesh(string name, Vector3 origin) =>
        new(name, _vertices.Select(v => v - origin).ToArray(), _normals.ToArray(), _indices.ToArray(), _colors.ToArray(), _uvs.ToArray());

    /// <summary>
    /// An object drawing this batch with <paramref name="material"/> (plain vertex colours unless given), under
    /// <paramref name="parent"/> at <paramref name="origin"/> in the batch's frame, the mesh moved to match.
    /// </summary>
    public SceneObject ToObject(World world, string name, SceneObject? parent, bool castShadows = true, Material? material = null, Vector3 origin = default)
    {
        Mesh mesh = ToMesh(name, origin);
        SceneObject obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = origin;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterials = new[] { material ?? VertexColoured };
            r.CastShadows = castShadows;
        });
        return obj;
    }
}
