using System.Numerics;

namespace CityDrive.Content.Tests.City;

/// <summary>
/// A player driving round a square of streets at 50 km/h: from the first street line to the
/// middle one of the city and back, so the drive crosses districts and both halves of town.
/// </summary>
internal sealed class DrivingLoop
{
    private const float Speed = 50f / 3.6f;
    private readonly Vector3[] _corners;
    private readonly float _side;

    public DrivingLoop(int blocks)
    {
        int far = Math.Max(2, blocks / 2);
        _corners = new[]
        {
            StreetGrid.Crossing(1, 1), StreetGrid.Crossing(far, 1), StreetGrid.Crossing(far, far), StreetGrid.Crossing(1, far),
        };
        _side = (far - 1) * StreetGrid.Pitch;
    }

    /// <summary>Where the player is <paramref name="seconds"/> into the drive.</summary>
    public Vector3 At(float seconds)
    {
        float along = seconds * Speed % (4f * _side);
        int leg = (int)(along / _side);
        Vector3 from = _corners[leg], to = _corners[(leg + 1) % 4];
        return Vector3.Lerp(from, to, along / _side - leg) + new Vector3(0f, StreetGrid.KerbHeight, 0f);
    }
}
