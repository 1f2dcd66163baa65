/*
 * Builds the parts that open: doors, bonnet, and a boot lid, hatch or tailgate. Each gets a pivot
 * node under _body on its hinge line, and the painted panel hangs from it with the glass, handle,
 * stripes or spoiler that must move along. Apart from the tailgate of a cargo bed, a slightly
 * smaller dark layer stays behind in _interior, covered by the closed panel and seen once it
 * opens. On a closed car BuildDoors relies on the _sideGlass that BuildGlass stores.
 */
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

internal sealed partial class VehicleBuilder
{
    // Bonnet and boot panels stand this far off the body surface.
    private const float LidInner = 0.008f;
    /// <summary>
    /// The dark strips under the lids end 0.005 off the body, so LidInner has to stay above that.
    /// </summary>
    private const float LidOuter = 0.026f;

    // Door skins.
    private const float SkinInner = 0.006f;
    /// <summary>
    /// The dark opening behind a door ends at 0.004, below SkinInner. If that order changed, it
    /// would cut through the closed door.
    /// </summary>
    private const float SkinOuter = 0.024f;

    /// <summary>
    /// Front and Rear carry a window on a closed car. Cargo has none, and its skin can reach almost
    /// to the roof. SidePanel fills the same place on a two-door car, without a handle but with
    /// room for an air intake.
    /// </summary>
    private enum DoorKind
    {
        Front,
        Rear,
        Cargo,
        SidePanel,
    }

    // --- Doors.
    private void BuildDoors()
    {
        // Rear is chosen under the same two conditions as RearDoorsHaveWindows, so a rear door
        // gets glass exactly when BuildGlass makes a backing for it. Keep the two in step.
        DoorKind rear = !_p.FourDoors ? DoorKind.SidePanel : _p.CargoWindows ? DoorKind.Rear : DoorKind.Cargo;
        foreach (float side in Sides)
        {
            Door(side > 0f ? VehicleParts.DoorLeft : VehicleParts.DoorRight, side, _s.FrontDoorFront, _s.FrontDoorRear, DoorKind.Front);
            Door(side > 0f ? VehicleParts.RearDoorLeft : VehicleParts.RearDoorRight, side, _s.RearDoorFront, _s.RearDoorRear, rear);
        }
    }

    /// <summary>A door pivot on the front edge of the opening, at the outer skin, with the door hanging behind it.</summary>
    private void Door(string name, float side, float fromFront, float toFront, DoorKind kind)
    {
        float z0 = _s.Z(fromFront) - 0.004f, z1 = _s.Z(toFront);
        float bottom = _p.Sill + _p.BodyBevel * 0.7f;
        float top0 = _s.Belt(z0), top1 = _s.Belt(z1);
        // DoorSection uses this height just for flush-sided bodies. The side glass starts 0.05
        // above the belt, so a skin ending at 0.045 stops right below it.
        float Upper(float top) => kind == DoorKind.Cargo ? _p.RoofHeight - _p.CabinBevel - 0.12f : top + 0.045f;

        Solid skin = Shapes.Sweep(
            DoorSection(side, top0, bottom, SkinInner, SkinOuter, Upper(top0)), z0,
            DoorSection(side, top1, bottom, SkinInner, SkinOuter, Upper(top1)), z1);
        SceneObject pivot = Node(name, _body, V(side * (_s.HalfWidth + SkinOuter), (bottom + top0) / 2f, z0));
        SceneObject panel = Part("Painel", pivot, skin, _paint);
        // Pulled in by 0.015 at both ends and the bottom and 0.01 at the top, so the skin hides
        // its edges.
        Solid opening = Shapes.Sweep(
            DoorSection(side, top0 - 0.01f, bottom + 0.015f, 0.0015f, 0.004f, Upper(top0) - 0.01f), z0 - 0.015f,
            DoorSection(side, top1 - 0.01f, bottom + 0.015f, 0.0015f, 0.004f, Upper(top1) - 0.01f), z1 + 0.015f);
        Part("AberturaPorta", _interior, opening, _shadow);

        // The pattern covers both door kinds before && applies, so neither asks for a window on an
        // open car, where _sideGlass is not set.
        if (kind is DoorKind.Front or DoorKind.Rear && _s.Cabin != null)
        {
            (float min, float max) = kind == DoorKind.Front ? FrontDoorWindow : RearDoorWindow;
            if (SideWindow(min, max, side) is { } window) Glass("Vidro", panel, window, _s.CabinSideNormal(side));
        }
        float skinX = side * (_s.HalfWidth + SkinOuter);
        if (kind != DoorKind.SidePanel)
            Box("Macaneta", panel, V(skinX + side * 0.006f, top1 - 0.12f, z1 + 0.16f), V(0.014f, 0.03f, 0.13f), _chrome);
        if (kind == DoorKind.Front)
        {
            float y = top0 + 0.09f, z = z0 - 0.14f;
            float root = _s.HalfWidth - _p.BodyBevel / 2f, housing = _s.HalfWidth + 0.012f;
            Box("Retrovisor", panel, V(side * (housing + 0.04f), y, z), V(0.08f, 0.1f, 0.15f), _paint);
            // Bridges the gap from inside the rounded shoulder to the mirror housing, whose inner
            // face is at the housing distance.
            Box("Haste", panel, V(side * (root + housing) / 2f, y - 0.035f, z + 0.02f), V(housing - root, 0.03f, 0.06f), _plastic);
        }
        if (kind == DoorKind.SidePanel && _p.SideIntakes)
        {
            // The upper front corner lies 0.16 further back than the lower one, which slants the
            // intake's leading edge.
            Vector3[] intake =
            {
                V(skinX, bottom + 0.1f, z0 - 0.06f), V(skinX, bottom + 0.1f, z1 + 0.04f),
                V(skinX, top1 - 0.1f, z1 + 0.04f), V(skinX, top0 - 0.16f, z0 - 0.22f),
            };
            Part("Entrada", panel, Shapes.Plate(intake, V(side, 0f, 0f), 0.0005f, 0.004f), _shadow);
        }
    }

    /// <summary>
    /// Cross-section of a door skin: up the body side and over the shoulder, or on a flush-sided
    /// body straight on up the cabin wall to <paramref name="upper"/>.
    /// </summary>
    private List<Vector2> DoorSection(float side, float top, float bottom, float near, float far, float upper)
    {
        float hw = _s.HalfWidth, b = _p.BodyBevel;
        var outer = new List<Vector2>();
        var inner = new List<Vector2>();
        // An inset of 0 means the cabin wall continues the body side. Front and rear sections take
        // the same branch, so they have equal numbers of points for the sweep.
        if (_s.CabinInset > 0f)
        {
            outer.Add(new(hw + far, bottom));
            outer.Add(new(hw + far, top - b));
            inner.Add(new(hw + near, bottom));
            inner.Add(new(hw + near, top - b));
            // Goes round the shoulder at about 27, 53 and 80 degrees. Zero is left out because the
            // point at top - b already stands there.
            for (int i = 1; i <= 3; i++)
            {
                float a = 80f * Rotations.Deg2Rad * i / 3f;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                outer.Add(new Vector2(hw - b, top - b) + dir * (b + far));
                inner.Add(new Vector2(hw - b, top - b) + dir * (b + near));
            }
        }
        else
        {
            outer.AddRange(new Vector2[] { new(hw + far, bottom), new(hw + far, top), new(_s.CabinHalfWidth(upper) + far, upper) });
            inner.AddRange(new Vector2[] { new(hw + near, bottom), new(hw + near, top), new(_s.CabinHalfWidth(upper) + near, upper) });
        }
        // The inner line runs back down, so that the two lines form one closed loop.
        inner.Reverse();
        outer.AddRange(inner);
        return outer.Select(q => new Vector2(side * q.X, q.Y)).ToList();
    }

    // --- Bonnet.
    private void BuildHood()
    {
        List<Vector2> path = Outline.Trim(_s.BodyRun(_s.NoseCorner, _s.CowlCorner), 0.03f, 0.03f);
        float hw = _s.HalfWidth - _p.BodyBevel - 0.02f;
        // The path runs from nose to cowl, so its last point is the rear edge, and the bonnet
        // opens from the front.
        Vector2 hinge = Outline.Offset(path, LidOuter)[^1];
        SceneObject pivot = Node(VehicleParts.Hood, _body, V(0f, hinge.Y, hinge.X));
        SceneObject panel = Part("Painel", pivot, Shapes.Strip(path, LidInner, LidOuter, hw), _paint);
        Part("Motor", _interior, Shapes.Strip(path, 0.0015f, 0.005f, hw - 0.02f), _shadow);
        if (_p.Stripes) Stripes(panel, Outline.Band(path, LidOuter, LidOuter + 0.003f));
        if (_p.HoodBulge)
        {
            List<Vector2> skin = Outline.Band(path, 0f, LidOuter);
            float front = path[0].X, back = path[^1].X;
            // The bulge starts 62% of the way from the rear edge to the front and is tallest 0.06
            // ahead of the rear edge. With a bonnet from 1.9 back to 0.9 that is from 1.52 to
            // 0.96.
            float z0 = back + 0.62f * (front - back), z1 = back + 0.06f;
            float y0 = Outline.TopAt(skin, z0) - 0.01f, y1 = Outline.TopAt(skin, z1) - 0.01f;
            var bulge = Outline.Round(new Corner[] { new(z0, y0), new(z1, y1 + 0.09f, 0.06f), new(z1, y1) }, out _);
            Part("Tomada", panel, Shapes.Prism(bulge, 0.09f, 0.03f), _paint);
        }
    }

    // --- Boot.
    private void BuildTrunk()
    {
        switch (_p.Trunk)
        {
            case TrunkKind.BootLid:
                BootLid();
                break;
            case TrunkKind.Hatch:
                Hatch();
                break;
            default:
                Tailgate();
                break;
        }
    }

    private void BootLid()
    {
        float start = _p.LidStart > 0f ? _p.LidStart : _p.CabinRear + 0.03f;
        List<Vector2> path = _s.BodyRun(_s.DeckCorner, _s.TailCorner + 1);
        // The run goes back over the deck, round the tail and down the rear face. This cut drops
        // what lies ahead of the lid's start, and the next one what hangs lower than LidWrap below
        // the tail. TailLampTop puts the lamps 0.03 under that edge.
        path = Outline.ClipLine(path, new Vector2(_s.Z(start), 0f), -Vector2.UnitX);
        path = Outline.ClipLine(path, new Vector2(0f, _s.Tail.Y - _p.LidWrap), Vector2.UnitY);
        float hw = _s.HalfWidth - _p.BodyBevel - 0.02f - _p.LidInset;
        Vector2 hinge = Outline.Offset(path, LidOuter)[0];
        SceneObject pivot = Node(VehicleParts.Trunk, _body, V(0f, hinge.Y, hinge.X));
        SceneObject panel = Part("Painel", pivot, Shapes.Strip(path, LidInner, LidOuter, hw), _paint);
        Part("Bagagem", _interior, Shapes.Strip(path, 0.0015f, 0.005f, hw - 0.02f), _shadow);
        if (_p.Stripes) Stripes(panel, Outline.Band(path, LidOuter, LidOuter + 0.003f));
        float edgeZ = _s.Tail.X + 0.02f;
        var edge = new Vector2(edgeZ, Outline.TopAt(Outline.Band(path, 0f, LidOuter), edgeZ));
        BuildSpoiler(panel, edge, hw);
    }

    /// <summary>The spoiler rides on the boot lid, so it lifts with it.</summary>
    private void BuildSpoiler(SceneObject lid, Vector2 edge, float hw)
    {
        // Sunk 0.005 into the lid's skin, so that no gap shows under the spoiler or its stands.
        float y = edge.Y - 0.005f, tail = _s.Tail.Y;
        switch (_p.Spoiler)
        {
            case SpoilerKind.Lip:
            case SpoilerKind.Ducktail:
                bool lip = _p.Spoiler == SpoilerKind.Lip;
                float run = lip ? 0.14f : 0.32f, rise = _s.SpoilerTop - LidOuter;
                // LidOuter cancels out, which puts the peak at tail + SpoilerTop, 0.076 above the
                // tail for a lip. BodyShape.Height adds the same figure.
                var wedge = Outline.Round(new Corner[] { new(edge.X + run, y), new(edge.X - 0.01f, y), new(edge.X, tail + LidOuter + rise, 0.02f) }, out _);
                Part("Aerofolio", lid, Shapes.Prism(wedge, hw, 0.01f), _paint);
                break;
            case SpoilerKind.Wing:
            case SpoilerKind.BigWing:
                bool big = _p.Spoiler == SpoilerKind.BigWing;
                float top = tail + _s.SpoilerTop, chord = big ? 0.36f : 0.28f, thick = 0.04f;
                float z0 = edge.X + 0.02f, z1 = z0 + chord;
                var blade = Outline.Round(new Corner[] { new(z1, top - thick - 0.02f, 0.02f), new(z1, top - 0.01f, 0.02f), new(z0, top, 0.01f), new(z0, top - thick, 0.01f) }, out _);
                SceneObject wing = Part("Aerofolio", lid, Shapes.Prism(blade, _s.HalfWidth - 0.1f, 0.012f), _plastic);
                float standTop = top - thick / 2f, zMid = (z0 + z1) / 2f;
                foreach (float side in Sides)
                {
                    Box("Suporte", wing, V(side * (_s.HalfWidth - 0.5f), (y + standTop) / 2f, zMid), V(0.03f, standTop - y, 0.09f), _plastic);
                    float fin = big ? 0.14f : 0.1f;
                    Box("Deriva", wing, V(side * (_s.HalfWidth - 0.1f), top - fin / 2f, zMid), V(0.012f, fin, chord + 0.06f), big ? _paint : _plastic);
                }
                break;
        }
    }

    private void Hatch()
    {
        // Corner 3 is the roof's rear edge, so the first point of this run is where its rounding
        // ends and the straight rear window begins.
        Vector2 top = _s.CabinRun(3, 4)[0], sill = _s.Tail;
        var path = new List<Vector2>
        {
            top, sill,
            BodyShape.AtHeight(_s.Tail, _s.RearFace, sill.Y - 0.05f),
            BodyShape.AtHeight(_s.Tail, _s.RearFace, _s.BumperTop + 0.03f),
        };
        float Upper(float y) => _s.CabinHalfWidth(y) - _p.CabinBevel - 0.01f;
        // The tail lamps' inner edge is at HalfWidth - BodyBevel - 0.02 - TailLampWidth, so the
        // lower part of the hatch passes between them with 0.02 to spare a side.
        float lower = _s.HalfWidth - _p.BodyBevel - 0.04f - _p.TailLampWidth;
        // One half width for each point of the path, in the same order. A point added to the path
        // needs its width here.
        float[] widths = { Upper(top.Y), Upper(sill.Y), lower, lower };
        const float outer = 0.03f;
        Vector2 hinge = Outline.Offset(path, outer)[0];
        SceneObject pivot = Node(VehicleParts.Trunk, _body, V(0f, hinge.Y, hinge.X));
        SceneObject panel = Part("Painel", pivot, Shapes.Strip(path, LidInner, outer, widths), _paint);
        Part("Bagagem", _interior, Shapes.Strip(path, 0.0015f, 0.005f, widths.Select(w => w - 0.02f).ToArray()), _shadow);

        Vector2 down = Vector2.Normalize(sill - top);
        Vector2 g0 = top + down * 0.05f;
        Vector2 g1 = _p.RearGlassHeight > 0f ? BodyShape.AtHeight(top, sill, top.Y - _p.RearGlassHeight) : sill - down * 0.06f;
        Vector3[] pane = FaceQuad(top, sill, g0.Y, WindowHalfWidth(g0.Y), g1.Y, WindowHalfWidth(g1.Y));
        Vector3 n = FaceNormal(top, sill);
        // Attached to the panel, unlike the layer Backing makes, so it lifts with the hatch. It
        // ends at 0.0308, and the glass, lifted by 0.026, starts at 0.031.
        Part("FundoVidro", panel, Shapes.Plate(pane, n, outer + 0.0002f, outer + 0.0008f), _shadow);
        Glass("Vidro", panel, pane, n, outer - 0.004f);
    }

    private void Tailgate()
    {
        float half = _p.Length / 2f;
        float y0, y1, outside, hw;
        if (_s.HasBed)
        {
            (y0, y1, outside, hw) = (_p.BedFloor, _s.BeltRear - 0.01f, -half + 0.005f, _s.HalfWidth - BodyShape.BedWall - 0.006f);
        }
        else
        {
            y0 = _s.BumperTop + 0.04f;
            y1 = _s.Tail.Y - 0.03f;
            // The panel is upright while the rear face may lean, so its depth is taken at its
            // lower edge. Being 0.04 thick, it leaves 0.004 between its inner side and the face
            // there.
            outside = BodyShape.AtHeight(_s.Tail, _s.RearFace, y0).X - 0.036f;
            hw = _s.HalfWidth - _p.BodyBevel - 0.04f - _p.TailLampWidth;
            Part("Bagagem", _interior, Shapes.Plate(FaceQuad(_s.Tail, _s.RearFace, y0 + 0.01f, hw - 0.02f, y1 - 0.01f, hw - 0.02f),
                FaceNormal(_s.Tail, _s.RearFace), 0.0015f, 0.004f), _shadow);
        }
        float inside = outside + 0.04f;
        var side = Outline.Round(new Corner[] { new(inside, y0, 0.01f), new(inside, y1, 0.01f), new(outside, y1, 0.01f), new(outside, y0, 0.01f) }, out _);
        // The pivot is on the lower edge, so the tailgate folds down, where the boot lid and the
        // hatch lift from their upper front edge.
        SceneObject pivot = Node(VehicleParts.Trunk, _body, V(0f, y0, outside));
        Part("Painel", pivot, Shapes.Prism(side, hw, 0.01f), _paint);
    }
}
