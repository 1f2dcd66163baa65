using System.Numerics;

namespace CityDrive.Desktop.Input;

/// <summary>
/// One gamepad as raylib reports it in one frame: sticks -1..1 with y down, triggers in whatever
/// range the driver uses, and the held buttons as bits numbered by <see cref="Platform.PadButton"/>.
/// </summary>
internal readonly record struct PadReading(Vector2 LeftStick, Vector2 RightStick, float LeftTrigger, float RightTrigger, uint Buttons);
