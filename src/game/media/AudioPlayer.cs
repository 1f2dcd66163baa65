using System.Collections;
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// The player's own music: a button opens the file picker, the chosen file is copied into the
/// app's cache as "/music.mp3" and loaded from there as MPEG audio into <see cref="audioSource"/>,
/// then played and paused with two buttons. The status label shows every frame whether music is
/// loaded, playing or paused.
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

    protected override void Awake()
    {
        playButton!.OnClick.AddListener(OnPlayButtonClicked);
        pauseButton!.OnClick.AddListener(OnPauseButtonClicked);
    }

    protected override void Update()
    {
        if (!audioLoaded) statusText!.Text = "Nenhum arquivo de áudio carregado";
        else statusText!.Text = audioSource!.IsPlaying ? "Reproduzindo" : "Pausado";
    }

    public void OnLoadButtonClicked() => StartRoutine(ShowLoadDialogCoroutine());

    public void abirMusicabotao()
    {
        OnLoadButtonClicked();
        abrirMusica!.Interactable = true;
    }

    private void OnPlayButtonClicked()
    {
        if (!audioLoaded) return;
        playButton!.Interactable = false;
        pauseButton!.Interactable = true;
        audioSource!.Play();
    }

    private void OnPauseButtonClicked()
    {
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
        if (FilePicker.FileExists(audioFilePath))
        {
            StartRoutine(LoadAudio(audioFilePath));
            Destroy(dialogo);
        }
        else
        {
            Log.Error("Arquivo de áudio não encontrado: " + audioFilePath);
        }
    }

    private IEnumerator LoadAudio(string path)
    {
        string copia = TemporaryCachePath + NomeDaCopia;
        // A failed copy would leave the previous file under the same name; loading that would pass it off as this one.
        if (!FilePicker.CopyFile(path, copia)) yield break;

        using AudioRequest pedido = AudioRequest.Get(World, "file://" + copia, AudioType.Mpeg).Send();
        yield return pedido;

        // Only a decoded clip is applied: a file that is not MPEG audio keeps the music that was playing.
        if (pedido.Result != RequestResult.Success)
        {
            Log.Error("Erro ao carregar o arquivo de áudio: " + pedido.Error);
            yield break;
        }
        audioSource!.Clip = pedido.Clip;
        audioLoaded = true;
        Log.Info("Audio clip carregado com sucesso!");
        statusText!.Text = "Carregado";
        playButton!.Interactable = true;
        pauseButton!.Interactable = false;
    }
}
