/*
 * Checks how a group passes green from light to light, when canPay holds, and how cars obey the
 * stop lines. LightGroup takes the phase length first and then one stop line position per light,
 * and the first light starts green. Tests step the clock to moments just before and after an
 * expected change and inspect the whole group, since a green light has its line's collider off and
 * a red one has it on.
 */
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game.Tests.Traffic;

public sealed class TrafficLightsTests
{
    [Fact]
    public void Green_passes_from_light_to_light_one_phase_each_and_back_to_the_first()
    {
        using var scene = new TrafficScenes();
        TrafficLights group = scene.LightGroup(5f, 10f, 20f, 30f);

        for (int phase = 0; phase < 7; phase++)
        {
            // Samples the middle of each 5 s phase, at 2.5 s, 7.5 s and so on; seven phases cover
            // two full rounds and the return to light 0.
            scene.RunUntil(phase * 5f + 2.5f);
            AssertGreen(group, phase % 3);
        }
    }

    [Fact]
    public void A_group_of_one_stays_green_with_its_line_open()
    {
        using var scene = new TrafficScenes();
        TrafficLights group = scene.LightGroup(3f, 10f);

        for (float t = 0.5f; t < 20f; t += 1f)
        {
            scene.RunUntil(t);
            AssertGreen(group, 0);
        }
    }

    [Fact]
    public void A_group_without_lights_cycles_harmlessly()
    {
        using var scene = new TrafficScenes();
        TrafficLights group = scene.LightGroup(3f);

        scene.RunUntil(2.5f);
        Assert.True(group.canPay);
        scene.RunUntil(20f);

        Assert.Empty(scene.Test.Errors);
    }

    [Fact]
    public void CanPay_is_false_for_the_first_two_seconds_of_every_phase()
    {
        using var scene = new TrafficScenes();
        TrafficLights group = scene.LightGroup(5f, 10f, 20f);
        Assert.False(group.canPay);

        (float Time, bool CanPay)[] samples =
        {
            (1.9f, false), (2.1f, true), (4.9f, true), (5.1f, false), (6.9f, false), (7.1f, true), (9.9f, true), (10.1f, false), (12.1f, true),
        };
        // Times must ascend, because RunUntil only moves the clock forward and returns at once for
        // a time already passed.
        foreach ((float time, bool canPay) in samples)
        {
            scene.RunUntil(time);
            Assert.True(canPay == group.canPay, $"canPay at {time} s");
        }
    }

    [Fact]
    public void A_phase_shorter_than_two_seconds_lasts_two_seconds_and_a_frame()
    {
        using var scene = new TrafficScenes();
        TrafficLights group = scene.LightGroup(1f, 10f, 20f);

        scene.RunUntil(1.98f);
        AssertGreen(group, 0);
        Assert.False(group.canPay);
        // The two seconds in which canPay is false are not cut short by the 1 s phase, so green
        // moves on just after 2 s. The second phase ends just after 4 s, and 4.2 s leaves room for
        // the extra frames.
        scene.RunUntil(2.1f);
        AssertGreen(group, 1);
        scene.RunUntil(4.2f);
        AssertGreen(group, 0);
    }

    [Fact]
    public void Disabling_freezes_the_lights_and_enabling_gives_the_green_light_a_full_new_phase()
    {
        using var scene = new TrafficScenes();
        TrafficLights group = scene.LightGroup(5f, 10f, 20f);
        scene.RunUntil(8f);
        AssertGreen(group, 1);
        Assert.True(group.canPay);

        group.Enabled = false;
        scene.RunUntil(30f);
        AssertGreen(group, 1);
        Assert.True(group.canPay);

        group.Enabled = true;
        // Enabled at 30 s, the group starts a new phase that ends at 35 s, with light 1 still
        // green. canPay stays true here, 1.5 s in, where an ordinary phase would have it false.
        scene.RunUntil(31.5f);
        AssertGreen(group, 1);
        Assert.True(group.canPay);
        scene.RunUntil(32.5f);
        Assert.True(group.canPay);
        scene.RunUntil(34.9f);
        AssertGreen(group, 1);
        scene.RunUntil(35.1f);
        AssertGreen(group, 0);
        Assert.False(group.canPay);
    }

    [Fact]
    public void Opening_an_index_outside_the_group_makes_every_light_red()
    {
        using var scene = new TrafficScenes();
        TrafficLights group = scene.LightGroup(5f, 10f, 20f);
        scene.Frame();

        // Valid indices are 0 and 1, so no light matches. No frame runs before the check: Open
        // takes effect at once.
        group.Open(2);

        Assert.All(group.trafficLights, light => AssertRed(light));
    }

    [Fact]
    public void Cars_wait_at_a_red_line_and_drive_on_at_green()
    {
        using var scene = new TrafficScenes();
        AIWaypoint[] lane = scene.Lane(20f, 1000f);
        // The lane's line is the group's second light, red for the first 20 seconds.
        TrafficLights group = scene.LightGroup(20f, -500f, 40f);
        AIVehicle car = scene.AddCar(Vector3.Zero, lane[0].Transform);

        scene.RunUntil(19.5f);
        float front = car.Transform.Position.Z + TrafficScenes.CarLength / 2f;
        // The line's box is 0.4 m thick around z = 40, so its near face is at 39.8 and the bumper
        // must stop short of it, by less than 5 m.
        Assert.InRange(front, 35f, 39.8f);
        // Speed runs one more frame to measure, which still falls before the change at 20 s.
        Assert.Equal(0f, scene.Speed(car));

        scene.RunUntil(30f);
        Assert.True(car.Transform.Position.Z > 60f, $"at z = {car.Transform.Position.Z}");
        Assert.Empty(scene.Test.Errors);
    }

    private static void AssertGreen(TrafficLights group, int green)
    {
        // Checks the other lights too, so two greens at once would fail; an empty group passes
        // without any check.
        for (int i = 0; i < group.trafficLights.Length; i++)
        {
            TrafficLight light = group.trafficLights[i];
            if (i != green)
            {
                AssertRed(light);
                continue;
            }
            Assert.True(light.green!.ActiveSelf, $"light {i} shows green");
            Assert.False(light.red!.ActiveSelf, $"light {i} shows no red");
            Assert.False(light.collider!.Enabled, $"light {i} has its line open");
        }
    }

    private static void AssertRed(TrafficLight light)
    {
        Assert.False(light.green!.ActiveSelf);
        Assert.True(light.red!.ActiveSelf);
        Assert.True(light.collider!.Enabled);
    }
}
