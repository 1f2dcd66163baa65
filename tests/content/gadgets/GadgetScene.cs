using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Gadgets;

/// <summary>
/// A driving scene as the garage sets one up: the gadget panels on the driving interface and
/// equipped drivable vehicles that wait inactive until one is started.
/// </summary>
internal sealed class GadgetScene
{
    private GadgetScene(TestWorld test) => Test = test;

    public TestWorld Test { get; }
    public World World => Test.World;
    public SceneObject Panels { get; private set; } = null!;
    public SceneObject[] Vehicles { get; private set; } = Array.Empty<SceneObject>();

    public static GadgetScene Load(TestWorld test, params int[] numbers) => Load(test, _ => { }, numbers);

    /// <summary>As <see cref="Load(TestWorld, int[])"/>, with <paramref name="prepare"/> run on each vehicle before it is equipped.</summary>
    public static GadgetScene Load(TestWorld test, Action<SceneObject> prepare, params int[] numbers)
    {
        var scene = new GadgetScene(test);
        test.Load("Cidade", world =>
        {
            SceneObject canvas = UiFactory.Canvas(world);
            SceneObject driving = UiFactory.Group(world, canvas, "InterfaceDirecao", UiFactory.TopLeft, Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
            scene.Panels = GadgetKit.BuildPanels(world, driving);
            scene.Vehicles = numbers.Select((number, i) =>
            {
                SceneObject vehicle = VehicleModels.Build(world, number);
                vehicle.Name = "Dirigivel" + number;
                vehicle.Transform.Position = new Vector3(8f * i, 0f, 0f);
                vehicle.SetActive(false);
                prepare(vehicle);
                GadgetKit.Equip(world, vehicle, number, scene.Panels);
                return vehicle;
            }).ToArray();
        });
        return scene;
    }

    /// <summary>Brings vehicle <paramref name="index"/> out, as the drive button does, and runs the frame in which its scripts start.</summary>
    public SceneObject Start(int index)
    {
        Vehicles[index].SetActive(true);
        Test.Frame();
        return Vehicles[index];
    }

    public T Widget<T>(string name) where T : Component =>
        Panels.GetComponentsInChildren<T>(includeInactive: true).Single(w => w.SceneObject.Name == name);

    /// <summary>Presses a button of the column, opening the folded column first as a player would.</summary>
    public void Click(string button)
    {
        UiButton pressed = Widget<UiButton>(button);
        if (!pressed.Enabled) Widget<UiButton>(GadgetKit.ToggleName).Click();
        pressed.Click();
    }

    public bool IsFolded => !Widget<UiButton>("PORTAESQUERDO").Enabled;

    public static Transform Body(SceneObject vehicle) => vehicle.Transform.FindChild(VehicleParts.Body)!;

    public static Transform Part(SceneObject vehicle, string part) =>
        vehicle.Transform.FindChild(part) ?? Body(vehicle).FindChild(part) ?? throw new Xunit.Sdk.XunitException($"no part \"{part}\"");

    public static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * Rotations.Rad2Deg;

    /// <summary>The lowest point, above the road, of everything drawn under <paramref name="t"/>.</summary>
    public static float Lowest(Transform t) => Points(t).Min(p => p.Y);

    /// <summary>The corners of everything drawn under <paramref name="t"/>, in <paramref name="frame"/>'s space (the world's when null).</summary>
    public static Vector3[] Points(Transform t, Transform? frame = null)
    {
        Matrix4x4 toFrame = Matrix4x4.Identity;
        if (frame != null) Matrix4x4.Invert(frame.WorldMatrix, out toFrame);
        var points = new List<Vector3>();
        foreach (MeshRenderer r in t.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            IEnumerable<Vector3> corners = r.Mesh.Shape == MeshShape.Custom
                ? r.Mesh.Vertices
                : Enumerable.Range(0, 8).Select(i => new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
            Matrix4x4 m = r.Transform.WorldMatrix * toFrame;
            points.AddRange(corners.Select(p => Vector3.Transform(p, m)));
        }
        return points.ToArray();
    }
}
