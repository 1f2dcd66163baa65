using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// A short message for what just happened (a job taken, a delivery paid, a purchase, an ad that
/// is not there), in a panel that goes away by itself. A new
/// message replaces the one showing and starts its time again.
/// </summary>
public sealed class Aviso : ScriptComponent
{
    public const string ObjectName = "Aviso";

    public static readonly Color NeutralColour = new(0.06f, 0.08f, 0.11f, 0.9f);
    public static readonly Color GoodColour = new(0.12f, 0.6f, 0.28f, 0.95f);
    public static readonly Color BadColour = new(0.75f, 0.12f, 0.1f, 0.95f);

    public float Segundos = 2.5f;
    public UiImage? Painel;
    public UiText? Texto;

    private float _shownAt = float.NegativeInfinity;

    /// <summary>The message showing now, or "" when none is.</summary>
    public string Mensagem => Painel!.SceneObject.ActiveSelf ? Texto!.Text : "";

    /// <summary>The panel at <paramref name="anchor"/> and <paramref name="position"/> of <paramref name="canvas"/>, where the scene has room for it.</summary>
    public static Aviso Build(World world, SceneObject canvas, Vector2 anchor, Vector2 position)
    {
        var size = new Vector2(350, 56);
        SceneObject holder = UiFactory.Group(world, canvas, ObjectName, anchor, position, size);
        UiImage panel = UiFactory.Panel(world, holder, "Painel", UiFactory.Center, Vector2.Zero, size, NeutralColour, 12f);
        panel.RaycastTarget = false;
        UiText text = UiFactory.Text(world, panel.SceneObject, "Texto", "", UiFactory.Center, Vector2.Zero, size - new Vector2(12, 8), fontSize: UiStyle.ButtonText);
        panel.SceneObject.SetActive(false);
        return holder.AddComponent<Aviso>(a =>
        {
            a.Painel = panel;
            a.Texto = text;
        });
    }

    public void Mostrar(string texto) => Mostrar(texto, NeutralColour);

    public void Mostrar(string texto, Color cor)
    {
        Texto!.Text = texto;
        Painel!.Color = cor;
        Painel.SceneObject.SetActive(true);
        _shownAt = Time.Time;
    }

    protected override void Update()
    {
        if (Painel!.SceneObject.ActiveSelf && Time.Time - _shownAt >= Segundos) Painel.SceneObject.SetActive(false);
    }
}
