/*
 * Follows a job from the panel to the pay. Most tests play the city through its buttons and
 * compare labels, colours and money with JobsKit and with street lengths measured on a LaneGraph.
 * The test of larger cities opens no session and builds only the waypoints it needs. Deliver
 * carries one job from panel to payment for the tests that need finished deliveries.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Game;
using CityDrive.Game.Tests;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Play;

/// <summary>Choosing a job: what the panel tells before, the colours while it runs, the pay of a large city's drop-offs, the record on delivery.</summary>
[Collection(StaticState.Name)]
public class JobChoiceTests
{
    [Fact]
    public void ThePanelShowsEveryJobsPayAndHowFarItsDropOffIsAlongTheStreetsBeforeOneIsTaken()
    {
        using CityPlay play = CityPlay.StartDriving(trafficVehicles: 0);
        play.Click("Trabalhos");
        play.Frame();
        ProximoTrabalho jobs = play.World.FindObjectOfType<ProximoTrabalho>()!;
        LaneGraph lanes = LanesOf(play.World);
        Transform car = play.Vehicle!.Transform;
        for (int job = 0; job < JobsKit.Jobs.Count; job++)
        {
            UiText detail = play.World.Find(JobsKit.StartButtonName(job))!.Transform.FindChild("Detalhe")!.SceneObject.GetComponent<UiText>()!;
            Vector3 destination = play.World.Objects.First(o => o.Name == JobsKit.PointName(job)).Transform.Position;
            // Measures the way afresh from the car's place and heading, so the panel's figure is
            // checked against the lane graph and not against itself.
            float metres = lanes.Find(car.Position, car.Forward, destination).LengthFrom(car.Position);
            Assert.Equal(JobsKit.Jobs[job].Pay, jobs.Proxima(job).Valor);
            // Uses the current culture, as the label does, so the currency sign and separators
            // match on any machine.
            Assert.Equal(string.Format(CultureInfo.CurrentCulture, "{0:C0} · {1:N0} m", JobsKit.Jobs[job].Pay, metres), detail.Text);
            // A way along streets cannot be shorter than the straight line. The car's height is
            // set to zero so that it adds nothing to that line, and 0.01 m covers float rounding.
            Assert.True(metres >= Vector3.Distance(car.Position with { Y = 0f }, destination) - 0.01f, $"job {job}: {metres} m is shorter than the crow flies");
        }
    }

    [Fact]
    public void EachJobUnderWayHasItsOwnColourOnItsBeamItsMapDotAndItsWay()
    {
        using CityPlay play = CityPlay.StartDriving(trafficVehicles: 0);
        Minimapa map = play.World.FindObjectOfType<Minimapa>()!;
        Rota route = play.World.FindObjectOfType<Rota>()!;
        // The whole city is shown so that both drop-offs have a pixel to read, wherever they lie
        // from the car.
        play.Press(Minimapa.CityKey);
        // The second job is taken while the first is still running. The route then follows the
        // newer one, which is why Alvo and Cor are compared inside the loop.
        foreach ((int job, string label) in new[] { (1, "Moto entrega"), (4, "Madeira") })
        {
            play.Click("Trabalhos");
            play.Click(label);
            play.Frame();
            Color colour = JobsKit.Jobs[job].Color;
            SceneObject point = play.World.Find(JobsKit.PointName(job))!;
            Assert.Equal(colour, point.Transform.FindChild("Nucleo")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterials[0].Color);
            Assert.Equal(job, route.Alvo);
            Assert.Equal(colour, route.Cor);
            Assert.Equal(colour, play.World.Find("Seta0")!.GetComponent<MeshRenderer>()!.SharedMaterials[0].Color);
            Vector2 dot = map.NoMapa(point.Transform.Position);
            // Both colours go through Pack, so they are compared in the same packed form.
            Assert.Equal(CityMap.Pack(colour), CityMap.Pack(map.Textura.GetPixel((int)dot.X, (int)dot.Y)));
        }
        // Without this, two jobs of equal colour would let the last check pass even if the first
        // job's dot had been repainted in the second's colour.
        Color first = JobsKit.Jobs[1].Color, second = JobsKit.Jobs[4].Color;
        Assert.NotEqual(first, second);
        Vector2 stillShown = map.NoMapa(play.World.Find(JobsKit.PointName(1))!.Transform.Position);
        Assert.Equal(CityMap.Pack(first), CityMap.Pack(map.Textura.GetPixel((int)stillShown.X, (int)stillShown.Y)));
    }

    [Theory]
    [InlineData(12)]
    [InlineData(24)]
    public void ALargerCityHasADropOffInEveryDistrictPayingByTheLengthOfItsWayAsTheUsualOnesDo(int blocks)
    {
        using var t = new TestWorld();
        var grid = new StreetGrid(blocks);
        LaneGraph lanes = null!;
        t.Load("Ruas", world =>
        {
            var traffic = new CityTraffic(world, grid);
            // The loops stay separate so that every row has its waypoints before the first LinkRow
            // runs.
            for (int j = 0; j < grid.Lines; j++) traffic.WaypointRow(j);
            for (int j = 0; j < grid.Lines; j++) traffic.LinkRow(j);
            lanes = LaneGraph.From(traffic.Waypoints);
        });
        CityPlaces places = CidadeScene.Places(grid);
        IReadOnlyList<IReadOnlyList<JobsKit.Parada>> stops = CityServices.DropOffs(places, lanes);

        int districts = blocks / CityTraffic.DistrictBlocks;
        // The set counts a district once however many jobs stop there. DistrictBlocks gives the
        // districts along one side, so their square is the number that must be covered.
        var covered = stops.SelectMany(s => s).Select(s => CityTraffic.DistrictOf(s.Lugar, districts)).ToHashSet();
        Assert.Equal(districts * districts, covered.Count);
        // Turns +Z by the depot's rotation, so that ways are measured in the direction a vehicle
        // faces there.
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, places.DepotRotation);
        for (int job = 0; job < JobsKit.Jobs.Count; job++)
        {
            // The first stop keeps the job's usual place and pay unchanged; the rate for all the
            // others is derived from it.
            Assert.Equal(new JobsKit.Parada(places.JobDestinations[job], JobsKit.Jobs[job].Pay), stops[job][0]);
            Assert.True(stops[job].Count > 1, $"job {job} has no drop-off beyond its usual one");
            float usual = lanes.Find(places.GarageEntrance, heading, stops[job][0].Lugar).LengthFrom(places.GarageEntrance);
            // A job paying 300 over a usual way of 600 m would make 0.5 per metre, so a stop 1000
            // m away should pay about 500.
            float perMetre = JobsKit.Jobs[job].Pay / usual;
            foreach (JobsKit.Parada stop in stops[job].Skip(1))
            {
                Assert.True(grid.OnRoad(stop.Lugar), $"{stop.Lugar} is not on a street");
                float metres = lanes.Find(places.GarageEntrance, heading, stop.Lugar).LengthFrom(places.GarageEntrance);
                // Rounding to the nearest PayStep moves the pay by at most half a step; the extra
                // 0.01 covers float error.
                Assert.True(MathF.Abs(stop.Valor - perMetre * metres) <= JobsKit.PayStep / 2f + 0.01f,
                    $"job {job} pays {stop.Valor} for {metres:F0} m where its usual rate makes {perMetre * metres:F0}");
                Assert.Equal(0f, stop.Valor % JobsKit.PayStep);
            }
        }
    }

    [Fact]
    public void AJobTakenAgainInALargeCityGoesToItsNextDropOffAndPaysThat()
    {
        using CityPlay play = CityPlay.OpenCity(trafficVehicles: 0, settings: new[] { (CidadeScene.CitySizeSetting, "12") });
        play.Click("Dirigir");
        play.FramesUntil(() => play.Vehicle != null, 60, "the car on the street");
        ProximoTrabalho jobs = play.World.FindObjectOfType<ProximoTrabalho>()!;
        // Read before the first delivery, while stop 0 is still the current one, so the expected
        // stop does not depend on how the job moves on.
        JobsKit.Parada next = jobs.Paradas[0][1];

        Deliver(play, 0, "Correios");
        Assert.Equal(next, jobs.Proxima(0));
        play.Click("Trabalhos");
        play.Frame();
        UiText detail = play.World.Find(JobsKit.StartButtonName(0))!.Transform.FindChild("Detalhe")!.SceneObject.GetComponent<UiText>()!;
        // Only the pay is compared, because the distance after it depends on where the last
        // delivery left the car.
        Assert.StartsWith(string.Format(CultureInfo.CurrentCulture, "{0:C0} · ", next.Valor), detail.Text);
        play.Click("Correios");
        Assert.Equal(next.Lugar, play.World.Find(JobsKit.PointName(0))!.Transform.Position);
        // Taken after the first delivery, so that the difference holds the second stop's pay
        // alone.
        float before = CityPlay.Money;
        play.PutVehicleAt(next.Lugar with { Y = 0.3f });
        play.FramesUntil(() => play.Shows("Entregar"), 60, "\"Entregar\" at the second drop-off");
        play.Click("Entregar");
        Assert.Equal(before + next.Valor, CityPlay.Money);
    }

    [Fact]
    public void TheDeliverySaysHowLongItTookAndRecordeOnlyWhenTheJobsBestTimeIsBeaten()
    {
        using CityPlay play = CityPlay.StartDriving(trafficVehicles: 0);
        Aviso aviso = play.World.FindObjectOfType<Aviso>()!;
        PlayerStats stats = play.World.Services.Stats;

        // 240 frames at 60 a second make the 4 seconds in the message. The frames spent waiting
        // for the button must not carry it into the next second.
        Deliver(play, 1, "Moto entrega", wait: 240);
        // A first delivery sets the best time but has none to beat, so the message must not
        // announce a record.
        Assert.Equal($"+{Money(JobsKit.Jobs[1].Pay)} em 0:04", aviso.Mensagem);
        float first = stats.BestTime(JobsKit.Jobs[1].Key)!.Value;

        // 600 frames take about 10 seconds, slower than the first run, so the best time must stay
        // exactly as it was.
        Deliver(play, 1, "Moto entrega", wait: 600);
        Assert.DoesNotContain("Recorde", aviso.Mensagem);
        Assert.Equal(first, stats.BestTime(JobsKit.Jobs[1].Key));

        Deliver(play, 1, "Moto entrega", wait: 60);
        Assert.Equal($"+{Money(JobsKit.Jobs[1].Pay)} em 0:01 · Recorde!", aviso.Mensagem);
        Assert.True(stats.BestTime(JobsKit.Jobs[1].Key) < first);
        // Deliveries and money count all three runs, whether or not they beat the best time.
        Assert.Equal(3, stats.Deliveries(JobsKit.Jobs[1].Key));
        Assert.Equal(3 * JobsKit.Jobs[1].Pay, stats.MoneyFromJobs);
    }

    /// <summary>Takes the job from the panel, waits <paramref name="wait"/> frames, drives onto the drop-off and delivers.</summary>
    private static void Deliver(CityPlay play, int job, string label, int wait = 0)
    {
        // The panel must be closed on entry, since this button toggles it. Taking the job closes
        // it again, so calls can follow one another.
        play.Click("Trabalhos");
        play.Click(label);
        play.Frames(wait);
        // The point is looked up only after the job is taken, because a later run may have moved
        // it to another stop. Placing the car there at once leaves the wait to decide the delivery
        // time.
        play.PutVehicleAt(play.World.Find(JobsKit.PointName(job))!.Transform.Position with { Y = 0.3f });
        play.FramesUntil(() => play.Shows("Entregar"), 60, "\"Entregar\" at the drop-off");
        play.Click("Entregar");
    }

    /// <summary>
    /// GetComponent gives null for objects without a waypoint, and OfType drops those before the
    /// graph is built.
    /// </summary>
    private static LaneGraph LanesOf(World world) =>
        LaneGraph.From(world.Objects.Where(o => o.IsLive).Select(o => o.GetComponent<AIWaypoint>()).OfType<AIWaypoint>().ToArray());

    private static string Money(float value) => string.Format(CultureInfo.CurrentCulture, "{0:C0}", value);
}
