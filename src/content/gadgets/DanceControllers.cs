using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The vehicle's dances: looping controllers that move the body (and for some the wheels) about
/// their rest pose, and the normal controller, which animates nothing, so the animator puts every
/// part a dance moved back where it was.
/// </summary>
public static class DanceControllers
{
    /// <summary>The dances' names, in the order of <see cref="Dances"/>; the dance buttons show them.</summary>
    public static IReadOnlyList<string> Names { get; } =
        new[] { "Pulo", "Salto", "Gingado", "Empinar", "Traseira", "Tremor", "Onda", "Rodas", "Hidráulica" };

    // Keyframes per loop: enough for the shake's quick wobble to stay smooth.
    private const int Steps = 48;

    public static AnimationController Normal() => new("Normal", 1f, Array.Empty<AnimationTrack>());

    /// <summary>The nine dances of one vehicle, fitted to where its body and axles are.</summary>
    public static AnimationController[] Dances(SceneObject vehicleRoot)
    {
        var rig = new Rig(vehicleRoot.Transform);
        return new[]
        {
            Bounce(rig), Hop(rig), SideToSide(rig), FrontLift(rig), RearLift(rig),
            Shake(rig), Wave(rig), SpinWheels(rig), LowRiderHop(rig),
        };
    }

    // --- The dances. Each pose function takes the phase of the loop, from 0 to 1.
    private static AnimationController Bounce(Rig rig) => Dance(0, 0.7f,
        rig.Body(u => new Pose(Up(0.08f * Sq(MathF.Sin(MathF.PI * u))), new Vector3(1.5f * Sine(u), 0f, 0f))));

    /// <summary>A squat, a jump with the wheels off the road, a landing.</summary>
    private static AnimationController Hop(Rig rig)
    {
        static float Body(float u) => -0.05f * Hump(u, 0f, 0.12f) + 0.34f * Hump(u, 0.12f, 0.52f) - 0.06f * Hump(u, 0.52f, 0.66f);
        return Dance(1, 1.2f, rig.Wheels((_, u) => new Pose(Up(0.22f * Hump(u, 0.15f, 0.5f)), Vector3.Zero))
            .Prepend(rig.Body(u => new Pose(Up(Body(u)), new Vector3(-3f * Hump(u, 0.12f, 0.52f), 0f, 0f)))));
    }

    private static AnimationController SideToSide(Rig rig) => Dance(2, 1.2f,
        rig.Body(u => new Pose(Up(0.05f * MathF.Abs(Sine(u))), new Vector3(0f, 0f, 7f * Sine(u)))));

    /// <summary>The nose rises about the rear axle, holds, and comes down.</summary>
    private static AnimationController FrontLift(Rig rig) => Dance(3, 2.4f, rig.Body(u => rig.PitchAbout(rig.RearAxleZ, -11f * Plateau(u))));

    private static AnimationController RearLift(Rig rig) => Dance(4, 2.4f, rig.Body(u => rig.PitchAbout(rig.FrontAxleZ, 8f * Plateau(u))));

    // Whole numbers of wobbles per loop, so the loop joins up.
    private static AnimationController Shake(Rig rig) => Dance(5, 0.6f,
        rig.Body(u => new Pose(
            new Vector3(0.025f * Sine(6f * u), 0.015f + 0.015f * Sine(9f * u), 0f),
            new Vector3(0f, 1f * Sine(5f * u), 1.5f * Sine(7f * u)))));

    /// <summary>The body rolls and pitches a quarter turn apart, so its corners rise one after another.</summary>
    private static AnimationController Wave(Rig rig) => Dance(6, 1.6f,
        rig.Body(u => new Pose(Up(0.06f + 0.03f * Sine(2f * u)), new Vector3(5f * MathF.Cos(2f * MathF.PI * u), 0f, 6f * Sine(u)))));

    /// <summary>Two turns of the wheels a loop, the body rocking against them.</summary>
    private static AnimationController SpinWheels(Rig rig) => Dance(7, 1f,
        rig.Wheels((_, u) => new Pose(Vector3.Zero, new Vector3(720f * u, 0f, 0f)))
            .Prepend(rig.Body(u => new Pose(Up(0.02f * Sq(Sine(u))), new Vector3(2f * Sine(u), 0f, 0f)))));

    /// <summary>A big hop of the front with the front wheels leaving the road, then a smaller one.</summary>
    private static AnimationController LowRiderHop(Rig rig)
    {
        static float Pitch(float u) => -14f * Hump(u, 0f, 0.42f) - 6f * Hump(u, 0.5f, 0.75f);
        float wheelBase = rig.FrontAxleZ - rig.RearAxleZ;
        return Dance(8, 1f, rig.Wheels((front, u) => new Pose(Up(front ? 0.6f * wheelBase * MathF.Sin(-Pitch(u) * Rotations.Deg2Rad) : 0f), Vector3.Zero))
            .Prepend(rig.Body(u => rig.PitchAbout(rig.RearAxleZ, Pitch(u)))));
    }

    // --- Shapes of motion over a loop.
    /// <summary>One whole sine wave over the loop (or more, for a phase running faster).</summary>
    private static float Sine(float u) => MathF.Sin(2f * MathF.PI * u);

    private static float Sq(float x) => x * x;

    /// <summary>Half a sine between <paramref name="from"/> and <paramref name="to"/>, zero elsewhere.</summary>
    private static float Hump(float u, float from, float to) => u <= from || u >= to ? 0f : MathF.Sin(MathF.PI * (u - from) / (to - from));

    /// <summary>Eases up over the first quarter, holds, eases down by nine tenths.</summary>
    private static float Plateau(float u) => u < 0.25f ? Smooth(u / 0.25f) : u < 0.65f ? 1f : u < 0.9f ? 1f - Smooth((u - 0.65f) / 0.25f) : 0f;

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static Vector3 Up(float y) => new(0f, y, 0f);

    private static AnimationController Dance(int index, float length, params IEnumerable<Motion> motions) =>
        new(Names[index], length, motions.Select(m => m.Track(length)).ToArray());

    /// <summary>An offset from the rest position and a turn (Euler degrees) on top of the rest rotation.</summary>
    private readonly record struct Pose(Vector3 Offset, Vector3 Euler);

    /// <summary>How one part moves over a loop, from its rest pose.</summary>
    private sealed record Motion(string Path, Transform Part, Func<float, Pose> Pose)
    {
        public AnimationTrack Track(float length)
        {
            Vector3 restPosition = Part.LocalPosition;
            Quaternion restRotation = Part.LocalRotation;
            var keys = new Keyframe[Steps + 1];
            for (int i = 0; i <= Steps; i++)
            {
                float u = i / (float)Steps;
                Pose p = Pose(u);
                keys[i] = new Keyframe(u * length, restPosition + p.Offset, restRotation * Rotations.Euler(p.Euler));
            }
            return new AnimationTrack(Path, keys);
        }
    }

    /// <summary>Where a vehicle's body and wheels rest, and the motions that move them from there.</summary>
    private sealed class Rig
    {
        private readonly Transform _body;
        private readonly (string Path, Transform Wheel, bool Front)[] _wheels;
        private readonly Vector3[] _underside;

        public Rig(Transform root)
        {
            _body = Part(root, VehicleParts.Body);
            _underside = BodyUnderside.Points(_body);
            _wheels = VehicleParts.Wheels
                .Select(name => (name, Part(root, name), name is VehicleParts.WheelFrontLeft or VehicleParts.WheelFrontRight))
                .ToArray();
            FrontAxleZ = _wheels.Where(w => w.Front).Average(w => w.Wheel.LocalPosition.Z) - _body.LocalPosition.Z;
            RearAxleZ = _wheels.Where(w => !w.Front).Average(w => w.Wheel.LocalPosition.Z) - _body.LocalPosition.Z;
        }

        /// <summary>Axle lines along the body's own z axis.</summary>
        public float FrontAxleZ { get; }
        public float RearAxleZ { get; }

        /// <summary>A pitch of the body that keeps the axle at <paramref name="axleZ"/> where it is.</summary>
        public Pose PitchAbout(float axleZ, float degrees)
        {
            float a = degrees * Rotations.Deg2Rad;
            return new Pose(new Vector3(0f, axleZ * MathF.Sin(a), axleZ * (1f - MathF.Cos(a))), new Vector3(degrees, 0f, 0f));
        }

        /// <summary>The body's motion, lifted wherever it would bring the body closer to the road than it may come.</summary>
        public Motion Body(Func<float, Pose> pose) => new(VehicleParts.Body, _body, u => AboveRoad(pose(u)));

        /// <summary>One motion for each wheel; the pose function is told whether the wheel is a front one.</summary>
        public IEnumerable<Motion> Wheels(Func<bool, float, Pose> pose) =>
            _wheels.Select(w => new Motion(w.Path, w.Wheel, u => pose(w.Front, u))).ToArray();

        private Pose AboveRoad(Pose pose)
        {
            float lowest = BodyUnderside.Lowest(_underside, _body.LocalPosition + pose.Offset, _body.LocalRotation * Rotations.Euler(pose.Euler));
            return lowest >= GadgetKit.LowestClearance ? pose : pose with { Offset = pose.Offset + Up(GadgetKit.LowestClearance - lowest) };
        }

        private static Transform Part(Transform root, string path) =>
            root.FindChild(path) ?? throw new ArgumentException($"The vehicle \"{root.SceneObject.Name}\" has no \"{path}\".", nameof(root));
    }
}
