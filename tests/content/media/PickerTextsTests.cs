/*
 * Boots the game content, instantiates the file picker's template and checks the Portuguese texts
 * on its buttons, filter, quick link and status line. Booting must come first, because it supplies
 * those texts.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Content.Tests.Media;

/// <summary>The file picker speaks the game's language once the game has booted; the engine has only placeholders.</summary>
public sealed class PickerTextsTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void TheBootedGameGivesTheFilePickerItsPortugueseTexts()
    {
        GameContent.Boot(_t.World);
        _t.World.Services.FilePicker.HomeFolder = _t.Folder;
        SceneObject dialogObject = _t.World.Instantiate(_t.World.Services.FilePicker.DialogTemplate, Vector3.Zero, Quaternion.Identity);
        FilePickerDialog dialog = dialogObject.GetComponent<FilePickerDialog>()!;

        // No filters or quick links are passed, so the names checked below are the defaults.
        dialog.ShowLoadDialog(_ => { }, null, PickMode.Files, false, null, null, "Carregar", "");

        Assert.Equal(("Cancelar", "Voltar", "Selecionar"), (Label(dialogObject, "Cancel"), Label(dialogObject, "Up"), dialog.ConfirmText));
        Assert.Equal(("Todos os arquivos", "Início"), (dialog.CurrentFilter.Name, dialog.QuickLinks[0].Name));
        // Holds because no frame has run since the dialog opened, so it still reports reading;
        // advancing frames before this line could change the text.
        Assert.Equal("Lendo a pasta…", dialogObject.Transform.FindChild("Dialog/Window/Status")!.SceneObject.GetComponent<UiText>()!.Text);
    }

    private static string Label(SceneObject dialog, string button) =>
        dialog.Transform.FindChild("Dialog/Window/" + button)!.SceneObject.GetComponent<UiButton>()!.Label;
}
