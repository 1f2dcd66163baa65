using System.Globalization;
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The direction hint of the driving interface: how far the destination is and a pointer on a
/// small dial that turns toward it, straight up meaning straight ahead of the player's vehicle.
/// With a <see cref="Rota"/> the destination is the way's and the distance its length along the
/// streets; without one, the nearest shown destination as the crow flies. The panel is shown only
/// while a destination is shown and there is a player.
/// </summary>
public sealed class DicaDestino : ScriptComponent
{
    public SceneObject[] Destinos = Array.Empty<SceneObject>();
    public Func<SceneObject?>? Jogador;
    public SceneObject? Painel;
    public UiText? Texto;

    /// <summary>The way shown to the player, whose length the hint gives.</summary>
    public Rota? Rota;

    /// <summary>The dots the pointer is drawn with.</summary>
    public UiRect[] Ponteiro = Array.Empty<UiRect>();

    /// <summary>Where each dot of <see cref="Ponteiro"/> sits for a pointer straight up: how far along it and how far to its right, canvas pixels.</summary>
    public Vector2[] Forma = Array.Empty<Vector2>();

    private int _shownMetres = -1;
    private CultureInfo? _shownCulture;

    protected override void Update()
    {
        SceneObject? player = Jogador?.Invoke();
        SceneObject? target = player is { IsLive: true } ? Target(player.Transform.Position) : null;
        Painel!.SetActive(target != null);
        if (target == null) return;

        Transform from = player!.Transform;
        Vector3 toTarget = Flat(target.Transform.Position - from.Position);
        ShowDistance((int)MathF.Round(Rota is { Mostrada: true } ? Rota.Comprimento : toTarget.Length()));

        Vector3 ahead = Flat(from.Forward);
        if (ahead == Vector3.Zero) ahead = Vector3.UnitZ;
        ahead = Vector3.Normalize(ahead);
        Vector3 right = Vector3.Cross(ahead, Vector3.UnitY);
        float angle = MathF.Atan2(Vector3.Dot(toTarget, right), Vector3.Dot(toTarget, ahead));
        // On the canvas y grows downward: straight ahead is up, and the pointer's right turns with it.
        var along = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var across = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        for (int i = 0; i < Ponteiro.Length; i++) Ponteiro[i].Position = along * Forma[i].X + across * Forma[i].Y;
    }

    private SceneObject? Target(Vector3 from)
    {
        if (Rota != null) return Rota.Alvo >= 0 && Rota.Alvo < Rota.Destinos.Length ? Rota.Destinos[Rota.Alvo] : null;
        return Nearest(from);
    }

    private SceneObject? Nearest(Vector3 from)
    {
        SceneObject? nearest = null;
        float best = float.MaxValue;
        foreach (SceneObject point in Destinos)
        {
            if (!point.IsLive) continue;
            float d = Vector3.DistanceSquared(Flat(point.Transform.Position), Flat(from));
            if (d < best)
            {
                best = d;
                nearest = point;
            }
        }
        return nearest;
    }

    // The label changes only when the whole metres do, so the frame makes no garbage in between.
    private void ShowDistance(int metres)
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        if (metres == _shownMetres && ReferenceEquals(culture, _shownCulture)) return;
        Texto!.Text = string.Format(culture, "Destino: {0:N0} m", metres);
        _shownMetres = metres;
        _shownCulture = culture;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
