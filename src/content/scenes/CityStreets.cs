using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The ground the city stands on and the paint on its streets: an asphalt square under the whole
/// grid, grass beyond it, and for each street a dashed centre line between its crossings and a
/// zebra crossing on every approach. The paint of one street is one mesh.
/// </summary>
public sealed class CityStreets
{
    public const float PaintHeight = 0.012f;
    public const float DashLength = 3f;
    public const float DashGap = 6f;

    /// <summary>The zebra runs from the kerb line of the cross street back this far.</summary>
    public const float ZebraDepth = 3f;

    private static readonly Color Paint = new(0.92f, 0.92f, 0.88f);
    private static readonly Color Yellow = new(0.93f, 0.76f, 0.2f);

    /// <summary>How far the grass reaches past the city's outer streets on every side.</summary>
    private const float FieldMargin = 600f;

    private readonly World _world;
    private readonly StreetGrid _grid;

    public CityStreets(World world, StreetGrid grid)
    {
        _world = world;
        _grid = grid;
    }

    public void Ground()
    {
        float asphalt = 2f * _grid.HalfExtent + 4f;
        Slab("Asfalto", asphalt, new Color(0.2f, 0.21f, 0.23f), top: 0f);
        Slab("Campo", asphalt + 2f * FieldMargin, new Color(0.36f, 0.5f, 0.28f), top: -0.02f);
    }

    private void Slab(string name, float side, Color color, float top)
    {
        // The asphalt wears its grain; the field beyond the town is plain.
        bool asphalt = top >= 0f;
        var material = new Material(name, color) { MainTexture = asphalt ? AsphaltTexture.Picture : null };
        SceneObject slab = SceneKit.Box(_world, name, _grid.Centre + new Vector3(0f, top - 0.05f, 0f), new Vector3(side, 0.1f, side), material);
        MeshRenderer renderer = slab.GetComponent<MeshRenderer>()!;
        renderer.CastShadows = false;
        if (asphalt) renderer.Mesh = AsphaltTexture.Slab(side);
        slab.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The paint of street <paramref name="index"/>, running along x when <paramref name="alongX"/>, else along z:
    /// one object from each crossing to the next, so what lies behind the camera or beyond the
    /// draw distance is skipped a stretch at a time rather than drawn with the whole street.
    /// </summary>
    public void Markings(int index, bool alongX)
    {
        Vector3 heading = alongX ? Vector3.UnitX : Vector3.UnitZ;
        Vector3 across = alongX ? Vector3.UnitZ : Vector3.UnitX;
        for (int k = 0; k + 1 < _grid.Lines; k++)
        {
            Vector3 middle = across * StreetGrid.Line(index) + heading * (StreetGrid.Line(k) + StreetGrid.Line(k + 1)) / 2f;
            // The stretch's mesh is in its own frame, centred on it.
            Vector3 origin = -heading * ((StreetGrid.Line(k) + StreetGrid.Line(k + 1)) / 2f);
            var batch = new MeshBatch();
            Dashes(batch, origin, heading, StreetGrid.Line(k), StreetGrid.Line(k + 1));
            Zebra(batch, origin + heading * StreetGrid.Line(k), heading);
            Zebra(batch, origin + heading * StreetGrid.Line(k + 1), -heading);
            SceneObject paint = batch.ToObject(_world, alongX ? $"PinturaRua{index}_{k}" : $"PinturaAvenida{index}_{k}", null, castShadows: false);
            paint.Transform.Position = middle + Vector3.UnitY * PaintHeight;
        }
    }

    /// <summary>Dashes down the middle between two crossings, solid and yellow near each one, where no one should overtake.</summary>
    private static void Dashes(MeshBatch batch, Vector3 origin, Vector3 heading, float from, float to)
    {
        float start = from + StreetGrid.HalfRoad + ZebraDepth + 1f, end = to - StreetGrid.HalfRoad - ZebraDepth - 1f;
        float solid = CityTraffic.StopLineDistance + 12f - StreetGrid.HalfRoad - ZebraDepth - 1f;
        Stripe(batch, origin + heading * (start + solid / 2f), heading, solid, Yellow);
        Stripe(batch, origin + heading * (end - solid / 2f), heading, solid, Yellow);
        for (float at = start + solid + DashGap; at + DashLength < end - solid - DashGap / 2f; at += DashLength + DashGap)
        {
            Stripe(batch, origin + heading * (at + DashLength / 2f), heading, DashLength, Paint);
        }
    }

    /// <summary>The zebra on the arm of a crossing that leaves along <paramref name="arm"/>: stripes along the street across its whole width.</summary>
    private static void Zebra(MeshBatch batch, Vector3 crossing, Vector3 arm)
    {
        Vector3 middle = crossing + arm * (StreetGrid.HalfRoad + ZebraDepth / 2f + 0.3f);
        Vector3 right = StreetGrid.RightOf(arm);
        const int stripes = 8;
        float pitch = (2f * StreetGrid.HalfRoad - 0.6f) / stripes;
        for (int s = 0; s < stripes; s++)
        {
            float offset = -StreetGrid.HalfRoad + 0.3f + pitch * (s + 0.5f);
            batch.Flat(middle + right * offset, new Vector2(pitch * 0.55f, ZebraDepth), arm, Paint);
        }
    }

    private static void Stripe(MeshBatch batch, Vector3 centre, Vector3 heading, float length, Color color) =>
        batch.Flat(centre, new Vector2(0.16f, length), heading, color);
}
