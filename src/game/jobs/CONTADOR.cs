using System.Collections;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// A one-shot checkpoint: the first body to enter it switches the image on for
/// <see cref="TempoDaImagem"/> seconds, plays <see cref="AudioImagem"/> once and switches off the
/// checkpoint's colliders; the object removes itself when the sound is over. Plays through the
/// audio player on its own object, which it adds when the object has none.
/// </summary>
public sealed class CONTADOR : ScriptComponent
{
    private Collider[] Colisores = Array.Empty<Collider>();
    private AudioSource? emissorSom;
    public float TempoDaImagem = 1f;
    public AudioClip? AudioImagem;
    public UiImage? _Imagem;

    private bool _preparado;

    protected override void Awake()
    {
        if (GetComponent<AudioSource>() == null) SceneObject.AddComponent<AudioSource>();
    }

    protected override void Start() => Preparar();

    protected override void OnTriggerEnter(Collider other)
    {
        // A body already inside when the checkpoint appears is found by the first physics step,
        // which comes before Start in that frame.
        Preparar();
        StartRoutine(EsperarTempo(TempoDaImagem));
    }

    /// <summary>What happens before the first frame, done once, by whichever comes first: Start or an entry.</summary>
    private void Preparar()
    {
        if (_preparado) return;
        _preparado = true;
        _Imagem!.Enabled = false;
        emissorSom = GetComponent<AudioSource>();
        emissorSom!.Clip = AudioImagem;
        Colisores = SceneObject.GetComponentsInChildren<Collider>();
    }

    private IEnumerator EsperarTempo(float tempo)
    {
        // Without a clip the checkpoint stops before it shows anything and stays where it is,
        // rather than hand the audio player a sound it cannot play.
        AudioClip clip = emissorSom!.Clip
            ?? throw new InvalidOperationException($"The checkpoint \"{SceneObject.Name}\" has no sound (AudioImagem).");
        _Imagem!.Enabled = true;
        emissorSom.PlayOneShot(clip);
        foreach (Collider collider in Colisores) collider.Enabled = false;
        yield return Wait.Seconds(tempo);
        _Imagem.Enabled = false;
        Destroy(SceneObject, clip.Length - tempo);
    }
}
