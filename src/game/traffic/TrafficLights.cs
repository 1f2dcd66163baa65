using System.Collections;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// A crossing's lights: one is green at a time, for <see cref="time"/> seconds, then the next in
/// the array, and after the last the first again. <see cref="canPay"/> is true during each phase
/// but its first two seconds. Disabling the script freezes the lights as they are; enabling it
/// again gives the green light a full new phase.
/// </summary>
public sealed class TrafficLights : ScriptComponent
{
    public TrafficLight[] trafficLights = Array.Empty<TrafficLight>();
    public float time;
    private int currentTrafficGreen;
    public bool canPay;

    protected override void OnEnable() => StartRoutine(ChargeStatus());

    protected override void OnDisable() => StopAllRoutines();

    /// <summary>Makes the light at <paramref name="index"/> green and every other one red; an index outside the array makes them all red.</summary>
    public void Open(int index)
    {
        for (int j = 0; j < trafficLights.Length; j++)
        {
            trafficLights[j].UpdateState(j == index ? States.green : States.red);
        }
    }

    private IEnumerator ChargeStatus()
    {
        while (true)
        {
            Open(currentTrafficGreen);
            yield return Wait.Seconds(2f);
            canPay = true;
            yield return Wait.Seconds(time - 2f);
            canPay = false;
            currentTrafficGreen = currentTrafficGreen >= trafficLights.Length - 1 ? 0 : currentTrafficGreen + 1;
        }
    }
}
