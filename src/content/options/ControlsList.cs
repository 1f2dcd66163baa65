/*
 * Holds the wording of the controls page as plain data, grouped by where in the game the controls
 * apply. OptionsScreens.BuildControlsPage walks the sections and then their entries, and turns
 * each entry's three texts into one row of three columns. Nothing here is bound to the input code,
 * so a key changed there has to be changed here by hand as well.
 */
namespace CityDrive.Content;

/// <summary>Every key and pad control of the game, as the controls page lists them (the README's table, in the game's words).</summary>
public static class ControlsList
{
    /// <summary>One row: the key or mouse action, the pad's control ("—" when it has none), what it does.</summary>
    public readonly record struct Entry(string Keyboard, string Pad, string Does);

    /// <summary>
    /// The order here is the order on screen. The page has a fixed height: from y 94, three
    /// headings of 20 and 22 rows of 18 end at 550, and the Voltar button starts at 552, so one
    /// more row runs into it unless the spacing in BuildControlsPage shrinks.
    /// </summary>
    public static readonly IReadOnlyList<(string Where, Entry[] Entries)> Sections = new[]
    {
        ("Em todo lugar", new[]
        {
            new Entry("Mouse, botão esquerdo", "A", "Aperta botões, arrasta barras, escolhe campos"),
            new Entry("Digitar", "—", "Escreve no campo escolhido; Enter termina"),
            new Entry("—", "Direcional / analógico esq.", "Move o destaque entre os botões"),
            new Entry("Esc", "Start / B", "Pausa; volta uma página"),
            new Entry("F11", "—", "Tela cheia liga e desliga"),
            new Entry("E", "—", "Mais R$ 1.000.000 (dirigindo: seta direita)"),
            new Entry("T", "—", "Menos R$ 1.000.000 (dirigindo também)"),
        }),
        ("Garagem", new[]
        {
            new Entry("\"<\" / \">\"", "Direcional", "Veículo anterior / próximo"),
            new Entry("B", "—", "Esquece as compras, se confirmar (o 0 fica)"),
        }),
        ("Dirigindo", new[]
        {
            new Entry("W / seta para cima", "Gatilho direito", "Acelera"),
            new Entry("S / seta para baixo", "Gatilho esquerdo", "Freia, depois dá ré"),
            new Entry("A D / setas dos lados", "Analógico esquerdo", "Esterça"),
            new Entry("Espaço", "A / RB", "Freio de mão"),
            new Entry("Mouse arrastado", "Analógico direito", "Olha em volta do veículo"),
            new Entry("C", "Y", "Câmera perto / longe"),
            new Entry("Q / E", "—", "Seta esquerda / direita"),
            new Entry("L", "—", "Faróis"),
            new Entry("R", "Back", "Desvira o veículo na faixa mais próxima"),
            new Entry("H", "Clique do analógico esq.", "Buzina"),
            new Entry("M", "—", "Mapa da cidade inteira / minimapa"),
            new Entry("N", "—", "Minimapa com o norte para cima"),
            new Entry("F1", "—", "Esta página"),
        }),
    };
}
