using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

public static partial class JobsKit
{
    /// <summary>How close the player must come for a proximity button to show, metres.</summary>
    public const float ProximityDistance = 8f;

    /// <summary>A checkpoint gate's opening: as wide as a street lane pair, as tall as a van.</summary>
    public static readonly Vector3 GateSize = new(9f, 4f, 2f);

    private static readonly Color GatePost = new(0.92f, 0.92f, 0.9f);
    private static readonly Color BadgeFrame = new(0.12f, 0.6f, 0.28f);

    /// <summary>
    /// A checkpoint gate at each point, facing the next point, each with its <see cref="CONTADOR"/>:
    /// passing through shows a chequered-flag badge at the top of <paramref name="canvas"/> for a
    /// second, plays <paramref name="chime"/> (e.g. <see cref="CheckpointChime.Clip"/>) and the gate
    /// vanishes when the chime is over. Returns the checkpoints in route order.
    /// </summary>
    public static CONTADOR[] BuildCheckpointRoute(World world, SceneObject canvas, IReadOnlyList<Vector3> points, AudioClip chime)
    {
        Texture2D flag = ChequeredFlag();
        var gateMaterial = new Material("Bandeira", Color.White) { MainTexture = flag, Emission = new Color(0.25f, 0.25f, 0.25f) };
        var postMaterial = new Material("Poste", GatePost);
        var checkpoints = new CONTADOR[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            SceneObject gate = world.CreateObject("Checkpoint" + i);
            gate.Transform.Position = points[i];
            gate.Transform.Rotation = Rotations.LookRotation(RouteDirection(points, i), Vector3.UnitY);
            foreach (float x in new[] { GateSize.X / 2f, -GateSize.X / 2f })
            {
                SceneKit.Cylinder(world, "Poste", new Vector3(x, GateSize.Y / 2f, 0f), 0.3f, GateSize.Y + 0.6f, postMaterial, gate);
            }
            SceneKit.Box(world, "Faixa", new Vector3(0f, GateSize.Y + 0.1f, 0f), new Vector3(GateSize.X + 0.3f, 0.9f, 0.12f), gateMaterial, gate);
            SceneObject line = SceneKit.Box(world, "Linha", new Vector3(0f, 0.09f, 0f), new Vector3(GateSize.X, 0.02f, 0.6f), gateMaterial, gate);
            line.GetComponent<MeshRenderer>()!.CastShadows = false;
            gate.AddComponent<BoxCollider>(b =>
            {
                b.Size = GateSize;
                b.Center = new Vector3(0f, GateSize.Y / 2f, 0f);
                b.IsTrigger = true;
                // The gates stand on a traffic lane: only the player's vehicle takes them.
                b.AdmitsOnlyTag = DrivableVehicle.PlayerTag;
            });
            gate.AddComponent<AudioSource>();

            UiImage badge = UiFactory.Group(world, canvas, "ImagemCheckpoint" + i, UiFactory.Top, new Vector2(0, 124), new Vector2(180, 90)).AddComponent<UiImage>(img =>
            {
                img.Texture = flag;
                img.RaycastTarget = false;
            });
            // Hidden from the start: a gate that is not active when the scene starts does not switch it off itself.
            badge.Enabled = false;
            checkpoints[i] = gate.AddComponent<CONTADOR>(c =>
            {
                c.AudioImagem = chime;
                c._Imagem = badge;
            });
        }
        return checkpoints;
    }

    /// <summary>
    /// "Checkpoints 1/3" beside the badge while a badge shows, and the route's <paramref name="reward"/>
    /// once every gate of <paramref name="checkpoints"/> is taken (<see cref="ContagemCheckpoints"/>).
    /// </summary>
    public static ContagemCheckpoints BuildCheckpointCount(World world, SceneObject canvas, CONTADOR[] checkpoints, float reward, Aviso? aviso)
    {
        // Left of the badge, clear of the skin panel's column.
        SceneObject holder = UiFactory.Group(world, canvas, "ContagemCheckpoints", UiFactory.Top, new Vector2(-167, 150), new Vector2(150, 38));
        UiImage panel = UiFactory.Panel(world, holder, "Painel", UiFactory.Center, Vector2.Zero, new Vector2(150, 38), BadgeFrame, 10f);
        panel.RaycastTarget = false;
        UiText count = UiFactory.Text(world, panel.SceneObject, "Texto", "", UiFactory.Center, Vector2.Zero, new Vector2(146, 34), UiStyle.SmallText);
        panel.SceneObject.SetActive(false);
        return holder.AddComponent<ContagemCheckpoints>(c =>
        {
            c.Checkpoints = checkpoints;
            c.Painel = panel.SceneObject;
            c.Texto = count;
            c.Aviso = aviso;
            c.Premio = reward;
        });
    }

    /// <summary>
    /// A countdown of <see cref="Contagem"/> from <paramref name="start"/> (it takes 10 a fixed step,
    /// so 1 500 lasts three seconds) in a group at <paramref name="anchor"/>/<paramref name="position"/>
    /// of <paramref name="canvas"/>: when it ends, the button labelled <paramref name="buttonLabel"/>
    /// appears and the label above it reads the final value.
    /// </summary>
    public static Contagem BuildCountdown(World world, SceneObject canvas, Vector2 anchor, Vector2 position, float start, string buttonLabel, Action onClick)
    {
        SceneObject group = UiFactory.Group(world, canvas, "Contagem", anchor, position, new Vector2(300, 110));
        UiText label = UiFactory.Text(world, group, "TextoContador", "", UiFactory.Top, Vector2.Zero, new Vector2(300, 40), UiStyle.TitleText);
        UiButton button = UiFactory.Button(world, group, "BotaoContagem", buttonLabel, UiFactory.Bottom, Vector2.Zero, new Vector2(300, 56), ButtonRole.Primary, UiStyle.HeadingText);
        button.OnClick.AddListener(onClick);
        button.SceneObject.SetActive(false);
        return group.AddComponent<Contagem>(c =>
        {
            c.NumeroContador = start;
            c.Botao = button.SceneObject;
            c.TextoContador = label;
        });
    }

    /// <summary>
    /// A button labelled <paramref name="label"/> (e.g. "Entrar na garagem") at the bottom of
    /// <paramref name="canvas"/>, shown by <see cref="Distancia"/> while the player is within
    /// <paramref name="distance"/> metres of <paramref name="where"/>. The player is the object
    /// <paramref name="player"/> returns, the one tagged "Player" when none is given.
    /// </summary>
    public static Distancia BuildProximityButton(World world, SceneObject canvas, Vector3 where, string label, Action onClick,
        Func<SceneObject?>? player = null, float distance = ProximityDistance)
    {
        // Made before the button's script, so it has followed the player when the distance is measured.
        SceneObject follower = world.CreateObject("PosicaoJogador");
        follower.Transform.Position = new Vector3(0f, -1e5f, 0f);
        follower.AddComponent<SeguirJogador>(s => s.Jogador = player ?? (() => world.FindWithTag("Player")));

        // Low on the screen, below the chase camera's view of the car, so it never covers the car's rear.
        UiButton button = UiFactory.Button(world, canvas, "Proximidade" + label, label, UiFactory.Bottom, new Vector2(0, -24), new Vector2(300, 56),
            ButtonRole.Primary);
        button.OnClick.AddListener(onClick);
        button.SceneObject.SetActive(false);

        SceneObject spot = world.CreateObject("Distancia" + label);
        spot.Transform.Position = where;
        return spot.AddComponent<Distancia>(d =>
        {
            d.Distacia = distance;
            d.PontoB = follower;
            d.Botao = button.SceneObject;
        });
    }

    /// <summary>Along the route at point <paramref name="i"/>: toward the next point, or on from the previous one at the end.</summary>
    private static Vector3 RouteDirection(IReadOnlyList<Vector3> points, int i)
    {
        Vector3 along = i + 1 < points.Count ? points[i + 1] - points[i] : i > 0 ? points[i] - points[i - 1] : Vector3.UnitZ;
        along.Y = 0f;
        return along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) : Vector3.UnitZ;
    }

    /// <summary>A chequered flag in a green frame with rounded corners, for the gates' banners and the badge.</summary>
    private static Texture2D ChequeredFlag()
    {
        const int width = 200, height = 100, frame = 7, radius = 14, squares = 10;
        var texture = new Texture2D(width, height);
        float square = (width - 2f * frame) / squares;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if (!InsideRounded(x, y, width, height, radius))
                {
                    texture.SetPixel(x, y, Color.Clear);
                    continue;
                }
                bool onFrame = x < frame || y < frame || x >= width - frame || y >= height - frame;
                bool dark = ((int)((x - frame) / square) + (int)((y - frame) / square)) % 2 == 0;
                texture.SetPixel(x, y, onFrame ? BadgeFrame : dark ? new Color(0.08f, 0.08f, 0.09f) : Color.White);
            }
        }
        texture.Apply();
        return texture;
    }

    private static bool InsideRounded(int x, int y, int width, int height, int radius)
    {
        float cx = Math.Clamp(x + 0.5f, radius, width - radius), cy = Math.Clamp(y + 0.5f, radius, height - radius);
        float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
        return dx * dx + dy * dy <= radius * radius;
    }
}
