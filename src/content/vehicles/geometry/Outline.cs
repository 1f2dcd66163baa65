using System.Numerics;

namespace CityDrive.Content;

/// <summary>A corner of a coarse outline and how far along each edge its rounding reaches.</summary>
internal readonly record struct Corner(Vector2 Point, float Cut = 0f)
{
    public Corner(float x, float y, float cut = 0f) : this(new Vector2(x, y), cut)
    {
    }
}

/// <summary>
/// Operations on flat outlines. In a side view X is the vehicle's Z (forward) and Y is up; in a
/// cross-section X is the vehicle's X. Closed outlines run counter-clockwise.
/// </summary>
internal static class Outline
{
    private const int CornerSegments = 3;

    public static float SignedArea(IReadOnlyList<Vector2> outline)
    {
        float sum = 0f;
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % outline.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum / 2f;
    }

    /// <summary>
    /// The closed outline through the corners, each rounded by an arc tangent to both edges;
    /// <paramref name="starts"/> gets the index of each corner's first point.
    /// </summary>
    public static List<Vector2> Round(IReadOnlyList<Corner> corners, out int[] starts)
    {
        var result = new List<Vector2>();
        int n = corners.Count;
        starts = new int[n];
        for (int i = 0; i < n; i++)
        {
            starts[i] = result.Count;
            Corner c = corners[i];
            Vector2 prev = corners[(i + n - 1) % n].Point, next = corners[(i + 1) % n].Point;
            Vector2 u = prev - c.Point, v = next - c.Point;
            float lu = u.Length(), lv = v.Length();
            float angle = lu < 1e-5f || lv < 1e-5f ? MathF.PI : MathF.Acos(Math.Clamp(Vector2.Dot(u / lu, v / lv), -1f, 1f));
            if (c.Cut <= 0f || angle > MathF.PI - 0.02f)
            {
                AddDistinct(result, c.Point);
                continue;
            }
            u /= lu;
            v /= lv;
            float t = MathF.Min(c.Cut, 0.45f * MathF.Min(lu, lv));
            float r = t * MathF.Tan(angle / 2f);
            Vector2 centre = c.Point + Vector2.Normalize(u + v) * (r / MathF.Sin(angle / 2f));
            Vector2 a = c.Point + u * t - centre, b = c.Point + v * t - centre;
            float a0 = MathF.Atan2(a.Y, a.X);
            float sweep = MathF.Atan2(b.Y, b.X) - a0;
            if (sweep > MathF.PI) sweep -= 2f * MathF.PI;
            if (sweep < -MathF.PI) sweep += 2f * MathF.PI;
            for (int s = 0; s <= CornerSegments; s++)
            {
                float ang = a0 + sweep * s / CornerSegments;
                AddDistinct(result, centre + r * new Vector2(MathF.Cos(ang), MathF.Sin(ang)));
            }
        }
        if (result.Count > 1 && Vector2.DistanceSquared(result[0], result[^1]) < 1e-8f) result.RemoveAt(result.Count - 1);
        return result;
    }

    /// <summary>
    /// The outline moved inward by <paramref name="distance"/> (mitred corners). It keeps one
    /// point per point of the outline: where a rounding is tighter than the distance, its points
    /// meet at the corner the neighbouring edges make.
    /// </summary>
    public static List<Vector2> Inset(IReadOnlyList<Vector2> outline, float distance)
    {
        int n = outline.Count;
        var result = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            Vector2 prev = outline[(i + n - 1) % n], p = outline[i], next = outline[(i + 1) % n];
            Vector2 n0 = LeftNormal(p - prev), n1 = LeftNormal(next - p);
            Vector2 sum = n0 + n1;
            Vector2 miter = sum.LengthSquared() < 1e-8f ? n0 : Vector2.Normalize(sum);
            float cos = MathF.Max(Vector2.Dot(miter, n0), 0.35f);
            result.Add(p + miter * (distance / cos));
        }
        for (int pass = 0; pass < n; pass++)
        {
            int edge = Enumerable.Range(0, n).FirstOrDefault(i => Folded(outline, result, i), -1);
            if (edge < 0) break;
            int first = edge, last = edge;
            while (Collapsing(outline, result, (first + n - 1) % n) && (first + n - 1) % n != last) first = (first + n - 1) % n;
            while (Collapsing(outline, result, (last + 1) % n) && (last + 1) % n != first) last = (last + 1) % n;
            int before = (first + n - 1) % n, after = (last + 1) % n;
            Vector2 meet = OffsetLinesMeet(outline, before, after, distance) ?? (result[first] + result[(last + 1) % n]) / 2f;
            for (int k = first; ; k = (k + 1) % n)
            {
                result[k] = meet;
                if (k == (last + 1) % n) break;
            }
        }
        return result;
    }

    /// <summary>Folded over, or already shrunk to a point by an earlier fold.</summary>
    private static bool Collapsing(IReadOnlyList<Vector2> outline, List<Vector2> inset, int edge) =>
        Folded(outline, inset, edge) || Vector2.DistanceSquared(inset[edge], inset[(edge + 1) % outline.Count]) < 1e-12f;

    private static bool Folded(IReadOnlyList<Vector2> outline, List<Vector2> inset, int edge)
    {
        int next = (edge + 1) % outline.Count;
        return Vector2.Dot(inset[next] - inset[edge], outline[next] - outline[edge]) < 0f;
    }

    private static Vector2? OffsetLinesMeet(IReadOnlyList<Vector2> outline, int edgeA, int edgeB, float distance)
    {
        int n = outline.Count;
        Vector2 a0 = outline[edgeA], da = outline[(edgeA + 1) % n] - a0;
        Vector2 b0 = outline[edgeB], db = outline[(edgeB + 1) % n] - b0;
        if (da.LengthSquared() < 1e-12f || db.LengthSquared() < 1e-12f) return null;
        a0 += LeftNormal(da) * distance;
        b0 += LeftNormal(db) * distance;
        float denom = Cross(da, db);
        if (MathF.Abs(denom) < 1e-9f) return null;
        return a0 + da * (Cross(b0 - a0, db) / denom);
    }

    /// <summary>The open polyline moved to the right of its direction (outward for a counter-clockwise outline).</summary>
    public static List<Vector2> Offset(IReadOnlyList<Vector2> line, float distance)
    {
        int n = line.Count;
        var result = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            Vector2 n0 = i > 0 ? -LeftNormal(line[i] - line[i - 1]) : -LeftNormal(line[1] - line[0]);
            Vector2 n1 = i < n - 1 ? -LeftNormal(line[i + 1] - line[i]) : n0;
            Vector2 miter = Vector2.Normalize(n0 + n1);
            result.Add(line[i] + miter * (distance / MathF.Max(Vector2.Dot(miter, n0), 0.35f)));
        }
        return result;
    }

    /// <summary>The closed band between two offsets of a polyline: the outer side first, then the inner one back.</summary>
    public static List<Vector2> Band(IReadOnlyList<Vector2> line, float inner, float outer)
    {
        List<Vector2> band = Offset(line, outer);
        List<Vector2> back = Offset(line, inner);
        back.Reverse();
        band.AddRange(back);
        return band;
    }

    /// <summary>The part of the outline on the side of the line through <paramref name="origin"/> that <paramref name="keep"/> points to.</summary>
    public static List<Vector2> Clip(IReadOnlyList<Vector2> outline, Vector2 origin, Vector2 keep)
    {
        var result = new List<Vector2>();
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % outline.Count];
            float da = Vector2.Dot(a - origin, keep), db = Vector2.Dot(b - origin, keep);
            if (da >= 0f) result.Add(a);
            if ((da >= 0f) != (db >= 0f)) result.Add(a + (b - a) * (da / (da - db)));
        }
        return result;
    }

    /// <summary>The part of an open polyline on the side of the line through <paramref name="origin"/> that <paramref name="keep"/> points to.</summary>
    public static List<Vector2> ClipLine(IReadOnlyList<Vector2> line, Vector2 origin, Vector2 keep)
    {
        var result = new List<Vector2>();
        for (int i = 0; i < line.Count; i++)
        {
            float d = Vector2.Dot(line[i] - origin, keep);
            if (i > 0)
            {
                float dp = Vector2.Dot(line[i - 1] - origin, keep);
                if ((dp >= 0f) != (d >= 0f)) result.Add(line[i - 1] + (line[i] - line[i - 1]) * (dp / (dp - d)));
            }
            if (d >= 0f) AddDistinct(result, line[i]);
        }
        return result;
    }

    /// <summary>The open polyline shortened by the given lengths at its start and its end.</summary>
    public static List<Vector2> Trim(IReadOnlyList<Vector2> line, float atStart, float atEnd)
    {
        List<Vector2> result = TrimStart(line, atStart);
        result.Reverse();
        result = TrimStart(result, atEnd);
        result.Reverse();
        return result;
    }

    /// <summary>The part of the outline with X between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static List<Vector2> ClipX(IReadOnlyList<Vector2> outline, float min, float max) =>
        Clip(Clip(outline, new Vector2(min, 0f), Vector2.UnitX), new Vector2(max, 0f), -Vector2.UnitX);

    /// <summary>The highest point of the outline above <paramref name="x"/>.</summary>
    public static float TopAt(IReadOnlyList<Vector2> outline, float x)
    {
        float top = float.NegativeInfinity;
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % outline.Count];
            if ((a.X - x) * (b.X - x) > 0f || a.X == b.X) continue;
            top = MathF.Max(top, a.Y + (b.Y - a.Y) * ((x - a.X) / (b.X - a.X)));
        }
        return top;
    }

    /// <summary>Throws when two edges of the outline cross: a shape that cannot be filled or extruded.</summary>
    public static void EnsureSimple(IReadOnlyList<Vector2> outline, string what)
    {
        int n = outline.Count;
        for (int i = 0; i < n; i++)
        {
            for (int j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1) continue;
                if (SegmentsCross(outline[i], outline[(i + 1) % n], outline[j], outline[(j + 1) % n]))
                {
                    throw new InvalidOperationException(
                        $"{what}: the outline crosses itself between ({outline[i].X:0.000}, {outline[i].Y:0.000}) and ({outline[j].X:0.000}, {outline[j].Y:0.000}).");
                }
            }
        }
    }

    /// <summary>Triangles filling a simple outline, as index triples turning the same way as the outline.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> outline)
    {
        var remaining = Enumerable.Range(0, outline.Count).ToList();
        var triangles = new List<int>();
        float sense = MathF.Sign(SignedArea(outline));
        while (remaining.Count > 3)
        {
            int ear = FindEar(outline, remaining, sense);
            int m = remaining.Count;
            triangles.Add(remaining[(ear + m - 1) % m]);
            triangles.Add(remaining[ear]);
            triangles.Add(remaining[(ear + 1) % m]);
            remaining.RemoveAt(ear);
        }
        if (remaining.Count == 3) triangles.AddRange(remaining);
        return triangles;
    }

    private static int FindEar(IReadOnlyList<Vector2> outline, List<int> remaining, float sense)
    {
        int m = remaining.Count;
        int fallback = 0;
        float best = float.NegativeInfinity;
        for (int k = 0; k < m; k++)
        {
            Vector2 a = outline[remaining[(k + m - 1) % m]], b = outline[remaining[k]], c = outline[remaining[(k + 1) % m]];
            float turn = Cross(b - a, c - b) * sense;
            if (turn > best)
            {
                best = turn;
                fallback = k;
            }
            if (turn <= 1e-9f) continue;
            bool empty = true;
            for (int q = 0; q < m && empty; q++)
            {
                if (q == k || q == (k + m - 1) % m || q == (k + 1) % m) continue;
                empty = !InTriangle(outline[remaining[q]], a, b, c, sense);
            }
            if (empty) return k;
        }
        return fallback;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c, float sense) =>
        Cross(b - a, p - a) * sense > 0f && Cross(c - b, p - b) * sense > 0f && Cross(a - c, p - c) * sense > 0f;

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a), d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        return d1 * d2 < 0f && d3 * d4 < 0f;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2 LeftNormal(Vector2 direction)
    {
        Vector2 d = Vector2.Normalize(direction);
        return new Vector2(-d.Y, d.X);
    }

    private static List<Vector2> TrimStart(IReadOnlyList<Vector2> line, float length)
    {
        for (int i = 0; i + 1 < line.Count; i++)
        {
            float segment = Vector2.Distance(line[i], line[i + 1]);
            if (length < segment)
            {
                var result = new List<Vector2> { Vector2.Lerp(line[i], line[i + 1], length / segment) };
                for (int k = i + 1; k < line.Count; k++) AddDistinct(result, line[k]);
                return result;
            }
            length -= segment;
        }
        return new List<Vector2> { line[^1] };
    }

    private static void AddDistinct(List<Vector2> points, Vector2 p)
    {
        if (points.Count == 0 || Vector2.DistanceSquared(points[^1], p) > 1e-8f) points.Add(p);
    }
}
