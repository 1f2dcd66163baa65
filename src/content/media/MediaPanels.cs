using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The driving interface's media panels: the player's own music and a skin for the vehicle's
/// body from a web address. Each builder puts its panel on a canvas with its top-left corner at
/// a canvas position and returns the panel's object.
/// </summary>
public static class MediaPanels
{
    public const string AudioIconName = "audio-icon";
    public const string BodyPartName = "Carroceria";
    public const string MusicPlayerName = "TocadorDeMusica";

    public static readonly Vector2 MusicPanelSize = new(380, 196);
    public static readonly Vector2 SkinPanelSize = new(380, 136);

    private static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.78f);

    /// <summary>
    /// "Abrir música", play and pause buttons and the status label. The <see cref="AudioSource"/>
    /// the music plays from and the <see cref="AudioPlayer"/> that runs them live on an object of
    /// their own at the top of the scene, not on the panel: folding the panel hides it, and a hidden
    /// object's routines end and its sound stops, which would lose a load under way and the music.
    /// Play and pause start disabled; the first load enables play.
    /// </summary>
    public static SceneObject BuildMusicPanel(World world, SceneObject canvas, Vector2 position)
    {
        world.Services.FilePicker.RegisterIcon(AudioIconName, NoteIcon());
        SceneObject panel = UiFactory.Panel(world, canvas, "PainelMusica", UiFactory.TopLeft, position, MusicPanelSize, PanelColor).SceneObject;
        UiFactory.Text(world, panel, "Titulo", "Música", UiFactory.TopLeft, new Vector2(14, 8), new Vector2(352, 30), UiStyle.ButtonText, TextAlignment.Left);
        UiButton open = UiFactory.Button(world, panel, "AbrirMusica", "Abrir música", UiFactory.TopLeft, new Vector2(14, 44), new Vector2(352, 42));
        UiButton play = UiFactory.Button(world, panel, "Tocar", "Tocar", UiFactory.TopLeft, new Vector2(14, 94), new Vector2(170, 42));
        UiButton pause = UiFactory.Button(world, panel, "Pausar", "Pausar", UiFactory.TopLeft, new Vector2(196, 94), new Vector2(170, 42));
        play.Interactable = false;
        pause.Interactable = false;
        UiText status = UiFactory.Text(world, panel, "Status", "", UiFactory.TopLeft, new Vector2(14, 146), new Vector2(352, 36), UiStyle.SmallText);

        SceneObject playerObject = world.CreateObject(MusicPlayerName);
        AudioSource source = playerObject.AddComponent<AudioSource>(a =>
        {
            a.Volume = 0.8f;
            a.Channel = AudioChannel.Music;
        });
        AudioPlayer player = playerObject.AddComponent<AudioPlayer>(p =>
        {
            p.audioSource = source;
            p.statusText = status;
            p.playButton = play;
            p.pauseButton = pause;
            p.abrirMusica = open;
        });
        open.OnClick.AddListener(player.abirMusicabotao);
        return panel;
    }

    /// <summary>
    /// An address field and a button that dresses the current vehicle's body: the button finds
    /// the body through <paramref name="currentBody"/> when pressed, gives it a
    /// <see cref="URL_texture"/> reading this field the first time, and calls its skin().
    /// </summary>
    public static SceneObject BuildSkinPanel(World world, SceneObject canvas, Vector2 position, Func<MeshRenderer?> currentBody)
    {
        SceneObject panel = UiFactory.Panel(world, canvas, "PainelSkin", UiFactory.TopLeft, position, SkinPanelSize, PanelColor).SceneObject;
        UiFactory.Text(world, panel, "Titulo", "Skin do veículo", UiFactory.TopLeft, new Vector2(14, 8), new Vector2(352, 30), UiStyle.ButtonText, TextAlignment.Left);
        SceneObject fieldObject = UiFactory.Group(world, panel, "Endereco", UiFactory.TopLeft, new Vector2(14, 44), new Vector2(352, 36));
        UiInputField field = fieldObject.AddComponent<UiInputField>(f =>
        {
            f.Placeholder = "Endereço da imagem (http ou https)";
            f.FontSize = 17f;
            f.CharacterLimit = 2048;
        });
        UiButton apply = UiFactory.Button(world, panel, "AplicarSkin", "Aplicar skin", UiFactory.TopLeft, new Vector2(14, 88), new Vector2(352, 40));
        apply.OnClick.AddListener(() =>
        {
            MeshRenderer? body = currentBody();
            if (body == null) return;
            URL_texture skin = body.SceneObject.GetComponent<URL_texture>() ?? body.SceneObject.AddComponent<URL_texture>(u => u.inputText = field);
            if (body.SceneObject.GetComponent<SkinPaint>() == null) body.SceneObject.AddComponent<SkinPaint>();
            skin.skin();
        });
        return panel;
    }

    /// <summary>
    /// The renderer that wears a vehicle's skin: the one on its body part (the object named
    /// "Carroceria"), or, when the body part only groups the pieces, the first piece under it
    /// that has one, the shell the body is built from first.
    /// </summary>
    public static MeshRenderer? BodyOf(SceneObject? vehicle)
    {
        SceneObject? body = vehicle == null ? null : FindPart(vehicle, BodyPartName);
        if (body == null) return null;
        MeshRenderer? own = body.GetComponent<MeshRenderer>();
        if (own != null) return own;
        foreach (Transform piece in body.Transform.Children)
        {
            MeshRenderer? renderer = piece.SceneObject.GetComponent<MeshRenderer>();
            if (renderer != null) return renderer;
        }
        return null;
    }

    private static SceneObject? FindPart(SceneObject root, string name)
    {
        foreach (Transform child in root.Transform.Children)
        {
            SceneObject? found = child.SceneObject.Name == name ? child.SceneObject : FindPart(child.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>A white eighth note on a round blue badge, 24 pixels square.</summary>
    private static Texture2D NoteIcon()
    {
        const int size = 24;
        var icon = new Texture2D(size, size);
        var badge = new Color(0.2f, 0.55f, 0.95f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x - 11.5f, dy = y - 11.5f;
                bool inBadge = dx * dx + dy * dy <= 11.5f * 11.5f;
                float hx = x - 9f, hy = y - 16f;
                bool head = hx * hx / 12f + hy * hy / 7f <= 1f;
                bool stem = x is 12 or 13 && y is >= 5 and <= 16;
                bool flag = y is >= 5 and <= 8 && x >= 13 && x <= 13 + (8 - y) + 3;
                Color c = head || stem || flag ? Color.White : inBadge ? badge : Color.Clear;
                icon.SetPixel(x, y, c);
            }
        }
        icon.Apply();
        return icon;
    }
}
