using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Flat-shaded triangles of closed solids, made by lofting rings of matching points and closing
/// both ends. The winding is chosen from the rings themselves, so every face looks outward.
/// </summary>
internal sealed class Solid
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();

    /// <summary>Joins each ring to the next and caps the first and the last.</summary>
    public Solid Loft(IReadOnlyList<Vector3[]> rings)
    {
        Vector3[] first = rings[0], last = rings[^1];
        bool forward = Vector3.Dot(NewellNormal(first), Centroid(last) - Centroid(first)) > 0f;
        for (int j = 0; j + 1 < rings.Count; j++)
        {
            Vector3[] a = rings[j], b = rings[j + 1];
            for (int i = 0; i < a.Length; i++)
            {
                int k = (i + 1) % a.Length;
                if (forward)
                {
                    Triangle(a[i], a[k], b[i]);
                    Triangle(a[k], b[k], b[i]);
                }
                else
                {
                    Triangle(a[i], b[i], a[k]);
                    Triangle(a[k], b[i], b[k]);
                }
            }
        }
        Cap(first, !forward);
        Cap(last, forward);
        return this;
    }

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }

    public Vector3 Centre
    {
        get
        {
            (Vector3 min, Vector3 max) = Bounds();
            return (min + max) / 2f;
        }
    }

    /// <summary>
    /// The mesh with its vertices relative to <paramref name="origin"/>, its texture coordinates
    /// projected over <paramref name="frame"/> (the solid's own bounds when there is none).
    /// </summary>
    public Mesh ToMesh(string name, Vector3 origin, (Vector3 Min, Vector3 Max)? frame = null)
    {
        var vertices = new Vector3[_vertices.Count];
        var indices = new int[_vertices.Count];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = _vertices[i] - origin;
            indices[i] = i;
        }
        return new Mesh(name, vertices, _normals.ToArray(), indices, uvs: BoxProjection(frame ?? Bounds()));
    }

    /// <summary>
    /// Texture coordinates projected along each face's main axis over a box, so a picture (a
    /// skin) shows whole on the sides, the top and the ends, upright and reading the right way
    /// round from outside. Solids sharing one box carry one picture across all of them.
    /// </summary>
    private Vector2[] BoxProjection((Vector3 Min, Vector3 Max) frame)
    {
        Vector3 size = Vector3.Max(frame.Max - frame.Min, new Vector3(1e-4f));
        var uvs = new Vector2[_vertices.Count];
        for (int i = 0; i < uvs.Length; i++)
        {
            Vector3 t = Vector3.Clamp((_vertices[i] - frame.Min) / size, Vector3.Zero, Vector3.One);
            uvs[i] = Projected(t, _normals[i]);
        }
        return uvs;
    }

    /// <summary>
    /// Where a point of the box (each axis 0..1) falls on the picture seen from the face's side.
    /// The vehicle faces +Z with its left on +X: seen from the left, the front is on the
    /// picture's left; seen from above, the front is at the picture's top.
    /// </summary>
    private static Vector2 Projected(Vector3 t, Vector3 normal)
    {
        Vector3 n = Vector3.Abs(normal);
        if (n.X >= n.Y && n.X >= n.Z) return new Vector2(normal.X > 0f ? 1f - t.Z : t.Z, 1f - t.Y);
        if (n.Y >= n.Z) return new Vector2(1f - t.X, 1f - t.Z);
        return new Vector2(normal.Z > 0f ? t.X : 1f - t.X, 1f - t.Y);
    }

    private void Cap(Vector3[] ring, bool alongRing)
    {
        Vector3 n = NewellNormal(ring);
        Vector3 a = MathF.Abs(n.X) >= MathF.Abs(n.Y) && MathF.Abs(n.X) >= MathF.Abs(n.Z) ? Vector3.UnitZ : Vector3.UnitX;
        Vector3 b = Vector3.Cross(Vector3.Normalize(n), a);
        a = Vector3.Cross(b, Vector3.Normalize(n));
        // Rings may repeat a point where a tight rounding was flattened; fill the distinct ones.
        var distinct = new List<Vector3>();
        foreach (Vector3 p in ring)
        {
            if (distinct.Count == 0 || distinct[^1] != p) distinct.Add(p);
        }
        if (distinct.Count > 1 && distinct[0] == distinct[^1]) distinct.RemoveAt(distinct.Count - 1);
        List<Vector2> flat = distinct.Select(p => new Vector2(Vector3.Dot(p, a), Vector3.Dot(p, b))).ToList();
        List<int> tris = Outline.Triangulate(flat);
        for (int t = 0; t < tris.Count; t += 3)
        {
            if (alongRing) Triangle(distinct[tris[t]], distinct[tris[t + 1]], distinct[tris[t + 2]]);
            else Triangle(distinct[tris[t]], distinct[tris[t + 2]], distinct[tris[t + 1]]);
        }
    }

    /// <summary>
    /// Adds a triangle unless two of its corners are the same point. A sliver is kept, so the
    /// solid stays closed; it gets an arbitrary normal since it shows nothing.
    /// </summary>
    private void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        if (a == b || b == c || c == a) return;
        Vector3 cross = Vector3.Cross(b - a, c - a);
        Vector3 n = cross.LengthSquared() > 1e-20f ? Vector3.Normalize(cross) : Vector3.UnitY;
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _normals.Add(n);
        _normals.Add(n);
        _normals.Add(n);
    }

    private static Vector3 NewellNormal(Vector3[] ring)
    {
        Vector3 n = Vector3.Zero;
        for (int i = 0; i < ring.Length; i++)
        {
            Vector3 p = ring[i], q = ring[(i + 1) % ring.Length];
            n.X += (p.Y - q.Y) * (p.Z + q.Z);
            n.Y += (p.Z - q.Z) * (p.X + q.X);
            n.Z += (p.X - q.X) * (p.Y + q.Y);
        }
        return n;
    }

    private static Vector3 Centroid(Vector3[] ring)
    {
        Vector3 sum = Vector3.Zero;
        foreach (Vector3 p in ring) sum += p;
        return sum / ring.Length;
    }
}

/// <summary>The ring sets the vehicle parts are lofted from.</summary>
internal static class Shapes
{
    private const int BevelSteps = 2;

    /// <summary>
    /// A side outline (X = forward, Y = up) extruded across the vehicle, its half width given per
    /// point, with the edges along the outline rounded by <paramref name="bevel"/>.
    /// </summary>
    public static Solid Prism(IReadOnlyList<Vector2> side, Func<Vector2, float> halfWidth, float bevel, float centreX = 0f)
    {
        if (Outline.SignedArea(side) < 0f) side = side.Reverse().ToList();
        var rings = new List<Vector3[]>();
        int steps = bevel > 0f ? BevelSteps : 0;
        var layers = new List<(List<Vector2> Outline, float Pull)>();
        for (int i = 0; i <= steps; i++)
        {
            float phi = steps == 0 ? MathF.PI / 2f : MathF.PI / 2f * i / steps;
            float inset = bevel * (1f - MathF.Sin(phi));
            List<Vector2> outline = inset > 0f ? Outline.Inset(side, inset) : side.ToList();
            layers.Add((outline, bevel * (1f - MathF.Cos(phi))));
        }
        foreach ((List<Vector2> outline, float pull) in layers)
            rings.Add(outline.Select(q => new Vector3(centreX + halfWidth(q) - pull, q.Y, q.X)).ToArray());
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            (List<Vector2> outline, float pull) = layers[i];
            rings.Add(outline.Select(q => new Vector3(centreX - halfWidth(q) + pull, q.Y, q.X)).ToArray());
        }
        return new Solid().Loft(rings);
    }

    public static Solid Prism(IReadOnlyList<Vector2> side, float halfWidth, float bevel, float centreX = 0f) =>
        Prism(side, _ => halfWidth, bevel, centreX);

    /// <summary>
    /// A panel following a side-view path (bonnet, boot lid, hatch): the band between two
    /// outward offsets of the path, its half width given at each point of the path.
    /// </summary>
    public static Solid Strip(IReadOnlyList<Vector2> path, float inner, float outer, IReadOnlyList<float> halfWidths)
    {
        List<Vector2> band = Outline.Band(path, inner, outer);
        int n = path.Count;
        float HalfWidth(int i) => halfWidths[i < n ? i : 2 * n - 1 - i];
        return new Solid().Loft(new[]
        {
            band.Select((q, i) => new Vector3(HalfWidth(i), q.Y, q.X)).ToArray(),
            band.Select((q, i) => new Vector3(-HalfWidth(i), q.Y, q.X)).ToArray(),
        });
    }

    public static Solid Strip(IReadOnlyList<Vector2> path, float inner, float outer, float halfWidth) =>
        Strip(path, inner, outer, Enumerable.Repeat(halfWidth, path.Count).ToArray());

    /// <summary>A side outline extruded between two planes across the vehicle.</summary>
    public static Solid Extrude(IReadOnlyList<Vector2> side, float x0, float x1) =>
        new Solid().Loft(new[]
        {
            side.Select(q => new Vector3(x1, q.Y, q.X)).ToArray(),
            side.Select(q => new Vector3(x0, q.Y, q.X)).ToArray(),
        });

    /// <summary>A thin plate over a flat outline: the outline moved along <paramref name="normal"/> from <paramref name="near"/> to <paramref name="far"/>.</summary>
    public static Solid Plate(IReadOnlyList<Vector3> outline, Vector3 normal, float near, float far)
    {
        Vector3 n = Vector3.Normalize(normal);
        return new Solid().Loft(new[]
        {
            outline.Select(p => p + n * near).ToArray(),
            outline.Select(p => p + n * far).ToArray(),
        });
    }

    /// <summary>A box of <paramref name="size"/> about <paramref name="centre"/>, turned by <paramref name="rotation"/>.</summary>
    public static Solid Block(Vector3 centre, Vector3 size, Quaternion rotation)
    {
        Vector3 x = Vector3.Transform(new Vector3(size.X / 2f, 0f, 0f), rotation);
        Vector3 z = Vector3.Transform(new Vector3(0f, 0f, size.Z / 2f), rotation);
        Vector3[] face = { centre + x + z, centre - x + z, centre - x - z, centre + x - z };
        return Plate(face, Vector3.Transform(Vector3.UnitY, rotation), -size.Y / 2f, size.Y / 2f);
    }

    /// <summary>A cross-section (X across, Y up) swept along the vehicle from one section to another.</summary>
    public static Solid Sweep(IReadOnlyList<Vector2> front, float frontZ, IReadOnlyList<Vector2> back, float backZ) =>
        new Solid().Loft(new[]
        {
            front.Select(q => new Vector3(q.X, q.Y, frontZ)).ToArray(),
            back.Select(q => new Vector3(q.X, q.Y, backZ)).ToArray(),
        });
}
