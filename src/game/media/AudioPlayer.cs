using System.Collections;
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// The player's own music: a button opens the file picker, the chosen file is copied into the
/// app's cache as "/music.mp3" and loaded from there as MPEG audio into <see cref="audioSource"/>,
/// then played and paused with two buttons (play after a pause goes on where the music stopped). The status label shows every frame whether music is
/// loaded, playing or paused, and after a failed load that it failed, until the player's next
/// press; the log says why, once.
/// </summary>
public sealed class AudioPlayer : ScriptComponent
{
    private const string NomeDaCopia = "/music.mp3";
    private const string NomeDoDialogo = "SeletorDeMusica";

    public AudioSource? audioSource;
    public UiText? statusText;
    public UiButton? playButton;
    public UiButton? pauseButton;
    public UiButton? abrirMusica;
    private string audioFilePath = "";
    private bool audioLoaded;
    private string falha = "";

    protected override void Awake()
    {
        playButton!.OnClick.AddListener(OnPlayButtonClicked);
        pauseButton!.OnClick.AddListener(OnPauseButtonClicked);
    }

    protected override void Update()
    {
        if (falha.Length > 0) statusText!.Text = falha;
        else if (!audioLoaded) statusText!.Text = "Nenhum arquivo de áudio carregado";
        else statusText!.Text = audioSource!.IsPlaying ? "Reproduzindo" : "Pausado";
    }

    public void OnLoadButtonClicked()
    {
        falha = "";
        StartRoutine(ShowLoadDialogCoroutine());
    }

    public void abirMusicabotao()
    {
        OnLoadButtonClicked();
        abrirMusica!.Interactable = true;
    }

    private void OnPlayButtonClicked()
    {
        falha = "";
        if (!audioLoaded) return;
        playButton!.Interactable = false;
        pauseButton!.Interactable = true;
        // After "Pausar" the music goes on where it stopped; played to its end or never played, it starts over.
        if (audioSource!.IsPaused) audioSource.UnPause();
        else audioSource.Play();
    }

    private void OnPauseButtonClicked()
    {
        falha = "";
        if (!audioLoaded) return;
        playButton!.Interactable = true;
        pauseButton!.Interactable = false;
        audioSource!.Pause();
    }

    private IEnumerator ShowLoadDialogCoroutine()
    {
        SceneObject dialogo = Instantiate(FilePicker.DialogTemplate, Vector3.Zero, Quaternion.Identity);
        dialogo.Name = NomeDoDialogo;
        yield return null;

        FilePickerDialog seletor = dialogo.GetComponent<FilePickerDialog>()!;
        seletor.SetFilters(true, new FileFilter("Arquivos de áudio MP3", ".mp3"));
        seletor.SetDefaultFilter(".wav");
        seletor.SetExcludedExtensions(".lnk", ".tmp", ".zip", ".rar", ".exe");
        seletor.AddQuickLink(null, "Áudio", FilePicker.FindIcon("audio-icon"));
        seletor.ShowLoadDialog(
            caminhos => Escolhido(caminhos, dialogo),
            () => Destroy(dialogo),
            PickMode.FilesAndFolders, true, null, null, "Carregar Arquivos e Pastas", "Selecionar");
    }

    private void Escolhido(string[] caminhos, SceneObject dialogo)
    {
        audioFilePath = caminhos[0];
        string motivo = FilePicker.WhyNotAFile(audioFilePath);
        if (motivo.Length == 0)
        {
            StartRoutine(LoadAudio(audioFilePath));
            Destroy(dialogo);
            return;
        }
        // A folder, a pipe, a device or an empty file is there all the same: "not found" would mislead.
        if (motivo == FilePicker.NoSuchFile) Log.Error("Arquivo de áudio não encontrado: " + audioFilePath);
        else Log.Error("Arquivo de áudio inutilizável: " + audioFilePath + " (" + motivo + ")");
        Falhou(audioFilePath);
    }

    /// <summary>The status shows the failure until the player's next press; the log line already says why.</summary>
    private void Falhou(string caminho)
    {
        falha = "Não foi possível carregar " + Path.GetFileName(Path.TrimEndingDirectorySeparator(caminho));
        statusText!.Text = falha;
    }

    private IEnumerator LoadAudio(string path)
    {
        string copia = TemporaryCachePath + NomeDaCopia;
        // A failed copy would leave the previous file under the same name; loading that would pass it off as this one.
        if (!FilePicker.CopyFile(path, copia))
        {
            Falhou(path);
            yield break;
        }

        using AudioRequest pedido = AudioRequest.Get(World, "file://" + copia, AudioType.Mpeg).Send();
        yield return pedido;

        // Only a decoded clip is applied: a file that is not MPEG audio keeps the music that was playing.
        if (pedido.Result != RequestResult.Success)
        {
            Log.Error("Erro ao carregar o arquivo de áudio: " + pedido.Error);
            Falhou(path);
            yield break;
        }
        audioSource!.Clip = pedido.Clip;
        audioLoaded = true;
        falha = "";
        Log.Info("Audio clip carregado com sucesso!");
        statusText!.Text = "Carregado";
        playButton!.Interactable = true;
        pauseButton!.Interactable = false;
    }
}
