using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// A door, the hood or the trunk lid: the button with the part's own name toggles it. Every frame
/// it eases toward <see cref="RotacFinal"/>, the pose a new vehicle's part settles in, or after an
/// odd number of presses toward <see cref="RotacIncial"/>, whatever the two names suggest. Each
/// part keeps a class of its own, because the scenes attach them by class.
/// </summary>
public abstract class HingedPart : ScriptComponent
{
    /// <summary>An inspector field the scenes may set; nothing reads it.</summary>
    public bool ativarPitch;
    public Vector3 RotacIncial;
    public Vector3 RotacFinal;
    public Transform? PortaMalas;
    private Transform? myButton;
    public Transform? PortaAberta;
    public Transform? PortaFechada;
    private bool isOpened;

    /// <summary>The exact name of the scene object that carries this part's button.</summary>
    protected abstract string ButtonName { get; }

    /// <summary>Every script that finds the button listens to it, so one press toggles them all.</summary>
    protected override void Start()
    {
        myButton ??= Find(ButtonName)?.Transform;
        myButton?.SceneObject.GetComponent<UiButton>()?.OnClick.AddListener(AbrirFecharPortaMalas);
    }

    protected override void Update() => HingeMotion.Ease(PortaMalas, isOpened ? RotacIncial : RotacFinal, Time.DeltaTime);

    private void AbrirFecharPortaMalas() => isOpened = !isOpened;
}
