/*
 * Supplies the file picker's Portuguese wording as one shared, ready-made set of texts, with no
 * logic of its own.
 */
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>The file-picker dialog in the game's language, as the player reads it.</summary>
public static class PickerTexts
{
    /// <summary>
    /// The braces are numbered format slots, so a reworded text must keep their meaning: in
    /// ListingCut {0} is how many items are shown and {1} how many are left out.
    /// </summary>
    public static readonly FilePickerTexts Portuguese = new()
    {
        AllFiles = "Todos os arquivos",
        HomeLink = "Início",
        MusicLink = "Músicas",
        Up = "Voltar",
        ScrollUp = "Subir",
        ScrollDown = "Descer",
        Cancel = "Cancelar",
        Confirm = "Selecionar",
        Filter = "Filtro: {0}",
        Reading = "Lendo a pasta…",
        ChooseAFile = "Escolha um arquivo.",
        ListingCut = "Mostrando os primeiros {0} itens; há mais {1}. Digite um nome para achá-lo.",
        Finding = "Nomes que começam com \"{0}\"",
        CannotOpen = "Não foi possível abrir a pasta: {0}",
        SelectedOne = "Selecionado: {0}",
        SelectedMany = "{0} selecionados: {1}",
    };
}
