using System.Numerics;
using CityDrive.Game;
using CityDrive.Game.Tests;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Play;

/// <summary>
/// A player's session in the real city: the game booted as the desktop boots it, the city
/// opened, and then only what a player does — clicks on what the screen shows, keys pressed and
/// held, text typed into the focused field. Waits are bounded and fail with what they waited for.
/// </summary>
public sealed class CityPlay : IDisposable
{
    private CityPlay(TestWorld test) => Test = test;

    public TestWorld Test { get; }
    public World World => Test.World;
    public InputState Input => World.Input;

    /// <summary>The money as the game holds it.</summary>
    public static float Money => DataGame.Result;

    /// <summary>
    /// Opens the city with <paramref name="trafficVehicles"/> traffic vehicles, or as many as the
    /// game keeps by default; <paramref name="settings"/> are set before it opens.
    /// </summary>
    public static CityPlay OpenCity(int seed = 1, int? trafficVehicles = null, params (string Key, string Value)[] settings)
    {
        if (trafficVehicles is int n) settings = settings.Append((CityTraffic.VehiclesSetting, n.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        return OpenScene(CidadeScene.Name, seed, settings);
    }

    /// <summary>Boots the game and opens <paramref name="scene"/>, with <paramref name="settings"/> set first.</summary>
    public static CityPlay OpenScene(string scene, int seed = 1, params (string Key, string Value)[] settings)
    {
        StaticState.Reset();
        var test = new TestWorld(seed);
        GameContent.Boot(test.World);
        foreach ((string key, string value) in settings) test.World.Settings.Set(key, value);
        test.World.Scenes.LoadScene(scene);
        var play = new CityPlay(test);
        play.FramesUntil(() => test.World.Scenes.CurrentScene == scene, 600, $"the scene \"{scene}\" to open");
        play.Frames(2);
        return play;
    }

    /// <summary>The city, then "Dirigir" on the garage's first vehicle: the player is on the street, at the wheel.</summary>
    public static CityPlay StartDriving(int seed = 1, int? trafficVehicles = null)
    {
        CityPlay play = OpenCity(seed, trafficVehicles);
        play.Click("Dirigir");
        play.FramesUntil(() => play.Vehicle != null, 60, "a vehicle tagged \"Player\" with a body");
        return play;
    }

    /// <summary>The driven vehicle: the active object tagged "Player" that has a rigid body.</summary>
    public SceneObject? Vehicle =>
        World.FindAllWithTag(DrivableVehicle.PlayerTag).FirstOrDefault(o => o.GetComponent<Rigidbody>() is { IsKinematic: false });

    public Vector3 VehiclePosition => Vehicle!.Transform.Position;

    public int TrafficCount => World.FindAllWithTag("AI").Length;

    public void Frame() => Test.Frame();

    public void Frames(int count) => Test.Frames(count);

    public int FramesUntil(Func<bool> done, int maxFrames, string waitingFor) => Test.FramesUntil(done, maxFrames, waitingFor);

    /// <summary>A tap: the key goes down for one frame.</summary>
    public void Press(string key)
    {
        Input.PressKey(key);
        Test.Frame();
        Input.ReleaseKey(key);
        Test.Frame();
    }

    /// <summary>Holds the keys together for <paramref name="frames"/> frames, then lets them go.</summary>
    public void Hold(int frames, params string[] keys)
    {
        foreach (string key in keys) Input.PressKey(key);
        Test.Frames(frames);
        foreach (string key in keys) Input.ReleaseKey(key);
        Test.Frame();
    }

    /// <summary>Types text as a keyboard does: each character's key goes down and its character is typed.</summary>
    public void Type(string text)
    {
        foreach (char c in text)
        {
            string key = c == '\n' ? "enter" : char.ToLowerInvariant(c).ToString();
            Input.PressKey(key);
            Input.Type(c.ToString());
            Test.Frame();
            Input.ReleaseKey(key);
        }
        Test.Frame();
    }

    /// <summary>A click at the centre of the button that shows <paramref name="label"/>, through whatever lies on top of it.</summary>
    public void Click(string label) => ClickAt(ButtonLabelled(label).Rect.CanvasRect.Center);

    public void ClickAt(Vector2 canvasPoint)
    {
        Input.Click(canvasPoint);
        Test.Frame();
    }

    /// <summary>Whether a shown, clickable button reads <paramref name="label"/>.</summary>
    public bool Shows(string label) => FindButton(label) != null;

    public UiButton ButtonLabelled(string label) =>
        FindButton(label) ?? throw new InvalidOperationException($"no shown button reads \"{label}\"; shown: {string.Join(", ", ShownLabels())}");

    public UiInputField Field(string name) =>
        World.Find(name)?.GetComponent<UiInputField>() ?? throw new InvalidOperationException($"no shown field \"{name}\"");

    private UiButton? FindButton(string label) =>
        World.Objects.Where(o => o.IsLive)
            .Select(o => o.GetComponent<UiButton>())
            .FirstOrDefault(b => b is { Enabled: true, Interactable: true, IsShown: true } && LabelOf(b) == label);

    private IEnumerable<string> ShownLabels() =>
        World.Objects.Where(o => o.IsLive).Select(o => o.GetComponent<UiButton>()).Where(b => b is { Enabled: true, IsShown: true }).Select(b => LabelOf(b!));

    /// <summary>The button's own label, else the text drawn on it.</summary>
    private static string LabelOf(UiButton button) =>
        button.Label.Length > 0 ? button.Label : button.SceneObject.GetComponentInChildren<UiText>()?.Text ?? "";

    /// <summary>Sets the driven vehicle down at <paramref name="position"/>, at rest, facing <paramref name="heading"/> (or as it faced).</summary>
    public void PutVehicleAt(Vector3 position, Quaternion? heading = null)
    {
        SceneObject vehicle = Vehicle!;
        vehicle.Transform.Position = position;
        if (heading is Quaternion rotation) vehicle.Transform.Rotation = rotation;
        Rigidbody body = vehicle.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>A traffic vehicle brought to a standstill at <paramref name="position"/>, its driver gone: traffic standing in a zone.</summary>
    public SceneObject ParkTrafficAt(Vector3 position)
    {
        SceneObject car = World.FindAllWithTag("AI").First();
        car.GetComponent<AIVehicle>()!.Enabled = false;
        car.Transform.Position = position;
        return car;
    }

    public void Dispose() => Test.Dispose();
}
