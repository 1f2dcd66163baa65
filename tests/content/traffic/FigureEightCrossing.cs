using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Traffic;

/// <summary>
/// A one-way road in a figure of eight, built with <see cref="TrafficKit"/>: it runs north
/// through a lit crossing at the origin, round a lobe to the north-west, east through the same
/// crossing, round a lobe to the south-east and back. Four spawn points sit along it, woken by a
/// zone around the crossing; the lobes reach beyond the removal distance, so cars are removed
/// and spawned again all the time.
/// </summary>
internal sealed class FigureEightCrossing
{
    public const float Lobe = 140f;
    public const float CornerRadius = 18f;
    public const float Phase = 10f;
    public const float StopLineBack = 5.5f;
    public const int MaxVehicles = 14;
    public const int TimeToIntantiate = 3;
    public const int TimeToCheck = 2;
    public const float PlayerCorner = 9f;

    public FigureEightCrossing(World world)
    {
        TrafficKitTests.Ground(world);
        Player = world.CreateObject("Jogador");
        Player.Tag = "Player";
        Player.Transform.Position = new Vector3(PlayerCorner, 0.75f, -PlayerCorner);
        Player.AddComponent<Rigidbody>(r => r.Mass = 1200f);
        Player.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.8f, 1.5f, 4.2f));

        Approaches = new[]
        {
            new TrafficApproach(new Vector3(0f, 0f, -StopLineBack), Vector3.UnitZ),
            new TrafficApproach(new Vector3(-StopLineBack, 0f, 0f), Vector3.UnitX),
        };
        Lights = TrafficKit.LightGroup(world, Vector3.Zero, Phase, Approaches);

        Controller = TrafficKit.AddController(world, Player.Transform, maxVehicles: MaxVehicles,
            timeToIntantiate: TimeToIntantiate, timeToCheck: TimeToCheck);
        SceneObject district = TrafficKit.SpawnGroup(world, Controller, "Cruzamento");
        AIWaypoint[] road = TrafficKit.Lane(world, Path(), loop: true);
        var spawns = new List<AIInstantiate>();
        foreach (Vector3 near in new Vector3[] { new(0f, 0f, -60f), new(0f, 0f, 60f), new(-60f, 0f, 0f), new(60f, 0f, 0f) })
        {
            int i = Array.FindIndex(road, w => Vector3.Distance(w.Transform.Position, near) < 10f);
            Vector3 along = Vector3.Normalize(road[i].Transform.Position - road[i - 1].Transform.Position);
            spawns.Add(TrafficKit.SpawnPoint(world, road[i], road[i].Transform.Position - along * 8f, district));
        }
        SpawnPoints = spawns;
        TrafficKit.Zone(world, Vector3.Zero, new Vector3(60f, 20f, 60f), new[] { district });
    }

    public SceneObject Player { get; }
    public AIController Controller { get; }
    public TrafficLights Lights { get; }
    public TrafficApproach[] Approaches { get; }
    public IReadOnlyList<AIInstantiate> SpawnPoints { get; }

    /// <summary>The corners of the eight in driving order, rounded, with points every 20 m on the straights.</summary>
    private static List<Vector3> Path()
    {
        Vector3[] corners = { new(0f, 0f, Lobe), new(-Lobe, 0f, Lobe), new(-Lobe, 0f, 0f), new(Lobe, 0f, 0f), new(Lobe, 0f, -Lobe), new(0f, 0f, -Lobe) };
        var points = new List<Vector3>();
        for (int c = 0; c < corners.Length; c++)
        {
            Vector3 corner = corners[c];
            Vector3 incoming = Vector3.Normalize(corner - corners[(c + corners.Length - 1) % corners.Length]);
            Vector3 outgoing = Vector3.Normalize(corners[(c + 1) % corners.Length] - corner);
            Vector3 centre = corner - incoming * CornerRadius + outgoing * CornerRadius;
            points.Add(corner - incoming * CornerRadius);
            points.Add(centre + Vector3.Normalize(incoming - outgoing) * CornerRadius);
            Vector3 leave = corner + outgoing * CornerRadius;
            points.Add(leave);
            Vector3 next = corners[(c + 1) % corners.Length];
            Vector3 nextIncoming = Vector3.Normalize(next - corner);
            float run = Vector3.Distance(leave, next - nextIncoming * CornerRadius);
            for (float d = 20f; d < run - 10f; d += 20f) points.Add(leave + outgoing * d);
        }
        return points;
    }
}
