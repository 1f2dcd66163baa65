/*
 * Builds the cabin, window glass, bumpers, plates, wheel wells, exhausts, cargo bed and trim from
 * the outlines in _s and the dimensions in _p. BuildCabin has to run before BuildGlass and
 * BuildTrim, because it sets the _cabin object their parts attach to. BuildGlass has to run before
 * the doors of a closed car, since it stores in _sideGlass the outline from which SideWindow cuts
 * the panes. An open car gets its seats and windscreen inside BuildCabin, and BuildGlass returns
 * at once. Positions are vehicle coordinates, even for objects nested under another.
 */
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

internal sealed partial class VehicleBuilder
{
    /// <summary>
    /// +1 is the left side. Multiplying x by the side lets one loop body build a part and its
    /// mirror image.
    /// </summary>
    private static readonly float[] Sides = { 1f, -1f };

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Outward normal of a face of a side outline running from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static Vector3 FaceNormal(Vector2 a, Vector2 b)
    {
        // The normal is the edge turned a quarter turn, so a face has to run in outline order: up
        // the front, back over the roof, down the rear. From (1.9, 0.5) to (1.8, 0.7), e is (-0.1,
        // 0.2) and the normal lies along (0, 0.1, 0.2), forward and slightly up. Swapping a and b
        // would point it into the body.
        Vector2 e = b - a;
        return Vector3.Normalize(new Vector3(0f, -e.X, e.Y));
    }

    /// <summary>A quad across the vehicle on the face a–b, between two heights, as wide as the half widths say.</summary>
    private static Vector3[] FaceQuad(Vector2 a, Vector2 b, float y0, float halfWidth0, float y1, float halfWidth1)
    {
        // AtHeight divides by b.Y - a.Y, so the face must not be level.
        float z0 = BodyShape.AtHeight(a, b, y0).X, z1 = BodyShape.AtHeight(a, b, y1).X;
        return new[] { V(halfWidth0, y0, z0), V(halfWidth1, y1, z1), V(-halfWidth1, y1, z1), V(-halfWidth0, y0, z0) };
    }

    // --- Cabin.
    private void BuildCabin()
    {
        if (_s.Cabin != null)
        {
            _cabin = Part(VehicleParts.Cabin, _body, Shapes.Prism(_s.Cabin, q => _s.CabinHalfWidth(q.Y), _p.CabinBevel), _roof);
            return;
        }
        _cabin = Node(VehicleParts.Cabin, _body, V(0f, _s.BeltFront, (_s.CowlZ + _s.CabinRearZ) / 2f));
        float x = _s.HalfWidth - _p.BodyBevel - 0.01f;
        float z0 = _s.CowlZ, z1 = _s.CabinRearZ;
        Vector3[] floor = { V(x, _s.Belt(z0), z0), V(x, _s.Belt(z1), z1), V(-x, _s.Belt(z1), z1), V(-x, _s.Belt(z0), z0) };
        Part("Assoalho", _cabin, Shapes.Plate(floor, Vector3.UnitY, 0.001f, 0.012f), _plastic);
        Box("PainelInstrumentos", _cabin, V(0f, _s.BeltFront + 0.06f, z0 - 0.16f), V(2f * x - 0.1f, 0.12f, 0.24f), _plastic);
        Cylinder("Volante", _cabin, V(0.36f, _s.BeltFront + 0.22f, z0 - 0.42f), V(0.36f, 0.03f, 0.36f), _plastic, V(-60f, 0f, 0f));
        float seatZ = _s.SeatZ;
        float belt = _s.Belt(seatZ);
        foreach (float side in Sides)
        {
            float sx = side * 0.36f;
            Box("Assento", _cabin, V(sx, belt + 0.03f, seatZ), V(0.46f, 0.06f, 0.46f), _seat);
            Box("Encosto", _cabin, V(sx, belt + BodyShape.SeatBackTop / 2f, seatZ - 0.27f), V(0.46f, BodyShape.SeatBackTop, 0.1f), _seat);
            // The headrest is 0.12 high and centred 0.04 above the seat back, so it ends at
            // SeatBackTop + 0.1, the figure BodyShape.Height counts on.
            Box("ApoioCabeca", _cabin, V(sx, belt + BodyShape.SeatBackTop + 0.04f, seatZ - 0.27f), V(0.24f, 0.12f, 0.09f), _seat);
        }
        BuildWindscreenFrame();
        if (_p.RollBar) BuildRollBar(RollBarZ);
        if (_p.SpareWheel)
        {
            var hub = V(0f, belt + _p.WheelRadius - 0.1f, seatZ - 0.78f);
            WheelParts(Node("Estepe", _cabin, hub), hub, V(90f, 0f, 0f));
        }
        if (_p.SeatHumps)
        {
            // The hump is tallest at the cabin's rear edge and runs out 0.04 ahead of LidStart, so
            // it stays clear of the lid. Its base is sunk 0.02 below the deck.
            float front = _s.CabinRearZ + 0.02f, back = _s.Z(_p.LidStart - 0.04f), y = _s.BeltRear - 0.02f;
            var hump = Outline.Round(new Corner[] { new(front, y), new(front, y + 0.24f, 0.12f), new(back, y) }, out _);
            foreach (float side in Sides) Part("Carenagem", _body, Shapes.Prism(hump, 0.2f, 0.04f, side * 0.36f), _paint);
        }
    }

    /// <summary>
    /// The seat back's rear face is at SeatZ - 0.32 and the bar's front face at SeatZ - 0.39, which
    /// leaves 0.07 between them. BuildBrakeLight mounts its lamp from the same value.
    /// </summary>
    private float RollBarZ => _s.SeatZ - 0.42f;

    private void BuildWindscreenFrame()
    {
        float rake = _p.WindscreenRake * Rotations.Deg2Rad, h = _p.WindscreenHeight, bar = BodyShape.WindscreenBar;
        // The rake is measured from the vertical, so this leans rearward: at 30 degrees it is
        // about (0, 0.87, -0.5). The tilt turns the boxes by the same angle and keeps them in line
        // with it.
        var up = V(0f, MathF.Cos(rake), -MathF.Sin(rake));
        var foot = V(0f, _p.CowlHeight, _s.CowlZ - 0.02f);
        var tilt = V(-_p.WindscreenRake, 0f, 0f);
        float x = _s.HalfWidth - _p.BodyBevel - 0.065f;
        Material frame = _p.Bumpers == BumperFinish.Chrome ? _chrome : _paint;
        foreach (float side in Sides) Box("Moldura", _cabin, foot + up * (h / 2f) + Vector3.UnitX * (side * x), V(bar, h, bar), frame, tilt);
        Box("Moldura", _cabin, foot + up * h, V(2f * x + bar, bar, bar), frame, tilt);
        // The pane ends at the inner faces of the uprights and, at b, at the underside of the top
        // bar.
        float g = x - bar / 2f;
        Vector3 a = foot + up * 0.03f, b = foot + up * (h - bar / 2f);
        Vector3[] pane = { a + Vector3.UnitX * g, b + Vector3.UnitX * g, b - Vector3.UnitX * g, a - Vector3.UnitX * g };
        Part("ParaBrisa", _windows, Shapes.Plate(pane, V(0f, MathF.Sin(rake), MathF.Cos(rake)), -0.004f, 0.004f), _glass);
    }

    private void BuildRollBar(float z)
    {
        float x = _s.HalfWidth - _p.BodyBevel - 0.05f, belt = _s.Belt(z), top = _s.RollBarTop, t = 0.06f;
        SceneObject bar = Node("SantoAntonio", _cabin, V(0f, top, z));
        Box("Travessa", bar, V(0f, top, z), V(2f * x + t, t, t), _plastic);
        foreach (float side in Sides)
        {
            Box("Coluna", bar, V(side * x, (belt + top) / 2f, z), V(t, top - belt, t), _plastic);
            float endZ = -_p.Length / 2f + 0.3f;
            Vector3 start = V(side * x, top, z), end = V(side * x, _s.Tail.Y + 0.02f, endZ);
            // Points from the low rear end up to the bar. The box is long in Y, so it is turned
            // about X by the angle between d and the vertical; equal steps up and forward give 45
            // degrees.
            Vector3 d = start - end;
            Box("Diagonal", bar, (start + end) / 2f, V(t, d.Length(), t), _plastic, V(MathF.Atan2(d.Z, d.Y) * Rotations.Rad2Deg, 0f, 0f));
        }
    }

    // --- Glass.
    private (float Min, float Max) FrontDoorWindow => (_s.Z(_s.FrontDoorRear) + 0.035f, _s.Z(_s.FrontDoorFront) - 0.02f);

    /// <summary>
    /// Distances from the front grow rearward while z falls, so the rear edge gives the minimum.
    /// With a length of 4 and a door from 2.4 to 3.2, Z gives -0.4 and -1.2, and the window runs
    /// from -1.165 to -0.435.
    /// </summary>
    private (float Min, float Max) RearDoorWindow => (_s.Z(_s.RearDoorRear) + 0.035f, _s.Z(_s.RearDoorFront) - 0.035f);

    private bool RearDoorsHaveWindows => _p.FourDoors && _p.CargoWindows;

    private void BuildGlass()
    {
        if (_s.Cabin == null) return;
        Vector2 ws = _s.WindscreenBase, rf = _s.RoofFrontPoint;
        float y0 = _s.BeltFront + 0.04f, y1 = rf.Y - 0.05f;
        Pane("ParaBrisa", _windows, FaceQuad(ws, rf, y0, WindowHalfWidth(y0), y1, WindowHalfWidth(y1)), FaceNormal(ws, rf));
        // A hatch carries its rear window on the lid, where Hatch builds it, so the glass moves
        // when the lid opens.
        if (_p.Trunk != TrunkKind.Hatch)
        {
            Vector2 rr = _s.RoofRearPoint, rb = _s.RearWindowBase;
            float r0 = rr.Y - 0.05f, r1 = rb.Y + 0.04f;
            Pane("VidroTraseiro", _windows, FaceQuad(rr, rb, r0, WindowHalfWidth(r0), r1, WindowHalfWidth(r1)), FaceNormal(rr, rb));
        }

        var beltLine = new Vector2(_s.BeltEndZ - _s.CowlZ, _s.BeltRear - _s.BeltFront);
        // BodyShape's constructor runs EnsureSimple on this same inset, so the amount has to
        // change in both places.
        _sideGlass = Outline.Clip(
            Outline.Inset(_s.Cabin, _p.CabinBevel + BodyShape.WindowFrame),
            new Vector2(_s.CowlZ, _s.BeltFront + 0.05f), new Vector2(beltLine.Y, -beltLine.X));
        var doorWindows = new List<(float Min, float Max)> { FrontDoorWindow };
        var fixedWindows = new List<(float Min, float Max)>();
        if (RearDoorsHaveWindows)
        {
            doorWindows.Add(RearDoorWindow);
            fixedWindows.Add((float.NegativeInfinity, _s.Z(_s.RearDoorRear) - 0.035f));
            // A gap of 0.5 between the doors leaves a window 0.43 wide. Up to 0.3 the pillar stays
            // solid.
            if (_p.DoorGap > 0.3f) fixedWindows.Add((_s.Z(_s.RearDoorFront) + 0.035f, _s.Z(_s.FrontDoorRear) - 0.035f));
        }
        else if (!_p.FourDoors)
        {
            fixedWindows.Add((float.NegativeInfinity, _s.Z(_s.FrontDoorRear) - 0.035f));
        }
        foreach (float side in Sides)
        {
            foreach ((float min, float max) in doorWindows)
            {
                // A door window gets just its dark backing here, fixed to the cabin. Door adds the
                // glass to its own panel, so that it swings with the door.
                if (SideWindow(min, max, side) is { } window) Backing(window, _s.CabinSideNormal(side));
            }
            foreach ((float min, float max) in fixedWindows)
            {
                if (SideWindow(min, max, side) is { } window) Pane("VidroLateral", _windows, window, _s.CabinSideNormal(side));
            }
        }
    }

    private float WindowHalfWidth(float y) => _s.CabinHalfWidth(y) - _p.CabinBevel - 0.06f;

    /// <summary>The side window between two positions along the vehicle, on the cabin wall, or null if there is none.</summary>
    private Vector3[]? SideWindow(float min, float max, float side)
    {
        List<Vector2> w = Outline.ClipX(_sideGlass, min, max);
        // Slivers under 0.01 in area are dropped along with empty cuts. The sign of the area
        // depends on the outline's direction, hence the absolute value.
        if (w.Count < 3 || MathF.Abs(Outline.SignedArea(w)) < 0.01f) return null;
        return w.Select(q => V(side * _s.CabinHalfWidth(q.Y), q.Y, q.X)).ToArray();
    }

    /// <summary>A pane of glass with the dark interior behind it.</summary>
    private void Pane(string name, SceneObject parent, Vector3[] outline, Vector3 normal)
    {
        Backing(outline, normal);
        Glass(name, parent, outline, normal);
    }

    /// <summary>
    /// Ends 0.004 off the wall, and unlifted glass starts at 0.005, so the two layers do not
    /// overlap.
    /// </summary>
    private void Backing(Vector3[] outline, Vector3 normal) =>
        Part("FundoVidro", _cabin, Shapes.Plate(outline, normal, 0.001f, 0.004f), _shadow);

    private void Glass(string name, SceneObject parent, Vector3[] outline, Vector3 normal, float lift = 0f) =>
        Part(name, parent, Shapes.Plate(outline, normal, lift + 0.005f, lift + 0.013f), _glass);

    // --- Bumpers, plates, underbody.
    private Material BumperMaterial => _p.Bumpers switch
    {
        BumperFinish.Chrome => _chrome,
        BumperFinish.Plastic => _plastic,
        _ => _paint,
    };

    private void BuildBumpers()
    {
        float half = _p.Length / 2f;
        Part("ParaChoqueDianteiro", _body, Bumper(half - BodyShape.BumperDepth, half), BumperMaterial);
        Part("ParaChoqueTraseiro", _body, Bumper(-half, -half + BodyShape.BumperDepth), BumperMaterial);
        float y = (_s.BumperBottom + _s.BumperTop) / 2f - 0.02f;
        foreach ((string name, float z) in new[] { ("PlacaDianteira", half), ("PlacaTraseira", -half) })
        {
            // For a half length of 2 the centre is 0.001 inside the bumper's end face, so a plate
            // 0.012 thick stands 0.005 proud.
            SceneObject plate = Box(name, _body, V(0f, y, z * 0.9995f), V(0.4f, 0.13f, 0.012f), _plate);
            // Level with the plate's top edge, as 0.0525 + 0.0125 is half of 0.13, and 0.001
            // further out so that it shows.
            Box("Faixa", plate, V(0f, y + 0.0525f, z * 0.9995f + MathF.Sign(z) * 0.001f), V(0.4f, 0.025f, 0.012f), _plateBand);
        }
    }

    /// <summary>A bumper across the vehicle, its outer edges rounded.</summary>
    private Solid Bumper(float back, float front)
    {
        float y0 = _s.BumperBottom, y1 = _s.BumperTop;
        // Rounds the edges that face away from the vehicle. The front bumper has front > 0 and
        // gets 0.04 there. The rear one has a negative front, so outerCut is 0 and innerCut rounds
        // its back edges instead.
        float outerCut = front > 0f ? 0.04f : 0f, innerCut = 0.04f - outerCut;
        var side = Outline.Round(new Corner[] { new(front, y0, outerCut), new(front, y1, outerCut), new(back, y1, innerCut), new(back, y0, innerCut) }, out _);
        return Shapes.Prism(side, _s.HalfWidth - 0.01f, 0.035f);
    }

    private void BuildUnderbody()
    {
        // The space between the tyres' inner faces, less 0.03 a side: a track of 1.5 with tyres
        // 0.2 wide gives 1.24.
        float wellWidth = _s.Track - _p.TyreWidth - 0.06f;
        float wellTop = _p.WheelRadius + _s.ArchRadius;
        foreach (float z in new[] { _s.FrontAxleZ, _s.RearAxleZ })
        {
            float bottom = _p.Sill - 0.03f;
            Box("CaixaDeRoda", _body, V(0f, (bottom + wellTop) / 2f, z), V(wellWidth, wellTop - bottom, 2f * _s.ArchRadius), _shadow);
        }
        float pipeY = MathF.Max(_s.BumperBottom - 0.04f, 0.09f), pipeZ = -_p.Length / 2f + 0.08f;
        float[] xs = _p.Exhausts == 2 ? new[] { _s.HalfWidth - 0.35f, -_s.HalfWidth + 0.35f } : new[] { -_s.HalfWidth + 0.4f };
        foreach (float x in xs) Cylinder("Escapamento", _body, V(x, pipeY, pipeZ), V(0.07f, 0.16f, 0.07f), _chrome, V(90f, 0f, 0f));
        if (_s.HasBed) BuildBed();
    }

    private void BuildBed()
    {
        float front = _s.BeltEndZ, back = -_p.Length / 2f + 0.012f, floor = _p.BedFloor, top = _s.BeltRear;
        float length = front - back, mid = (front + back) / 2f;
        foreach (float side in Sides)
        {
            float x = side * (_s.HalfWidth - BodyShape.BedWall / 2f);
            Box("ParedeCarga", _body, V(x, (floor - 0.06f + top) / 2f, mid), V(BodyShape.BedWall, top - floor + 0.06f, length), _paint);
            Box("Friso", _body, V(x, top + 0.0125f, mid), V(BodyShape.BedWall + 0.01f, 0.025f, length), _plastic);
        }
        // Moving the middle by 0.02 and shortening by 0.04 takes the whole cut off the rear end.
        // That end lies 0.052 ahead of the vehicle's rear, clear of the tailgate's inner face at
        // 0.045.
        Box("AssoalhoCarga", _body, V(0f, floor + 0.006f, mid + 0.02f), V(_p.Width - 2f * BodyShape.BedWall, 0.012f, length - 0.04f), _plastic);
    }

    // --- Trim.
    private void BuildTrim()
    {
        if (_p.RoofRails && _s.Cabin != null) BuildRoofRails();
        if (_p.Flares) BuildFlares();
        if (_p.Stripes && _s.Cabin != null)
        {
            float top = _s.Cabin.Max(p => p.Y);
            List<Vector2> roof = Outline.ClipLine(_s.CabinRun(0, 4), new Vector2(0f, top - 0.05f), Vector2.UnitY);
            Stripes(_cabin, Outline.Band(roof, 0f, 0.003f));
        }
        if (_p.TailFins)
        {
            float y = _s.BeltRear - 0.01f, x = _s.HalfWidth - _p.BodyBevel;
            var fin = Outline.Round(new Corner[]
            {
                new(_s.Z(_p.CabinRear + 0.35f), y), new(_s.Z(_p.Length - 0.08f), _s.Tail.Y + 0.12f, 0.03f), new(_s.Z(_p.Length - 0.05f), _s.Tail.Y - 0.01f),
            }, out _);
            foreach (float side in Sides) Part("Aleta", _body, Shapes.Extrude(fin, side * (x - 0.07f), side * (x - 0.01f)), _paint);
        }
    }

    private void Stripes(SceneObject parent, List<Vector2> band)
    {
        // Roof, bonnet and boot lid share these distances, so the stripes line up along the
        // vehicle.
        foreach (float side in Sides) Part("Faixa", parent, Shapes.Extrude(band, side * 0.1f, side * 0.22f), _accent);
    }

    private void BuildRoofRails()
    {
        float front = _s.Z(_p.RoofFront + 0.25f), back = _s.RoofRearPoint.X + 0.12f;
        List<Vector2> cabin = _s.Cabin!;
        float roofTop = cabin.Max(p => p.Y);
        // The rail is 0.03 thick, so its top is exactly RoofRailHeight above the roof, as
        // BodyShape.Height reckons.
        float y = roofTop + BodyShape.RoofRailHeight - 0.015f;
        float x = _s.CabinHalfWidth(roofTop) - _p.CabinBevel - 0.06f;
        foreach (float side in Sides)
        {
            Box("Bagageiro", _cabin, V(side * x, y, (front + back) / 2f), V(0.035f, 0.03f, front - back), _plastic);
            foreach (float z in new[] { front - 0.03f, back + 0.03f })
            {
                float foot = Outline.TopAt(cabin, z) - 0.01f;
                Box("Pe", _cabin, V(side * x, (foot + y) / 2f, z), V(0.03f, y - foot, 0.05f), _plastic);
            }
        }
    }

    private void BuildFlares()
    {
        const int steps = BodyShape.ArchSegments;
        float r = _s.ArchRadius, s = (_p.Sill - _p.WheelRadius) / r;
        // The same sweep as the body's wheel arch, from its rear end over the top to its front,
        // taken 0.12 radians further at both ends. Asin needs the sill within one arch radius of
        // the wheel centre's height.
        float from = MathF.PI - MathF.Asin(s) + 0.12f, to = MathF.Asin(s) - 0.12f;
        foreach (float axle in new[] { _s.FrontAxleZ, _s.RearAxleZ })
        {
            var band = new List<Vector2>();
            for (int i = 0; i <= steps; i++)
            {
                float a = from + (to - from) * i / steps;
                band.Add(new Vector2(axle + (r + 0.07f) * MathF.Cos(a), _p.WheelRadius + (r + 0.07f) * MathF.Sin(a)));
            }
            // Returns along the inner edge to close the band, 0.005 inside the arch so that it
            // overlaps the opening's rim.
            for (int i = steps; i >= 0; i--)
            {
                float a = from + (to - from) * i / steps;
                band.Add(new Vector2(axle + (r - 0.005f) * MathF.Cos(a), _p.WheelRadius + (r - 0.005f) * MathF.Sin(a)));
            }
            // The tyre's outer face is at HalfWidth - WheelInset, so the second term wins when the
            // inset is negative: at -0.05 the flare reaches 0.09 beyond the body side.
            float outside = MathF.Max(_s.HalfWidth + 0.04f, _s.Track / 2f + _p.TyreWidth / 2f + 0.04f);
            foreach (float side in Sides) Part("Alargador", _body, Shapes.Extrude(band, side * (_s.HalfWidth - 0.03f), side * outside), _plastic);
        }
    }
}
