using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// The vehicle's lamps from the keyboard: "q" and "e" switch the left and right turn signals,
/// which flash on a cycle of <see cref="Tempo"/> frames (dark for the first half, lit for the
/// rest but the last frame), "s" lights the brake light while held and "l" switches the normal
/// lights, which follow in the next frame. The keys work while <see cref="EstaNoCarro"/> is true.
/// </summary>
public sealed class Leds : ScriptComponent
{
    public int Tempo = 50;
    public SceneObject? LuzPiscaEsq;
    public SceneObject? LuzPiscaDir;
    public SceneObject? LuzFreio;
    public SceneObject? LuzesNormais;
    private bool LigDeslPiscaDir;
    private bool LigDeslPiscaEsq;
    private bool LigDeslLuzes;

    /// <summary>An inspector field the scenes may set; nothing reads it.</summary>
    public bool LuzReLigada;
    public bool EstaNoCarro;

    // Frames into the flash cycle, shared by both signals.
    private float Contagem;

    // The keys that switch something here are the driver's: while in the car, "e" signals and
    // does not also reach the money label's shortcut. The brake key stays shared with the pedal.
    private static readonly string[] SwitchKeys = { "q", "e", "l" };
    private bool _keysClaimed;

    protected override void Start()
    {
        LigDeslPiscaDir = false;
        LigDeslPiscaEsq = false;
        LigDeslLuzes = false;
        EstaNoCarro = true;
    }

    protected override void OnDisable() => HoldSwitchKeys(false);

    protected override void Update()
    {
        LuzesNormais!.SetActive(LigDeslLuzes);
        HoldSwitchKeys(EstaNoCarro);
        if (!EstaNoCarro) return;
        TurnSignals();
        Lights();
    }

    private void TurnSignals()
    {
        if (Contagem >= Tempo) Contagem = 0f;
        // "q" before "e": both in one frame leave the right signal on.
        if (Input.GetKeyDown("q"))
        {
            Contagem = 0f;
            LigDeslPiscaDir = false;
            LigDeslPiscaEsq = !LigDeslPiscaEsq;
        }
        if (Input.GetKeyDown("e"))
        {
            Contagem = 0f;
            LigDeslPiscaDir = !LigDeslPiscaDir;
            LigDeslPiscaEsq = false;
        }
        if (LigDeslPiscaDir) Flash(LuzPiscaDir!);
        if (LigDeslPiscaEsq) Flash(LuzPiscaEsq!);
        if (!LigDeslPiscaDir) LuzPiscaDir!.SetActive(false);
        if (!LigDeslPiscaEsq) LuzPiscaEsq!.SetActive(false);
    }

    private void Lights()
    {
        LuzFreio!.SetActive(Input.GetKey("s"));
        if (Input.GetKeyDown("l")) LigDeslLuzes = !LigDeslLuzes;
    }

    private void HoldSwitchKeys(bool hold)
    {
        if (hold == _keysClaimed) return;
        _keysClaimed = hold;
        if (!hold)
        {
            Input.ReleaseClaims();
            return;
        }
        foreach (string key in SwitchKeys) Input.Claim(key);
    }

    /// <summary>One frame of a flashing lamp; at the cycle's last count it is shown and hidden again.</summary>
    private void Flash(SceneObject lamp)
    {
        Contagem += 1f;
        if (Contagem > Tempo / 2) lamp.SetActive(true);
        if (Contagem >= Tempo) lamp.SetActive(false);
    }
}
