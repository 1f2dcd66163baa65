using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests;

/// <summary>
/// A skin pressed on the skin panel while driving: it must dress the whole painted shell of the
/// player's vehicle, whichever of the sixteen it is, and nothing that is not painted.
/// </summary>
public sealed class VehicleSkinTests : IDisposable
{
    private readonly TestWorld _t = new(withStore: false);

    public static IEnumerable<object[]> Numbers => Enumerable.Range(0, VehicleModels.Count).Select(n => new object[] { n });

    public void Dispose() => _t.Dispose();

    [Theory]
    [MemberData(nameof(Numbers))]
    public void TheSkinDressesEveryPaintedPanelAndNothingElse(int number)
    {
        SceneObject vehicle = LoadDriving(number);
        MeshRenderer[] all = vehicle.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        MeshRenderer[] painted = all.Where(r => IsPainted(r, VehicleModels.Info(number))).ToArray();
        Texture2D picture = ArriveSkin(vehicle);

        // The cabin and the opening panels are renderers apart from the body sides; each must count as painted.
        Transform body = vehicle.Transform.FindChild(VehicleParts.Body)!;
        foreach (string part in VehicleParts.OpeningParts)
            Assert.Contains(body.FindChild(part)!.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true), painted.Contains);
        if (body.FindChild(VehicleParts.Cabin)!.SceneObject.GetComponent<MeshRenderer>() is { } cabin) Assert.Contains(cabin, painted);
        Assert.All(painted, r => Assert.True(r.SharedMaterials.All(m => m.MainTexture == picture && m.Color == Color.White),
            $"{r.SceneObject.Name} under {r.Transform.Parent?.SceneObject.Name} keeps its paint."));
        Assert.All(all.Except(painted), r => Assert.True(r.SharedMaterials.All(m => m.MainTexture == null), $"{r.SceneObject.Name} wears the skin."));
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void ThePictureRunsOnAcrossThePanelsReadingTheRightWayRoundFromEverySide(int number)
    {
        SceneObject vehicle = LoadDriving(number);
        MeshRenderer[] painted = vehicle.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => IsPainted(r, VehicleModels.Info(number))).ToArray();

        var points = new List<(Vector3 Position, Vector3 Normal, Vector2 Uv)>();
        foreach (MeshRenderer r in painted)
        {
            Mesh mesh = r.Mesh;
            Assert.True(mesh.Uvs != null, $"{r.SceneObject.Name} has no texture coordinates.");
            Matrix4x4 m = r.Transform.WorldMatrix;
            for (int i = 0; i < mesh.Vertices.Length; i++)
                points.Add((Vector3.Transform(mesh.Vertices[i], m), Vector3.TransformNormal(mesh.Normals[i], m), mesh.Uvs![i]));
        }

        Assert.All(points, p => Assert.True(p.Uv.X is >= 0f and <= 1f && p.Uv.Y is >= 0f and <= 1f, $"{p.Uv} is off the picture."));
        // One picture over the whole vehicle: the shell reaches every edge of it.
        Assert.True(points.Min(p => p.Uv.X) < 0.05f && points.Max(p => p.Uv.X) > 0.95f && points.Min(p => p.Uv.Y) < 0.05f && points.Max(p => p.Uv.Y) > 0.95f);
        // Seen from the left the front is on the picture's left, from the right on its right; from above it is at the top.
        FrontToBack(points.Where(p => p.Normal.X > 0.9f), p => p.Uv.X, rising: true);
        FrontToBack(points.Where(p => p.Normal.X < -0.9f), p => p.Uv.X, rising: false);
        FrontToBack(points.Where(p => p.Normal.Y > 0.9f), p => p.Uv.Y, rising: true);
    }

    [Fact]
    public void AnAddressLongerThanTheFieldIsRefusedOnThePanelAndNothingIsFetched()
    {
        SceneObject vehicle = LoadDriving(0);
        UiInputField field = _t.World.Find("Endereco")!.GetComponent<UiInputField>()!;
        UiText notice = _t.World.Find(MediaPanels.SkinStatusName)!.GetComponent<UiText>()!;
        string fits = "http://127.0.0.1:9/" + new string('a', MediaPanels.MaxSkinAddress - 19);
        _t.World.Input.Click(new Vector2(30, 60));
        _t.Frame();

        // Pasted whole, one character too many: nothing of it is kept, and the panel says why.
        _t.World.Input.Type(fits + "b");
        _t.Frame();
        Assert.Equal("", field.Text);
        Assert.Equal(MediaPanels.AddressTooLong, notice.Text);
        // Typed up to the limit and on: the last key is refused, and the button fetches nothing while it stands.
        _t.World.Input.Type(fits);
        _t.Frame();
        Assert.Equal("", notice.Text);
        _t.World.Input.Type("b");
        _t.Frame();
        Assert.Equal(fits, field.Text);
        _t.World.Find("AplicarSkin")!.GetComponent<UiButton>()!.Click();
        _t.Frame();
        Assert.Equal(MediaPanels.AddressTooLong, notice.Text);
        Assert.Null(MediaPanels.BodyOf(vehicle)!.SceneObject.GetComponent<URL_texture>());

        _t.World.Input.Type("\b");
        _t.Frame();
        _t.World.Find("AplicarSkin")!.GetComponent<UiButton>()!.Click();
        _t.Frame();
        Assert.Equal(fits[..^1], MediaPanels.BodyOf(vehicle)!.SceneObject.GetComponent<URL_texture>()!.url);
    }

    /// <summary>The driving interface's skin panel and vehicle <paramref name="number"/> as the player's, driven at the origin facing +Z.</summary>
    private SceneObject LoadDriving(int number)
    {
        SceneObject vehicle = null!;
        _t.Load("Cidade", world =>
        {
            SceneObject canvas = UiFactory.Canvas(world);
            vehicle = VehicleModels.Build(world, number);
            vehicle.Tag = DrivableVehicle.PlayerTag;
            MediaPanels.BuildSkinPanel(world, canvas, Vector2.Zero, () => MediaPanels.BodyOf(world.FindWithTag(DrivableVehicle.PlayerTag)));
        });
        return vehicle;
    }

    /// <summary>Presses "Aplicar skin" and lets the picture arrive where the download puts it: the body renderer's own material.</summary>
    private Texture2D ArriveSkin(SceneObject vehicle)
    {
        _t.World.Find("AplicarSkin")!.GetComponent<UiButton>()!.Click();
        var picture = new Texture2D(4, 4);
        MediaPanels.BodyOf(vehicle)!.Material.MainTexture = picture;
        _t.Frame();
        return picture;
    }

    /// <summary>Drawn in the body's colour or, on a two-tone car, the roof's.</summary>
    private static bool IsPainted(MeshRenderer r, VehicleInfo info) =>
        r.SharedMaterials.Any(m => m.Color == info.BodyColor) || (r.SceneObject.Name == VehicleParts.Cabin && r.Mesh.Shape == MeshShape.Custom);

    private static void FrontToBack(IEnumerable<(Vector3 Position, Vector3 Normal, Vector2 Uv)> face, Func<(Vector3 Position, Vector3 Normal, Vector2 Uv), float> along, bool rising)
    {
        var ordered = face.OrderByDescending(p => p.Position.Z).ToList();
        Assert.NotEmpty(ordered);
        float front = along(ordered[0]), back = along(ordered[^1]);
        Assert.True(rising ? back > front : back < front, $"front {front}, back {back}");
    }
}
