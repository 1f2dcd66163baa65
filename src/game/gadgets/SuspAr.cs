using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// Air suspension: the slider is an offset added to the suspension distance the first wheel had
/// at start, and the sum, kept within 0 to 10 metres, goes to every wheel every frame. The
/// slider's limits are set from <see cref="min"/> and <see cref="max"/> after its value is read,
/// so a change of limits reaches the wheels one frame late.
/// </summary>
public sealed class SuspAr : ScriptComponent
{
    private const float Lowest = 0f;
    private const float Highest = 10f;

    private float ALTURA;
    private float alturaInicial;
    public WheelCollider[] rodas = Array.Empty<WheelCollider>();
    public UiSlider? Alltura;
    public float max;
    public float min;

    /// <summary>Without wheels there is no starting distance to read; the slider is still reset.</summary>
    protected override void Start()
    {
        ALTURA = 0f;
        if (rodas.Length > 0) alturaInicial = rodas[0].SuspensionDistance;
        Alltura!.Value = ALTURA;
    }

    protected override void Update()
    {
        ALTURA = Alltura!.Value;
        Alltura.MinValue = min;
        Alltura.MaxValue = max;
        float distance = Math.Clamp(alturaInicial + ALTURA, Lowest, Highest);
        foreach (WheelCollider roda in rodas) roda.SuspensionDistance = distance;
    }
}
