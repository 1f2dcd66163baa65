using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// What the skin panel says when a picture did not arrive: the request's own reason is English
/// and for the log, so the player gets it in the game's words, with the HTTP status where there is
/// one, short enough for the panel (the log has the whole reason).
/// </summary>
public static class FalhaDaSkin
{
    // The reason goes on a line of its own: the panel is narrow.
    public const string Prefixo = "Não foi possível baixar a imagem:\n";

    /// <summary>The line for a failed <paramref name="request"/>; empty for one that succeeded.</summary>
    public static string Texto(WebTextureRequest request) => request.Result switch
    {
        RequestResult.Success => "",
        _ when request.ResponseCode >= 400 => Prefixo + "HTTP " + request.ResponseCode,
        RequestResult.ProtocolError => Prefixo + "redirecionamentos",
        RequestResult.DataProcessingError => Prefixo + "imagem recusada",
        _ when !IsWebAddress(request.Url) => Prefixo + "endereço inválido",
        _ => Prefixo + "sem resposta do servidor",
    };

    private static bool IsWebAddress(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
}
