using System.Collections;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// The loading screen: loads <see cref="cenaACarregar"/> and meanwhile fills a bar and writes a
/// percentage after the label's own text. <see cref="TipoCarreg.Carregamento"/> loads the scene
/// in the background and shows the load's real progress; <see cref="TipoCarreg.TempoFixo"/>
/// fills the bar from the game clock and switches after <see cref="TempoFixoSeg"/> seconds.
/// </summary>
public sealed class LOAD : ScriptComponent
{
    public enum TipoCarreg
    {
        Carregamento,
        TempoFixo,
    }

    public string cenaACarregar = "";
    public float TempoFixoSeg = 5f;
    public TipoCarreg TipoDeCarregamento;
    public UiImage? barraDeCarregamento;
    public UiText? TextoProgresso;
    private int progresso;
    private string? textoOriginal;

    protected override void Start()
    {
        switch (TipoDeCarregamento)
        {
            case TipoCarreg.TempoFixo:
                StartRoutine(TempoFixo(cenaACarregar));
                break;
            case TipoCarreg.Carregamento:
                StartRoutine(CenaDeCarregamento(cenaACarregar));
                break;
        }
        if (TextoProgresso != null) textoOriginal = TextoProgresso.Text;
        if (barraDeCarregamento != null)
        {
            barraDeCarregamento.Type = ImageType.Filled;
            barraDeCarregamento.FillMethod = FillMethod.Horizontal;
            barraDeCarregamento.FillOrigin = 0;
        }
    }

    protected override void Update()
    {
        if (TipoDeCarregamento == TipoCarreg.TempoFixo)
        {
            progresso = (int)(Math.Clamp(Time.Time / TempoFixoSeg, 0f, 1f) * 100f);
        }
        if (TextoProgresso != null) TextoProgresso.Text = textoOriginal + " " + progresso.ToString() + "%";
        if (barraDeCarregamento != null) barraDeCarregamento.FillAmount = progresso / 100f;
    }

    /// <summary>
    /// Loads the scene in the background, copying its progress every frame until it is done; the
    /// new scene then replaces this one, so the last reading is never 100.
    /// </summary>
    private IEnumerator CenaDeCarregamento(string cena)
    {
        SceneLoadOperation? operation = LoadSceneAsync(cena);
        // An unknown scene is logged by the engine; the screen then stays as it is.
        if (operation == null) yield break;
        while (!operation.IsDone)
        {
            progresso = (int)(operation.Progress * 100f);
            yield return null;
        }
    }

    private IEnumerator TempoFixo(string cena)
    {
        yield return Wait.Seconds(TempoFixoSeg);
        LoadScene(cena);
    }
}
