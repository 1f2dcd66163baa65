using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// The rear right door: the button named "PORTAATRASDIREITO1" toggles it. Every frame it eases toward
/// <see cref="RotacFinal"/>, the pose a new vehicle's part settles in, or after an odd number of
/// presses toward <see cref="RotacIncial"/>, whatever the two names suggest.
/// </summary>
public sealed class PORTAATRASDIREITA : ScriptComponent
{
    private const string ButtonName = "PORTAATRASDIREITO1";

    public Vector3 RotacIncial;
    public Vector3 RotacFinal;
    public Transform? PortaMalas;
    private Transform? myButton;
    public Transform? PortaAberta;
    public Transform? PortaFechada;
    private bool isOpened;

    /// <summary>Every script that finds the button listens to it, so one press toggles them all.</summary>
    protected override void Start()
    {
        myButton ??= Find(ButtonName)?.Transform;
        myButton?.SceneObject.GetComponent<UiButton>()?.OnClick.AddListener(AbrirFecharPortaMalas);
    }

    protected override void Update() => HingeMotion.Ease(PortaMalas, isOpened ? RotacIncial : RotacFinal, Time.DeltaTime);

    private void AbrirFecharPortaMalas() => isOpened = !isOpened;
}
