using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// The vehicles a rewarded ad unlocks for the rest of the run. A button picks the vehicle
/// (<c>SetQualCar1</c> … <c>SetQualCar20</c>), the ad service's reward marks it in <see cref="IDS"/>,
/// and every frame this script hides the block over each unlocked vehicle and shows the others.
/// </summary>
public sealed class AnunciosSeleçao : ScriptComponent
{
    public const int Vehicles = 20;

    /// <summary>Element N - 1 belongs to vehicle N: 1 unlocked, 0 locked. Written whole by the ads SDK's worker threads.</summary>
    public static UnlockTable IDS;

    /// <summary>The vehicle (1 to 20) the next earned reward unlocks; 0 while none was picked.</summary>
    public static int QualCar;

    /// <summary>Blocks[i] covers the vehicle of element i; at least twenty, each set.</summary>
    public SceneObject[] Blocks = Array.Empty<SceneObject>();

    protected override void Update()
    {
        for (int i = 0; i < Vehicles; i++)
        {
            int unlocked = Volatile.Read(ref IDS[i]);
            if (unlocked == 1) Blocks[i].SetActive(false);
            else if (unlocked == 0) Blocks[i].SetActive(true);
        }
    }

    public void SetQualCar1() => Pick(1);
    public void SetQualCar2() => Pick(2);
    public void SetQualCar3() => Pick(3);
    public void SetQualCar4() => Pick(4);
    public void SetQualCar5() => Pick(5);
    public void SetQualCar6() => Pick(6);
    public void SetQualCar7() => Pick(7);
    public void SetQualCar8() => Pick(8);
    public void SetQualCar9() => Pick(9);
    public void SetQualCar10() => Pick(10);
    public void SetQualCar11() => Pick(11);
    public void SetQualCar12() => Pick(12);
    public void SetQualCar13() => Pick(13);
    public void SetQualCar14() => Pick(14);
    public void SetQualCar15() => Pick(15);
    public void SetQualCar16() => Pick(16);
    public void SetQualCar17() => Pick(17);
    public void SetQualCar18() => Pick(18);
    public void SetQualCar19() => Pick(19);
    public void SetQualCar20() => Pick(20);

    // The reward handler reads the pick on a worker thread.
    private static void Pick(int vehicle) => Volatile.Write(ref QualCar, vehicle);
}
