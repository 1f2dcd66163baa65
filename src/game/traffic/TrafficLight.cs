using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// One light of a crossing's group: its lit green and red lamps and the box at its stop line,
/// which is on at red so that the traffic's look-ahead rays stop the vehicles there.
/// </summary>
public sealed class TrafficLight
{
    public BoxCollider? collider;
    public SceneObject? green;
    public SceneObject? red;

    public void UpdateState(States nextState)
    {
        switch (nextState)
        {
            case States.green:
                green!.SetActive(true);
                red!.SetActive(false);
                collider!.Enabled = false;
                break;
            case States.red:
                green!.SetActive(false);
                red!.SetActive(true);
                collider!.Enabled = true;
                break;
        }
    }
}
