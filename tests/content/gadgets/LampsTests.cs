/*
 * Drives the vehicle's lamps with key presses and inspects the glowing groups that its Leds
 * component holds. The first test goes through the signals, brake lights and headlights of each
 * model; the second checks the headlights' pool of light on the road against the graphics quality.
 * Both start a vehicle first, since the keys are read by its running scripts. AssertLit does the
 * lens-by-lens comparison with the help of Covers, Is and IsUnder.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Gadgets;

public sealed class LampsTests : IDisposable
{
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    public static IEnumerable<object[]> Numbers => Enumerable.Range(0, VehicleModels.Count).Select(n => new object[] { n });

    private enum Hue
    {
        Amber,
        Red,
        White,
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void TheKeysLightGlowingCopiesOverTheLenses(int number)
    {
        GadgetScene scene = GadgetScene.Load(_test, number);
        SceneObject vehicle = scene.Start(0);
        Transform body = GadgetScene.Body(vehicle);
        Leds leds = vehicle.GetComponent<Leds>()!;

        Tap("q");
        // Tap has already run one frame, so the signal is looked at on the thirtieth frame after
        // the key and must be in a lit phase then.
        _test.Frames(29);
        AssertLit(leds.LuzPiscaEsq!, body, Hue.Amber, VehicleParts.SignalLeft);
        Assert.False(leds.LuzPiscaDir!.ActiveInHierarchy);

        Tap("e");
        _test.Frames(29);
        AssertLit(leds.LuzPiscaDir!, body, Hue.Amber, VehicleParts.SignalRight);
        Assert.False(leds.LuzPiscaEsq!.ActiveInHierarchy);

        // The brake key stays down across the frame, unlike the tapped keys, because the lamp is
        // checked while the pedal is held.
        _test.World.Input.PressKey("s");
        _test.Frame();
        AssertLit(leds.LuzFreio!, body, Hue.Red, VehicleParts.BrakeLight, VehicleParts.TailLightLeft, VehicleParts.TailLightRight);
        _test.World.Input.ReleaseKey("s");

        Tap("l");
        _test.Frame();
        AssertLit(leds.LuzesNormais!, body, Hue.White, VehicleParts.HeadlightLeft, VehicleParts.HeadlightRight);
        // The glows lie over the lenses and do not replace them, so the lenses must still be
        // showing at the end.
        Assert.All(VehicleParts.Lamps.Select(l => body.FindChild(l)!), lens => Assert.True(lens.SceneObject.ActiveInHierarchy, "a lens was hidden"));
    }

    [Theory]
    [InlineData("Alto", true)]
    [InlineData("Médio", false)]
    [InlineData("Baixo", false)]
    public void TheHeadlightsThrowLightOnTheRoadAtTheHighestQualityOnly(string quality, bool pool)
    {
        _test.World.Graphics.QualityLevels = GameContent.QualityLevels;
        // The level is chosen before the scene is loaded, so the vehicle is built and started with
        // it already in force.
        _test.World.Graphics.SetQualityLevel(GameContent.QualityLevels.ToList().FindIndex(q => q.Name == quality));
        GadgetScene scene = GadgetScene.Load(_test, 0);
        SceneObject vehicle = scene.Start(0);
        MeshRenderer light = vehicle.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Single(r => r.SceneObject.Name == "FachoFarois");

        Tap("l");
        _test.Frames(2);
        Assert.Equal(pool, light.SceneObject.ActiveInHierarchy);
        if (pool)
        {
            // In the vehicle's own space the light must begin no further back than the front
            // bumper, half the length ahead of the origin less 1 cm, and lie under 5 cm high.
            Vector3 at = vehicle.Transform.InverseTransformPoint(light.Transform.Position);
            Assert.True(at.Z >= VehicleModels.Info(0).Length / 2f - 0.01f && at.Y < 0.05f, $"the light lies at {at}, not on the road ahead");
        }

        Tap("l");
        _test.Frames(2);
        Assert.False(light.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Press and release both come before the frame, so the scripts must react to the press itself
    /// and not to a key still held.
    /// </summary>
    private void Tap(string key)
    {
        _test.World.Input.PressKey(key);
        _test.World.Input.ReleaseKey(key);
        _test.Frame();
    }

    /// <summary>The group is shown, moves with the body, and has a glow of the hue over every lens of the named lamps.</summary>
    private static void AssertLit(SceneObject group, Transform body, Hue hue, params string[] lamps)
    {
        Assert.True(group.ActiveInHierarchy, $"{group.Name} is not lit");
        Assert.True(IsUnder(group.Transform, body), $"{group.Name} does not move with the body");
        MeshRenderer[] glows = group.GetComponentsInChildren<MeshRenderer>();
        // Renderers inside the group are left out, because a glow placed beneath a lamp would
        // otherwise be taken for a lens that needs a glow of its own.
        IEnumerable<MeshRenderer> lenses = lamps.SelectMany(l => body.FindChild(l)!.SceneObject.GetComponentsInChildren<MeshRenderer>())
            .Where(r => !IsUnder(r.Transform, group.Transform));
        foreach (MeshRenderer lens in lenses)
        {
            // A glow belongs to a lens when it shares its mesh and lies within a millimetre of it.
            MeshRenderer? glow = glows.FirstOrDefault(g => g.Mesh == lens.Mesh && Vector3.Distance(g.Transform.Position, lens.Transform.Position) < 1e-3f);
            Assert.True(glow != null, $"{group.Name} has no glow over {lens.SceneObject.Name}");
            Assert.True(Covers(glow!.Transform, lens.Transform), $"the glow of {lens.SceneObject.Name} does not cover it");
            Assert.True(Is(glow.SharedMaterial!.Emission, hue), $"{lens.SceneObject.Name} glows {glow.SharedMaterial.Emission}, not {hue}");
        }
    }

    /// <summary>
    /// The hues cannot overlap: amber needs green above 0.3 and red needs it below 0.15, while
    /// white asks for more than 0.7 in its weakest channel.
    /// </summary>
    private static bool Is(Color c, Hue hue) => hue switch
    {
        Hue.Amber => c.R > 0.9f && c.G is > 0.3f and < 0.8f && c.B < 0.3f,
        Hue.Red => c.R > 0.9f && c.G < 0.15f && c.B < 0.15f,
        _ => Math.Min(c.R, Math.Min(c.G, c.B)) > 0.7f,
    };

    /// <summary>Same turn, and a little larger on every axis.</summary>
    private static bool Covers(Transform glow, Transform lens)
    {
        // Scales can stand for sizes here because AssertLit has already matched the two meshes.
        Matrix4x4.Decompose(glow.WorldMatrix, out Vector3 glowScale, out Quaternion glowTurn, out _);
        Matrix4x4.Decompose(lens.WorldMatrix, out Vector3 lensScale, out Quaternion lensTurn, out _);
        return GadgetScene.Angle(glowTurn, lensTurn) < 0.1f && glowScale.X > lensScale.X && glowScale.Y > lensScale.Y && glowScale.Z > lensScale.Z;
    }

    /// <summary>
    /// Climbs the parents starting from the transform itself, so a transform counts as being under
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
}
