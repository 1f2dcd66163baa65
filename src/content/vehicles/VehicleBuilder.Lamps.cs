/*
 * Adds the grille and the vehicle's lamps, placing them on the sloping front and rear faces that
 * _s describes. BuildLamps works out how far outward the lamps may reach, then builds the
 * headlights first, because their inner edge sets the grille's width. The tail lights and the
 * brake light of an open car without a roll bar share TailLampTop, so they start at the same
 * height. Lamps take their object names from VehicleParts.
 */
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

internal sealed partial class VehicleBuilder
{
    private static readonly Color HeadlightLens = new(0.92f, 0.93f, 0.88f);
    private static readonly Color TailLens = new(0.6f, 0.05f, 0.06f);
    private static readonly Color BrakeLens = new(0.7f, 0.04f, 0.05f);
    private static readonly Color SignalLens = new(0.98f, 0.55f, 0.08f);

    /// <summary>Lamps get a material each, so scripts light one by its emission without lighting the others.</summary>
    private static Material Lens(string name, Color color) => new(name, color);

    private void BuildLamps()
    {
        float outer = _s.HalfWidth - _p.BodyBevel - 0.02f;
        float inner = BuildHeadlights(outer);
        float top = _s.Nose.Y - _p.NoseRound * 0.6f - 0.02f;
        float y0 = _s.BumperTop + 0.015f, y1 = top - 0.01f;
        // No grille fits in a strip of 0.05 or less. A nose at 0.7 with a rounding of 0.1 gives
        // top = 0.62; with the bumper top at 0.51 the strip runs from 0.525 to 0.61 and is built.
        if (y1 - y0 > 0.05f)
        {
            float gx = inner - 0.03f;
            Part("Grade", _body, Shapes.Plate(FaceQuad(_s.FrontFace, _s.Nose, y0, gx, y1, gx), FaceNormal(_s.FrontFace, _s.Nose), 0f, 0.01f),
                _p.ChromeGrille ? _chrome : _plastic);
        }
        BuildTailLights(outer);
        BuildBrakeLight();
        BuildSignals();
    }

    /// <summary>Builds the headlights on the front face and returns how far out from the middle the grille may reach.</summary>
    private float BuildHeadlights(float outer)
    {
        Vector2 a = _s.FrontFace, b = _s.Nose;
        Vector3 n = FaceNormal(a, b);
        float top = b.Y - _p.NoseRound * 0.6f - 0.02f, bottom = top - _p.HeadLampHeight, mid = (top + bottom) / 2f;
        if (_p.RoundLamps)
        {
            float d = _p.HeadLampHeight, x = outer - d / 2f - 0.01f;
            // A cylinder's axis is Y, and 90 degrees about X lays it forward. Taking off the
            // face's upward lean makes the axis match n.
            var tilt = V(90f - MathF.Atan2(n.Y, n.Z) * Rotations.Rad2Deg, 0f, 0f);
            foreach (float side in Sides)
            {
                Vector3 centre = V(side * x, mid, BodyShape.AtHeight(a, b, mid).X);
                Cylinder("AroFarol", _body, centre + n * 0.004f, V(d + 0.03f, 0.016f, d + 0.03f), _chrome, tilt);
                Cylinder(side > 0f ? VehicleParts.HeadlightLeft : VehicleParts.HeadlightRight, _body, centre + n * 0.01f, V(d, 0.02f, d), Lens("Farol", HeadlightLens), tilt);
            }
            // Clears the chrome ring by 0.005: with outer = 0.8 and d = 0.2 the lamp is centred at
            // 0.69, the ring ends at 0.575 and this returns 0.57.
            return outer - d - 0.03f;
        }
        float inner = outer - _p.HeadLampWidth;
        foreach (float side in Sides)
        {
            Vector3[] quad = SideQuad(a, b, side, inner, outer, top, bottom);
            Part(side > 0f ? VehicleParts.HeadlightLeft : VehicleParts.HeadlightRight, _body, Shapes.Plate(quad, n, 0f, 0.014f), Lens("Farol", HeadlightLens));
        }
        return inner;
    }

    /// <summary>A quad on the face a–b between two heights and two distances from the middle, on one side.</summary>
    private static Vector3[] SideQuad(Vector2 a, Vector2 b, float side, float inner, float outer, float top, float bottom)
    {
        float zt = BodyShape.AtHeight(a, b, top).X, zb = BodyShape.AtHeight(a, b, bottom).X;
        return new[] { V(side * outer, top, zt), V(side * inner, top, zt), V(side * inner, bottom, zb), V(side * outer, bottom, zb) };
    }

    private void BuildTailLights(float outer)
    {
        foreach (float side in Sides)
        {
            string name = side > 0f ? VehicleParts.TailLightLeft : VehicleParts.TailLightRight;
            if (_s.HasBed)
            {
                // On a vehicle with a bed the lamps sit on the rear ends of the side walls, so z
                // has to match the back value in BuildBed. The wall's thickness sets their width,
                // and TailLampWidth is not used.
                float z = -_p.Length / 2f + 0.012f, top = _s.BeltRear - 0.05f, bottom = top - _p.TailLampHeight;
                float x0 = _s.HalfWidth - BodyShape.BedWall + 0.005f, x1 = _s.HalfWidth - 0.005f;
                Vector3[] quad = { V(side * x1, top, z), V(side * x0, top, z), V(side * x0, bottom, z), V(side * x1, bottom, z) };
                Part(name, _body, Shapes.Plate(quad, -Vector3.UnitZ, 0f, 0.008f), Lens("Lanterna", TailLens));
                continue;
            }
            Vector3[] face = SideQuad(_s.Tail, _s.RearFace, side, outer - _p.TailLampWidth, outer, TailLampTop, TailLampTop - _p.TailLampHeight);
            Part(name, _body, Shapes.Plate(face, FaceNormal(_s.Tail, _s.RearFace), 0f, 0.014f), Lens("Lanterna", TailLens));
        }
    }

    /// <summary>Rear lamps sit below the boot lid's wrap, or beside the hatch or tailgate.</summary>
    private float TailLampTop => _p.Trunk switch
    {
        TrunkKind.BootLid => _s.Tail.Y - _p.LidWrap - 0.03f,
        TrunkKind.Hatch => _s.Tail.Y - 0.08f,
        _ => _s.Tail.Y - 0.06f,
    };

    private void BuildBrakeLight()
    {
        Material lens = Lens("LuzFreio", BrakeLens);
        if (_s.Cabin != null)
        {
            float z = _s.BrakeLightZ, h = BodyShape.BrakeLightHeight;
            // BrakeLightTop is 0.022 above the roof and the lamp 0.03 high, so its foot is sunk
            // 0.008 into the roof.
            Box(VehicleParts.BrakeLight, _body, V(0f, _s.BrakeLightTop - h / 2f, z), V(0.32f, h, 0.07f), lens);
        }
        else if (_p.RollBar)
        {
            // The bar is 0.06 thick, so its rear face is 0.03 behind RollBarZ. The lamp's front is
            // at 0.029, just touching it.
            Box(VehicleParts.BrakeLight, _body, V(0f, _s.RollBarTop, RollBarZ - 0.035f), V(0.3f, 0.035f, 0.012f), lens);
        }
        else
        {
            float top = TailLampTop;
            Vector3[] quad = FaceQuad(_s.Tail, _s.RearFace, top, 0.14f, top - _p.TailLampHeight * 0.6f, 0.14f);
            Part(VehicleParts.BrakeLight, _body, Shapes.Plate(quad, FaceNormal(_s.Tail, _s.RearFace), 0f, 0.014f), lens);
        }
    }

    /// <summary>Turn signals at the bumper corners, front and rear lamp under one object per side.</summary>
    private void BuildSignals()
    {
        // The bumper's edge is rounded by 0.04, so starting 0.05 below its top keeps the lamp on
        // the flat face.
        float half = _p.Length / 2f, top = _s.BumperTop - 0.05f, bottom = top - 0.045f;
        float x0 = _s.HalfWidth - 0.22f, x1 = _s.HalfWidth - 0.1f;
        foreach (float side in Sides)
        {
            SceneObject signal = Node(side > 0f ? VehicleParts.SignalLeft : VehicleParts.SignalRight, _body, V(side * (x0 + x1) / 2f, (top + bottom) / 2f, 0f));
            foreach ((string name, float z) in new[] { (VehicleParts.SignalFront, half), (VehicleParts.SignalRear, -half) })
            {
                Vector3[] quad = { V(side * x1, top, z), V(side * x0, top, z), V(side * x0, bottom, z), V(side * x1, bottom, z) };
                // Lens is called inside both loops, so front and rear lamps have separate
                // materials although they share a parent.
                Part(name, signal, Shapes.Plate(quad, V(0f, 0f, MathF.Sign(z)), -0.004f, 0.004f), Lens("Seta", SignalLens));
            }
        }
    }
}
