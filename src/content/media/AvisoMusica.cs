using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Passes on what the music player's status label reports beyond its usual states: a file that
/// could not be loaded shows as a message too, where the player sees it with the panel folded.
/// </summary>
public sealed class AvisoMusica : ScriptComponent
{
    /// <summary>What the status label shows in the normal course of things; anything else is news.</summary>
    public static readonly string[] UsualStates = { "", "Nenhum arquivo de áudio carregado", "Reproduzindo", "Pausado", "Carregado" };

    public UiText? Status;
    public Aviso? Aviso;

    private string _seen = "";

    protected override void Update()
    {
        string status = Status!.Text;
        if (status == _seen) return;
        _seen = status;
        if (Array.IndexOf(UsualStates, status) < 0) Aviso!.Mostrar(status, Aviso.BadColour);
    }
}
