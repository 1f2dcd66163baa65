using System.Numerics;
using CityDrive.Game;
using CityDrive.Game.Tests;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Play;

/// <summary>
/// A player's session in the real game: booted as the desktop boots it, the city (or another
/// scene) opened, and then only what a player does — clicks on what the screen shows, keys pressed and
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
    /// game keeps by default (see <see cref="Open"/> for the rest).
    /// </summary>
    public static CityPlay OpenCity(int seed = 1, int? trafficVehicles = null, string? optionsPath = null, (string Key, string Value)[]? settings = null) =>
        Open(CidadeScene.Name, seed, trafficVehicles, optionsPath, settings);

    /// <summary>
    /// Boots the game as the desktop does, with the player's options from <paramref name="optionsPath"/>
    /// (none: the defaults, kept in memory) and <paramref name="settings"/> set first, and opens
    /// <paramref name="scene"/> as <c>--scene</c> does.
    /// </summary>
    public static CityPlay Open(string scene, int seed = 1, int? trafficVehicles = null, string? optionsPath = null, (string Key, string Value)[]? settings = null)
    {
        StaticState.Reset();
        var test = new TestWorld(seed);
        GameContent.Boot(test.World);
        // Ads on game time, seeded like the game: an interstitial comes up at the same frame every run.
        var ads = new SimulatedAdsSdk(test.World, new SimulatedAdsOptions { Seed = seed, ManualClock = true });
        test.World.Services.Ads = ads;
        test.BeforeFrame = seconds => ads.AdvanceClock(TimeSpan.FromSeconds(seconds));
        if (optionsPath != null) GameContent.LoadPlayerOptions(test.World, optionsPath);
        if (trafficVehicles is int n) test.World.Services.Settings.Set(CityTraffic.VehiclesSetting, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach ((string key, string value) in settings ?? []) test.World.Services.Settings.Set(key, value);
        test.World.Scenes.LoadScene(scene);
        var play = new CityPlay(test);
        play.FramesUntil(() => test.World.Scenes.CurrentScene == scene, 600, $"the scene \"{scene}\" to open");
        play.Frames(2);
        return play;
    }

    /// <summary>The city, then "Dirigir" on the garage's first vehicle: the player is on the street, at the wheel.</summary>
    public static CityPlay StartDriving(int seed = 1, int? trafficVehicles = null, (string Key, string Value)[]? settings = null)
    {
        CityPlay play = OpenCity(seed, trafficVehicles, settings: settings);
        play.Click("Dirigir");
        play.FramesUntil(() => play.Vehicle != null, 60, "a vehicle tagged \"Player\" with a body");
        return play;
    }

    /// <summary>The driven vehicle: the active object tagged "Player" that has a rigid body.</summary>
    public SceneObject? Vehicle =>
        World.FindAllWithTag(DrivableVehicle.PlayerTag).FirstOrDefault(o => o.GetComponent<Rigidbody>() is { IsKinematic: false });

    public Vector3 VehiclePosition => Vehicle!.Transform.Position;

    public int TrafficCount => World.FindAllWithTag("AI").Length;

    /// <summary>Whether the in-window file picker is on the screen.</summary>
    public bool FilePickerShown => World.Objects.Any(o => o.IsLive && o.GetComponent<FilePickerDialog>() is { IsShown: true });

    public void Frame() => Test.Frame();

    public void Frames(int count) => Test.Frames(count);

    public int FramesUntil(Func<bool> done, int maxFrames, string waitingFor) => Test.FramesUntil(done, maxFrames, waitingFor);

    /// <summary>Runs frames until a live component of type <typeparamref name="T"/> meets <paramref name="condition"/>, and returns it.</summary>
    public T FramesUntilFound<T>(Func<T, bool> condition, int maxFrames, string waitingFor) where T : class
    {
        T? found = null;
        FramesUntil(() => (found = World.Objects.Where(o => o.IsLive).Select(o => o.GetComponent<T>()).FirstOrDefault(c => c != null && condition(c))) != null,
            maxFrames, waitingFor);
        return found!;
    }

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

    /// <summary>
    /// Drives by held keys to <paramref name="target"/> as a careful player would: throttle up to
    /// <paramref name="kmh"/>, "a" or "d" toward the point, and the brake while a vehicle or a
    /// red light's stop line is close ahead. Fails naming the point when it is not reached in <paramref name="maxFrames"/> frames.
    /// </summary>
    public int DriveTo(Vector3 target, int maxFrames, float kmh = 30f)
    {
        try
        {
            return FramesUntil(() => Steer(target, kmh), maxFrames, $"the car to reach {target} (it is at {VehiclePosition})");
        }
        finally
        {
            foreach (string key in DrivingKeys) Input.ReleaseKey(key);
            Test.Frame();
        }
    }

    /// <summary>Holds the brake until the car stands.</summary>
    public void Brake(int maxFrames)
    {
        Input.PressKey("s");
        FramesUntil(() => MathF.Abs(Vehicle!.GetComponent<VehicleController>()!.SpeedKmh) < 0.5f, maxFrames, "the car to stop");
        Input.ReleaseKey("s");
        Test.Frame();
    }

    private static readonly string[] DrivingKeys = { "w", "s", "a", "d" };

    /// <summary>Sets this frame's keys toward <paramref name="target"/>; true once the car is there.</summary>
    private bool Steer(Vector3 target, float kmh)
    {
        SceneObject vehicle = Vehicle!;
        Vector3 forward = Vector3.Normalize(vehicle.Transform.Forward with { Y = 0f });
        Vector3 toTarget = (target - vehicle.Transform.Position) with { Y = 0f };
        if (toTarget.Length() < 4f) return true;
        float side = Vector3.Dot(Vector3.Normalize(toTarget), Vector3.Cross(forward, Vector3.UnitY));
        float speed = vehicle.GetComponent<VehicleController>()!.SpeedKmh;
        bool blocked = SomethingToStopFor(vehicle, forward);
        Key("d", side > 0.05f);
        Key("a", side < -0.05f);
        Key("w", !blocked && speed < kmh);
        Key("s", blocked || speed > kmh + 10f);
        return false;
    }

    private bool SomethingToStopFor(SceneObject vehicle, Vector3 forward)
    {
        Vector3 nose = vehicle.Transform.Position + forward * 2.6f + Vector3.UnitY * 0.7f;
        return World.Physics.Raycast(nose, forward, 7f, out RaycastHit hit, vehicle) && (hit.Rigidbody != null || hit.SceneObject.Layer == TrafficKit.StopLineLayer);
    }

    private void Key(string key, bool down)
    {
        if (down) Input.PressKey(key);
        else Input.ReleaseKey(key);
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

    /// <summary>A tap of a pad button: down for one frame.</summary>
    public void PressPad(PadButton button)
    {
        Input.PressPadButton(button);
        Test.Frame();
        Input.ReleasePadButton(button);
        Test.Frame();
    }

    public void ClickAt(Vector2 canvasPoint)
    {
        Input.Click(canvasPoint);
        Test.Frame();
    }

    /// <summary>A click on the named slider at <paramref name="fraction"/> of its track, from its left end (0) to its right (1).</summary>
    public void Slide(string sliderName, float fraction)
    {
        UiSlider slider = World.Find(sliderName)?.GetComponent<UiSlider>() ?? throw new InvalidOperationException($"no shown slider \"{sliderName}\"");
        Rect track = slider.Rect.CanvasRect;
        ClickAt(new Vector2(track.X + track.Width * fraction, track.Y + track.Height / 2f));
    }

    /// <summary>
    /// A traffic car of <paramref name="template"/> in the driven vehicle's lane, <paramref name="metres"/>
    /// behind it, heading for the lane's next waypoint as a car from a spawn point would.
    /// </summary>
    public SceneObject TrafficCarBehind(Template template, float metres) => TrafficCarInLane(template, -metres);

    /// <summary>A traffic car <paramref name="metres"/> ahead of the player's vehicle in its lane, heading the same way, driving on to the next waypoint.</summary>
    public SceneObject TrafficCarAhead(Template template, float metres) => TrafficCarInLane(template, metres);

    private SceneObject TrafficCarInLane(Template template, float metresAhead)
    {
        Transform vehicle = Vehicle!.Transform;
        Vector3 heading = Vector3.Normalize(vehicle.Forward with { Y = 0f });
        Vector3 at = (vehicle.Position with { Y = 0f }) + heading * metresAhead;
        AIWaypoint next = World.Objects
            .Where(o => o.IsLive)
            .Select(o => o.GetComponent<AIWaypoint>())
            .OfType<AIWaypoint>()
            .Where(w => InLaneAhead(w.Transform.Position - at, heading))
            .MinBy(w => Vector3.Dot(w.Transform.Position - at, heading))
            ?? throw new InvalidOperationException($"no waypoint ahead in the lane at {at}");
        SceneObject car = World.Instantiate(template, at, Rotations.LookRotation(heading, Vector3.UnitY));
        AIVehicle ai = car.GetComponent<AIVehicle>()!;
        ai.LookAt = next.Transform;
        ai.player = World.FindObjectOfType<AIController>()!.player;
        ai.distanceToDestroy = CityTraffic.RemovalDistance;
        return car;
    }

    private static bool InLaneAhead(Vector3 offset, Vector3 heading)
    {
        float along = Vector3.Dot(offset, heading);
        float across = MathF.Abs(offset.X * heading.Z - offset.Z * heading.X);
        return along > 0f && across < 1.5f;
    }

    /// <summary>Whether a shown, clickable button reads <paramref name="label"/>.</summary>
    public bool Shows(string label) => FindButton(label) != null;

    public UiButton ButtonLabelled(string label) =>
        FindButton(label) ?? throw new InvalidOperationException($"no shown button reads \"{label}\"; shown: {string.Join(", ", ShownLabels())}");

    /// <summary>The shown button named <paramref name="name"/>, for buttons whose label changes.</summary>
    public UiButton ButtonNamed(string name) =>
        World.Find(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"no shown button \"{name}\"");

    public UiInputField Field(string name) =>
        World.Find(name)?.GetComponent<UiInputField>() ?? throw new InvalidOperationException($"no shown field \"{name}\"");

    private UiButton? FindButton(string label) =>
        World.Objects.Where(o => o.IsLive)
            .Select(o => o.GetComponent<UiButton>())
            .FirstOrDefault(b => b is { Enabled: true, Interactable: true, IsShown: true } && OnShownCanvas(b) && LabelOf(b) == label);

    private IEnumerable<string> ShownLabels() =>
        World.Objects.Where(o => o.IsLive).Select(o => o.GetComponent<UiButton>()).Where(b => b is { Enabled: true, IsShown: true } && OnShownCanvas(b)).Select(b => LabelOf(b!));

    private static bool OnShownCanvas(UiButton button) => button.GetComponentInParent<Canvas>() is { IsActiveAndEnabled: true };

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
