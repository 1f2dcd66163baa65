namespace CityDrive.Game;

/// <summary>What a traffic light shows.</summary>
public enum States
{
    green = 0,
    red = 1,
}
