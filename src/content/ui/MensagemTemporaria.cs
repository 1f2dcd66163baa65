using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>Hides its object a while after it was shown: a message that goes away by itself.</summary>
public sealed class MensagemTemporaria : ScriptComponent
{
    public float Segundos = 2.5f;

    private float _shownAt;

    protected override void OnEnable() => _shownAt = Time.Time;

    protected override void Update()
    {
        if (Time.Time - _shownAt >= Segundos) SceneObject.SetActive(false);
    }
}
