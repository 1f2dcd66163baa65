/*
 * Builds each vehicle in the catalogue by number and checks the resulting tree, geometry and
 * materials against the names in VehicleParts and the measurements in VehicleInfo. The theories
 * take their numbers from one shared source and build into a new world each time, so a part
 * rotated in one case cannot disturb another. Lookups go through a helper that throws on a missing
 * child, then the renderers below it are reduced to world-space bounds, a centre or single
 * triangles, which the assertions compare. The soft shadow is filtered out of those measurements
 * and has a test of its own. The facts at the end cover the catalogue as a whole: prices, names,
 * sizes, the store's count and rejected numbers.
 */
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content.Tests;

public class VehicleModelsTests
{
    /// <summary>
    /// One row per number from 0 to Count - 1, so a vehicle added to the catalogue is covered
    /// without touching the tests.
    /// </summary>
    public static IEnumerable<object[]> Numbers => Enumerable.Range(0, VehicleModels.Count).Select(n => new object[] { n });

    private static readonly string[] BodyParts =
        new[] { VehicleParts.Cabin, VehicleParts.Windows }.Concat(VehicleParts.Lamps).Concat(VehicleParts.OpeningParts).ToArray();

    [Theory]
    [MemberData(nameof(Numbers))]
    public void TheTreeHasEveryPartTheScriptsLookUp(int number)
    {
        World world = NewWorld();
        // Built under a parent here, while the other tests leave it out, so that the link to the
        // parent can be checked too.
        SceneObject parent = world.CreateObject("Vitrine");
        SceneObject root = VehicleModels.Build(world, number, parent);

        Assert.Equal($"Veiculo{number}", root.Name);
        Assert.Same(parent.Transform, root.Transform.Parent);
        Transform body = Child(root.Transform, VehicleParts.Body);
        // Child throws when the name is missing, so the bare call is the assertion.
        foreach (string name in BodyParts) Child(body, name);
        foreach (string name in VehicleParts.Wheels) Child(root.Transform, name);
        foreach (string name in VehicleParts.Lamps) Assert.NotEmpty(Renderers(Child(body, name)));
        foreach (string signal in new[] { VehicleParts.SignalLeft, VehicleParts.SignalRight })
        {
            Assert.NotEmpty(Renderers(Child(Child(body, signal), VehicleParts.SignalFront)));
            Assert.NotEmpty(Renderers(Child(Child(body, signal), VehicleParts.SignalRear)));
        }
        // The suspension moves the body and not the wheels, so nothing else may hang outside it.
        Transform[] holders = VehicleParts.Wheels.Select(w => Child(root.Transform, w)).Append(body).ToArray();
        // IsUnder accepts the holder itself, so a renderer sitting directly on the body or on a
        // wheel passes. The shadow hangs from the root but is already left out by Renderers.
        Assert.All(Renderers(root.Transform), r => Assert.Contains(holders, h => IsUnder(r.Transform, h)));
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void ASoftShadowLiesOnTheRoadUnderTheWholeFootprintAndCastsNone(int number)
    {
        SceneObject root = VehicleModels.Build(NewWorld(), number);
        VehicleInfo info = VehicleModels.Info(number);
        // The shadow is told apart by the Decal flag of its first material. Single fails both when
        // there is none and when a second one appears.
        MeshRenderer shadow = Assert.Single(root.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => r.SharedMaterials[0].Decal);

        // On the road under the root, so the suspension's tilt and the wheels never move it.
        Assert.Same(root.Transform, shadow.Transform.Parent);
        Assert.False(shadow.CastShadows);
        // The vertices are taken to world space first, so the shadow's own scale and rotation
        // count in the height and reach measured below.
        Vector3[] corners = shadow.Mesh.Vertices.Select(v => Vector3.Transform(v, shadow.Transform.WorldMatrix)).ToArray();
        Assert.All(corners, c => Assert.InRange(c.Y, 0.005f, 0.06f));
        Assert.True(corners.Max(c => c.Z) - corners.Min(c => c.Z) >= info.Length, "The shadow reaches past both bumpers.");
        Assert.True(corners.Max(c => c.X) - corners.Min(c => c.X) >= info.Width, "The shadow reaches past both sides.");
        // Darkest under the middle, fading to nothing at its rim.
        Assert.Equal(0f, shadow.Mesh.Colors!.Min(c => c.A));
        Assert.True(shadow.Mesh.Colors!.Max(c => c.A) > 0.4f);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void TheVehicleStandsOnTheRoadWithTheSizeItsInfoGives(int number)
    {
        SceneObject root = VehicleModels.Build(NewWorld(), number);
        VehicleInfo info = VehicleModels.Info(number);
        Transform body = Child(root.Transform, VehicleParts.Body);

        // The checks below depend on the order of VehicleParts.Wheels: 0 and 1 are the left and
        // right of one axle, and 2 is on the axle behind. Reordering those names breaks them even
        // if the model is unchanged.
        Vector3[] hubs = VehicleParts.Wheels.Select(w => Child(root.Transform, w).Position).ToArray();
        foreach (string name in VehicleParts.Wheels)
        {
            Transform wheel = Child(root.Transform, name);
            Assert.Equal(info.WheelRadius, wheel.Position.Y, 0.01f);
            // A hub at radius height is not enough: the drawn wheel must also reach down to the
            // road, at Y = 0.
            Assert.Equal(0f, Bounds(Renderers(wheel)).Min.Y, 0.01f);
        }
        Assert.Equal(info.WheelBase, hubs[0].Z - hubs[2].Z, 0.01f);
        Assert.Equal(info.Track, hubs[0].X - hubs[1].X, 0.01f);
        Assert.True(hubs[0].X > 0f, "The left wheels are on +X.");

        (Vector3 min, Vector3 max) = Bounds(Renderers(root.Transform));
        Assert.Equal(0f, min.Y, 0.01f);
        Assert.Equal(info.Length, max.Z - min.Z, 0.02f);
        Assert.Equal(info.Height, max.Y, 0.02f);
        // The root lies at the middle of the footprint, so the extremes on each axis must cancel
        // out.
        Assert.Equal(0f, (min.X + max.X) / 2f, 0.01f);
        Assert.Equal(0f, (min.Z + max.Z) / 2f, 0.01f);
        (Vector3 bodyMin, Vector3 bodyMax) = Bounds(Renderers(body));
        Assert.True(bodyMin.Y > 0.03f, "The body clears the road.");
        Assert.True(bodyMax.X - bodyMin.X >= info.Width, "The body is at least as wide as its info says.");
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void OpeningPartsSwingOutOfTheBody(int number)
    {
        SceneObject root = VehicleModels.Build(NewWorld(), number);
        VehicleInfo info = VehicleModels.Info(number);
        Transform body = Child(root.Transform, VehicleParts.Body);
        Transform[] pivots = VehicleParts.OpeningParts.Select(p => Child(body, p)).ToArray();
        // Only what stays put when everything opens: body renderers under none of the pivots.
        MeshRenderer[] fixedParts = Renderers(body).Where(r => !pivots.Any(p => IsUnder(r.Transform, p))).ToArray();

        foreach (string part in VehicleParts.OpeningParts)
        {
            Transform pivot = Child(body, part);
            // The closed centre is taken before the pivot turns, and the rotation is undone after
            // the open one. Each part is therefore measured with the others shut.
            Vector3 closed = Centre(Renderers(pivot));
            pivot.LocalRotation = Rotations.Euler(info.OpenRotation(part));
            Vector3 open = Centre(Renderers(pivot));
            pivot.LocalRotation = Quaternion.Identity;

            Assert.True(Vector3.Distance(open, closed) > 0.1f, $"{part} hardly moves.");
            Assert.DoesNotContain(fixedParts, r => Contains(r, open));
            if (VehicleParts.Doors.Contains(part))
            {
                // Left is +X, so multiplying by the side lets one comparison serve both. A right
                // door going from X = -0.8 to -1.2 gives (-0.4) * -1 = 0.4, which is outward.
                float side = part is VehicleParts.DoorLeft or VehicleParts.RearDoorLeft ? 1f : -1f;
                Assert.True(closed.X * side > 0f, $"{part} is on the wrong side.");
                Assert.True((open.X - closed.X) * side > 0.05f, $"{part} does not swing out.");
            }
            else if (part == VehicleParts.Trunk && info.Trunk == TrunkKind.Tailgate)
            {
                // The front faces +Z, so moving out behind means a smaller Z.
                Assert.True(open.Z < closed.Z - 0.1f, "The tailgate does not drop out behind.");
            }
            else
            {
                Assert.True(open.Y > closed.Y + 0.05f, $"{part} does not lift.");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void EveryLampHasMaterialsNoOtherPartShares(int number)
    {
        SceneObject root = VehicleModels.Build(NewWorld(), number);
        Transform body = Child(root.Transform, VehicleParts.Body);
        MeshRenderer[] all = Renderers(root.Transform);
        foreach (string lamp in VehicleParts.Lamps)
        {
            MeshRenderer[] own = Renderers(Child(body, lamp));
            Material[] materials = own.SelectMany(r => r.SharedMaterials).ToArray();
            // Lamps start unlit. Emission belongs to the material, so a part sharing one would
            // glow along with the lamp.
            Assert.All(materials, m => Assert.Equal(Color.Black, m.Emission));
            Assert.DoesNotContain(all.Except(own), r => r.SharedMaterials.Any(m => materials.Contains(m)));
        }
        // The check above compares a lamp with the parts outside it. This one looks inside a
        // signal, where front and rear must not share the front's first material.
        foreach (string signal in new[] { VehicleParts.SignalLeft, VehicleParts.SignalRight })
        {
            Material front = Renderers(Child(Child(body, signal), VehicleParts.SignalFront))[0].SharedMaterials[0];
            Assert.DoesNotContain(Renderers(Child(Child(body, signal), VehicleParts.SignalRear)), r => r.SharedMaterials.Contains(front));
        }
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void CustomMeshesAreClosedSolidsFacingOutward(int number)
    {
        SceneObject root = VehicleModels.Build(NewWorld(), number);
        Mesh[] meshes = Renderers(root.Transform).Select(r => r.Mesh).Where(m => m.Shape == MeshShape.Custom).ToArray();

        // Triangles are counted per renderer, so a mesh drawn by two renderers counts twice.
        Assert.InRange(meshes.Sum(m => m.Indices.Length / 3), 300, 2500);
        foreach (Mesh mesh in meshes)
        {
            // Keyed by the positions of a directed edge, not by vertex indices, so faces that
            // duplicate vertices to get hard edges still meet. The positions must match exactly.
            var edges = new Dictionary<(Vector3, Vector3), int>();
            float volume = 0f;
            foreach ((Vector3 a, Vector3 b, Vector3 c, int first) in Triangles(mesh))
            {
                Vector3 cross = Vector3.Cross(b - a, c - a);
                // The cross product's length is twice the triangle's area. Slivers near zero have
                // no usable direction and skip the normal check, but still count for volume and
                // edges.
                if (cross.Length() > 1e-6f)
                    Assert.True(Vector3.Dot(Vector3.Normalize(cross), mesh.Normals[mesh.Indices[first]]) > 0.99f, $"{mesh.Name}: a normal disagrees with its triangle.");
                // Signed volume of the tetrahedron between the triangle and the mesh's origin.
                // With corners (1,0,0), (0,1,0) and (0,0,1) it is 1/6, and reversing the winding
                // makes it -1/6. Over a closed mesh the sum is the enclosed volume, positive when
                // the faces look outward.
                volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
                foreach ((Vector3 from, Vector3 to) in new[] { (a, b), (b, c), (c, a) })
                    edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
            }
            Assert.True(volume > 0f, $"{mesh.Name} is wound inside out.");
            // In a closed solid, neighbouring triangles run along their common edge in opposite
            // directions. At a hole, an edge is used once one way and zero times the other.
            Assert.All(edges, e => Assert.Equal(e.Value, edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1))));
        }
    }

    [Fact]
    public void TheShowroomRisesFromAFreeCarAndNoTwoVehiclesAreTheSameSize()
    {
        VehicleInfo[] infos = Enumerable.Range(0, VehicleModels.Count).Select(VehicleModels.Info).ToArray();

        Assert.Equal(0f, infos[0].Price);
        // Zipping the list with itself shifted by one pairs each vehicle with the next, so prices
        // must rise strictly.
        Assert.All(infos.Zip(infos.Skip(1)), pair => Assert.True(pair.Second.Price > pair.First.Price, $"{pair.Second.Name} is not dearer than {pair.First.Name}."));
        Assert.Equal(infos.Length, infos.Select(i => i.Name).Distinct().Count());
        Assert.Equal(Enumerable.Range(0, VehicleModels.Count), infos.Select(i => i.Number));
        for (int i = 0; i < infos.Length; i++)
        {
            for (int j = i + 1; j < infos.Length; j++)
            {
                VehicleInfo a = infos[i], b = infos[j];
                // The largest of the three differences decides, so one dimension is enough: 0.02,
                // -0.06 and 0.01 give 0.06 and pass.
                float difference = new[] { a.Length - b.Length, a.Width - b.Width, a.Height - b.Height }.Max(MathF.Abs);
                Assert.True(difference >= 0.05f, $"{a.Name} and {b.Name} are the same size.");
            }
        }
    }

    [Fact]
    public void TheStoreKeepsTheOwnershipOfEveryVehicleTheCatalogueHolds()
    {
        GameContent.Boot(NewWorld());

        Assert.Equal(VehicleModels.Count, Game.DataGame.LoadedVehicles);
    }

    [Fact]
    public void NumbersOutsideTheShowroomAreRejected()
    {
        // The nearest invalid number on each side of the range 0 to Count - 1.
        foreach (int number in new[] { -1, VehicleModels.Count })
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => VehicleModels.Build(NewWorld(), number));
            Assert.Throws<ArgumentOutOfRangeException>(() => VehicleModels.Info(number));
        }
    }

    // --- Helpers.
    private static World NewWorld() => new(new Log { WriteToConsole = false }, seed: 1);

    private static Transform Child(Transform parent, string name) =>
        parent.FindChild(name) ?? throw new Xunit.Sdk.XunitException($"\"{parent.SceneObject.Name}\" has no child \"{name}\".");

    /// <summary>The vehicle's own parts: the soft shadow laid on the road under it is no part of its body.</summary>
    private static MeshRenderer[] Renderers(Transform t) =>
        t.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => !r.SharedMaterials[0].Decal).ToArray();

    /// <summary>
    /// Climbs from the transform itself up to the root, so a transform counts as being under
    /// itself.
    /// </summary>
    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (Transform? p = t; p != null; p = p.Parent)
        {
            if (p == ancestor) return true;
        }
        return false;
    }

    /// <summary>
    /// Each of the three bits of i picks a side on one axis: i = 5, binary 101, gives (0.5, -0.5,
    /// 0.5).
    /// </summary>
    private static readonly Vector3[] UnitBoxCorners =
        Enumerable.Range(0, 8).Select(i => new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f)).ToArray();

    /// <summary>World-space points bounding what the renderer draws (the primitives fit their unit box).</summary>
    private static IEnumerable<Vector3> WorldPoints(MeshRenderer r)
    {
        Matrix4x4 m = r.Transform.WorldMatrix;
        IEnumerable<Vector3> local = r.Mesh.Shape == MeshShape.Custom ? r.Mesh.Vertices : UnitBoxCorners;
        return local.Select(p => Vector3.Transform(p, m));
    }

    /// <summary>
    /// With no renderers the result stays inverted, min above max, so callers that need real bounds
    /// must pass at least one.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Bounds(IEnumerable<MeshRenderer> renderers)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in renderers.SelectMany(WorldPoints))
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>
    /// The middle of the bounding box, not the mean of the vertices, so finely meshed detail does
    /// not pull it to one side.
    /// </summary>
    private static Vector3 Centre(IEnumerable<MeshRenderer> renderers)
    {
        (Vector3 min, Vector3 max) = Bounds(renderers);
        return (min + max) / 2f;
    }

    /// <summary>
    /// First is the position in Indices where the triangle starts, which lets a caller find the
    /// normal of corner A. The index count must be a multiple of three.
    /// </summary>
    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C, int First)> Triangles(Mesh mesh)
    {
        for (int i = 0; i < mesh.Indices.Length; i += 3)
            yield return (mesh.Vertices[mesh.Indices[i]], mesh.Vertices[mesh.Indices[i + 1]], mesh.Vertices[mesh.Indices[i + 2]], i);
    }

    /// <summary>Whether a world point lies inside the solid the renderer draws.</summary>
    private static bool Contains(MeshRenderer r, Vector3 world)
    {
        // In local space the primitives have unit size whatever their scale: 0.25 below is the
        // radius 0.5 squared. For custom meshes a ray leaving a closed solid crosses its surface
        // an odd number of times from inside and an even number from outside.
        Vector3 p = r.Transform.InverseTransformPoint(world);
        return r.Mesh.Shape switch
        {
            MeshShape.Cube => MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Y) <= 0.5f && MathF.Abs(p.Z) <= 0.5f,
            MeshShape.Cylinder => p.X * p.X + p.Z * p.Z <= 0.25f && MathF.Abs(p.Y) <= 0.5f,
            MeshShape.Sphere => p.LengthSquared() <= 0.25f,
            MeshShape.Custom => Triangles(r.Mesh).Count(t => RayHits(p, t.A, t.B, t.C)) % 2 == 1,
            _ => false,
        };
    }

    /// <summary>Whether a ray from <paramref name="origin"/> in a fixed skew direction crosses the triangle.</summary>
    private static bool RayHits(Vector3 origin, Vector3 a, Vector3 b, Vector3 c)
    {
        // The skew keeps the ray off the main axes, where it could run along flat faces or strike
        // shared edges and spoil the count.
        Vector3 dir = Vector3.Normalize(new Vector3(0.31f, 0.87f, 0.23f));
        Vector3 e1 = b - a, e2 = c - a, h = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, h);
        // Near zero the ray is parallel to the triangle, or the triangle has no area. It counts as
        // a miss, which also avoids dividing by zero.
        if (MathF.Abs(det) < 1e-12f) return false;
        Vector3 s = origin - a;
        float u = Vector3.Dot(s, h) / det;
        if (u < 0f || u > 1f) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) / det;
        // u and v are the shares of e1 and e2 at the crossing. Both can be in range and still
        // miss: 0.7 and 0.5 add up to 1.2, beyond the edge from b to c.
        if (v < 0f || u + v > 1f) return false;
        // The distance along the ray must be positive, because crossings behind the origin would
        // upset the odd and even count.
        return Vector3.Dot(e2, q) / det > 0f;
    }
}
