/*
 * Drives the city's three checkpoint gates twice in one session, with a scene reload between. Each
 * pass goes through the same helper, which checks the count and badge gate by gate, while the test
 * checks money and statistics around it. Money and the checkpoint statistic outlive the reload;
 * the gates, the count and the notice must be looked up again.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Game;
using CityDrive.Game.Tests;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Play;

/// <summary>The checkpoint route as a player drives it: the count beside the badge, the reward once a run, the gates again on the next visit.</summary>
[Collection(StaticState.Name)]
public class CheckpointCountTests
{
    [Fact]
    public void TheCountFollowsTheGatesTheRewardIsPaidOnceARunAndTheGatesStandAgainOnTheNextVisit()
    {
        using CityPlay play = CityPlay.StartDriving(trafficVehicles: 0);
        Aviso aviso = play.World.FindObjectOfType<Aviso>()!;
        float start = CityPlay.Money;

        DriveThroughTheGates(play, aviso);
        Assert.Equal(start + CityServices.CheckpointReward, CityPlay.Money);
        Assert.Equal(string.Format(CultureInfo.CurrentCulture, "Checkpoints completos: +{0:C0}", CityServices.CheckpointReward), aviso.Mensagem);
        Assert.Equal(3, play.World.Services.Stats.Checkpoints);
        play.Frames(200);
        Assert.False(play.World.FindObjectOfType<ContagemCheckpoints>()!.Painel!.ActiveSelf, "the count stays after the badges went");

        play.World.Scenes.LoadScene(CidadeScene.Name);
        // The scene name is the same before and after the reload, so a count back at zero is what
        // shows that the new city stands.
        play.FramesUntil(() => play.World.FindObjectOfType<ContagemCheckpoints>() is { Tomados: 0 }, 600, "the city again");
        Assert.Equal(3, play.World.Objects.Count(o => o.IsLive && o.GetComponent<CONTADOR>() != null));
        play.Frames(2);
        play.Click("Dirigir");
        play.FramesUntil(() => play.Vehicle != null, 60, "the car on the street");
        aviso = play.World.FindObjectOfType<Aviso>()!;
        DriveThroughTheGates(play, aviso);
        // The balance still holds one reward, although the statistic below goes from 3 to 6.
        Assert.Equal(start + CityServices.CheckpointReward, CityPlay.Money);
        Assert.DoesNotContain("completos", aviso.Mensagem);
        Assert.Equal(6, play.World.Services.Stats.Checkpoints);
    }

    /// <summary>Drives through each gate in turn, checking the count beside the badge after each.</summary>
    private static void DriveThroughTheGates(CityPlay play, Aviso aviso)
    {
        CONTADOR[] gates = play.World.Objects.Where(o => o.IsLive).Select(o => o.GetComponent<CONTADOR>()).OfType<CONTADOR>()
            .OrderBy(c => c.Transform.Position.X).ToArray();
        Assert.Equal(3, gates.Length);
        for (int i = 0; i < gates.Length; i++)
        {
            // The target lies 6 m past the gate and DriveTo ends within 4 m of it, so the car ends
            // over 2 m beyond: for a gate at X 10, past X 12.
            play.DriveTo(gates[i].Transform.Position + new Vector3(6f, 0f, 0f), 3600, kmh: 30f);
            ContagemCheckpoints count = play.World.FindObjectOfType<ContagemCheckpoints>()!;
            play.FramesUntil(() => count.Painel!.ActiveSelf, 30, "the count beside the badge");
            Assert.Equal($"Checkpoints {i + 1}/3", count.Texto!.Text);
            Assert.True(gates[i]._Imagem!.Enabled, "the badge does not show with the count");
        }
    }
}
