using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Scales the chase camera's mouse and stick look rates by the player's camera sensitivity,
/// from the rates the camera was built with, whenever the options change.
/// </summary>
public sealed class LookSensitivity : ScriptComponent
{
    public ChaseCamera? Camera;

    private float _mouseRate;
    private float _stickRate;
    private int _appliedVersion = -1;

    protected override void Awake()
    {
        _mouseRate = Camera!.LookSensitivity;
        _stickRate = Camera.StickLookRate;
    }

    protected override void Update()
    {
        if (World.Services.Options.Version == _appliedVersion) return;
        _appliedVersion = World.Services.Options.Version;
        float scale = World.Services.Options.CameraSensitivity;
        Camera!.LookSensitivity = _mouseRate * scale;
        Camera.StickLookRate = _stickRate * scale;
    }
}
