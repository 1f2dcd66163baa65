using System.Numerics;
using System.Runtime.InteropServices;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The minimap of the driving interface: a round map in the corner of the streets round the
/// player, turning with the vehicle (or north up), with the player's arrow, the shown job
/// destinations and the checkpoints still to take. "m" swaps it for the whole city, "n" turns
/// north up on and off. The map is a small texture filled here every frame from the city's
/// picture (<see cref="CityMap"/>); a destination beyond the corner map's edge waits on the edge,
/// in its direction.
/// </summary>
public sealed class Minimapa : ScriptComponent
{
    public const string CityKey = "m";
    public const string NorthKey = "n";
    public const string ObjectName = "Minimapa";

    public const int CornerPixels = 200;
    public const int CityPixels = 400;

    /// <summary>Canvas pixels between the frame's edge and the map.</summary>
    public const float Border = 4f;

    /// <summary>Open ground shown round the outer streets on the whole-city map, metres.</summary>
    public const float CityMargin = 15f;

    public static readonly Color PlayerColour = new(1f, 1f, 1f);
    public static readonly Color DestinationColour = new(1f, 0.22f, 0.42f);
    public static readonly Color CheckpointColour = new(0.3f, 0.95f, 0.45f);
    public static readonly Color GarageColour = new(0.95f, 0.6f, 0.1f);
    public static readonly Color RimColour = new(0.9f, 0.92f, 0.95f);
    public static readonly Color OutlineColour = new(0.05f, 0.05f, 0.07f);

    public Func<SceneObject?>? Jogador;
    public SceneObject[] Destinos = Array.Empty<SceneObject>();
    public SceneObject[] Checkpoints = Array.Empty<SceneObject>();

    /// <summary>The garage's door, marked so the way back is found.</summary>
    public Vector3? Garagem;
    public UiImage? Imagem;

    /// <summary>The frame round the map: round round the corner map, square round the city.</summary>
    public UiImage? Moldura;

    /// <summary>North (+Z) always up on the corner map, instead of the vehicle's heading.</summary>
    public bool NorteAcima;

    /// <summary>The streets the map draws: the city's own grid.</summary>
    public StreetGrid Grid = StreetGrid.Default;

    /// <summary>Called when the whole city is shown, to fold what the larger map would cover.</summary>
    public Action? AoMostrarCidade;

    /// <summary>The way to the destination, drawn under the marks in its colour.</summary>
    public Rota? Rota;

    /// <summary>Each destination's colour, in the order of <see cref="Destinos"/>; without, <see cref="DestinationColour"/>.</summary>
    public Color[] CoresDestinos = Array.Empty<Color>();

    /// <summary>Metres a pixel of the corner map.</summary>
    public float MetrosPorPixel = 1f;

    private const int RimWidth = 3;

    private static readonly uint Clear = CityMap.Pack(Color.Clear);
    private static readonly uint Rim = CityMap.Pack(RimColour);
    private static readonly uint Outline = CityMap.Pack(OutlineColour);
    private static readonly uint PlayerMark = CityMap.Pack(PlayerColour);
    private static readonly uint DestinationMark = CityMap.Pack(DestinationColour);
    private static readonly uint CheckpointMark = CityMap.Pack(CheckpointColour);
    private static readonly uint GarageMark = CityMap.Pack(GarageColour);

    private readonly Texture2D _corner = new(CornerPixels, CornerPixels);
    private readonly Texture2D _city = new(CityPixels, CityPixels);
    private uint[]? _cityPicture;

    // The view last drawn: the ground point at the map's centre, the ground directions of the
    // map's up and right, metres a pixel and pixels a side.
    private Vector2 _centre;
    private Vector2 _up = Vector2.UnitY;
    private Vector2 _right = -Vector2.UnitX;
    private float _metresPerPixel = 1f;
    private int _size = CornerPixels;

    public bool CidadeInteira { get; private set; }

    /// <summary>The picture shown now.</summary>
    public Texture2D Textura => CidadeInteira ? _city : _corner;

    /// <summary>Where a point of the city falls on the picture last drawn, in texture pixels from its top-left corner.</summary>
    public Vector2 NoMapa(Vector3 world)
    {
        Vector2 d = Ground(world) - _centre;
        float half = _size / 2f;
        return new Vector2(half + Vector2.Dot(d, _right) / _metresPerPixel, half - Vector2.Dot(d, _up) / _metresPerPixel);
    }

    public void MostrarCidade(bool inteira)
    {
        CidadeInteira = inteira;
        int size = inteira ? CityPixels : CornerPixels;
        Moldura!.Rect.Size = new Vector2(size + 2f * Border, size + 2f * Border);
        Moldura.CornerRadius = inteira ? 14f : size / 2f + Border;
        Imagem!.Texture = Textura;
        if (inteira) AoMostrarCidade?.Invoke();
    }

    /// <summary>
    /// The map in its frame at the bottom left of <paramref name="drivingUi"/>, above the button in
    /// that corner. <paramref name="onCity"/> runs when the whole city is shown.
    /// </summary>
    public static Minimapa Build(World world, SceneObject drivingUi, StreetGrid grid, Func<SceneObject?> player, SceneObject[] destinations, SceneObject[] checkpoints,
        Vector3? garage = null, Action? onCity = null)
    {
        // The city's picture is drawn now, while the city loads, not in the first frame of the drive.
        CityMap.For(grid);
        UiImage frame = UiFactory.Panel(world, drivingUi, ObjectName, UiFactory.BottomLeft, new Vector2(16, -80), Vector2.Zero, MoneyHud.PanelColor);
        frame.RaycastTarget = false;
        SceneObject picture = world.CreateObject("Mapa", frame.SceneObject);
        picture.AddComponent<UiRect>().Stretch(Border);
        UiImage image = picture.AddComponent<UiImage>(i => i.RaycastTarget = false);
        Minimapa map = frame.SceneObject.AddComponent<Minimapa>(m =>
        {
            m.Grid = grid;
            m.Jogador = player;
            m.Destinos = destinations;
            m.Checkpoints = checkpoints;
            m.Garagem = garage;
            m.Imagem = image;
            m.Moldura = frame;
            m.AoMostrarCidade = onCity;
        });
        map.MostrarCidade(false);
        return map;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(CityKey)) MostrarCidade(!CidadeInteira);
        if (Input.GetKeyDown(NorthKey)) NorteAcima = !NorteAcima;
        // Nobody sees the picture of a headless run: its 40 000 pixels a frame are work for nobody.
        if (!Graphics.FramesDrawn) return;
        SceneObject? player = Jogador?.Invoke();
        if (player is not { IsLive: true }) return;

        Span<uint> pixels = MemoryMarshal.Cast<byte, uint>(Textura.Pixels.AsSpan());
        if (CidadeInteira) DrawCity(pixels);
        else DrawCorner(pixels, player.Transform);
        DrawMarks(pixels, player.Transform);
        Textura.Apply();
    }

    private void DrawCorner(Span<uint> pixels, Transform player)
    {
        Vector2 ahead = Ground(player.Forward);
        _up = NorteAcima || ahead.LengthSquared() < 1e-6f ? Vector2.UnitY : Vector2.Normalize(ahead);
        _right = RightOf(_up);
        _centre = Ground(player.Position);
        _metresPerPixel = MetrosPorPixel;
        _size = CornerPixels;

        CityMap map = CityMap.For(Grid);
        float half = _size / 2f, outer = half * half, inner = (half - RimWidth) * (half - RimWidth);
        for (int row = 0; row < _size; row++)
        {
            float dy = half - row - 0.5f;
            Vector2 at = _centre + _up * (dy * _metresPerPixel) + _right * ((0.5f - half) * _metresPerPixel);
            Vector2 step = _right * _metresPerPixel;
            int line = row * _size;
            for (int column = 0; column < _size; column++, at += step)
            {
                float dx = column + 0.5f - half, r2 = dx * dx + dy * dy;
                pixels[line + column] = r2 > outer ? Clear : r2 > inner ? Rim : map.At(at.X, at.Y);
            }
        }
    }

    /// <summary>The whole city north up; its picture is worked out once and copied under the marks every frame.</summary>
    private void DrawCity(Span<uint> pixels)
    {
        _up = Vector2.UnitY;
        _right = RightOf(_up);
        _centre = Ground(Grid.Centre);
        _size = CityPixels;
        _metresPerPixel = 2f * (Grid.HalfExtent + CityMargin) / CityPixels;
        _cityPicture ??= CityPicture();
        _cityPicture.AsSpan().CopyTo(pixels);
    }

    private uint[] CityPicture()
    {
        CityMap map = CityMap.For(Grid);
        var picture = new uint[_size * _size];
        for (int row = 0; row < _size; row++)
        {
            for (int column = 0; column < _size; column++)
            {
                Vector2 at = _centre + _up * ((_size / 2f - row - 0.5f) * _metresPerPixel) + _right * ((column + 0.5f - _size / 2f) * _metresPerPixel);
                bool rim = row < RimWidth || column < RimWidth || row >= _size - RimWidth || column >= _size - RimWidth;
                picture[row * _size + column] = rim ? Rim : map.At(at.X, at.Y);
            }
        }
        return picture;
    }

    private void DrawMarks(Span<uint> pixels, Transform player)
    {
        float edge = _size / 2f - RimWidth - 9f;
        if (Rota is { Mostrada: true }) DrawRoute(pixels, Rota.Pontos, CityMap.Pack(Rota.Cor));
        if (Garagem is Vector3 garage) Square(pixels, NoMapa(garage), 5, GarageMark, edge);
        foreach (SceneObject gate in Checkpoints)
        {
            if (gate.IsLive) Square(pixels, NoMapa(gate.Transform.Position), 4, CheckpointMark, edge);
        }
        for (int i = 0; i < Destinos.Length; i++)
        {
            SceneObject point = Destinos[i];
            if (!point.IsLive) continue;
            Vector2 at = OnMap(NoMapa(point.Transform.Position), edge);
            Disc(pixels, at, 7.5f, Rim);
            Disc(pixels, at, 5.5f, i < CoresDestinos.Length ? CityMap.Pack(CoresDestinos[i]) : DestinationMark);
        }
        Arrow(pixels, NoMapa(player.Position), Ground(player.Forward));
    }

    /// <summary>The way as a dark-edged line, three pixels wide, as far as the map shows.</summary>
    private void DrawRoute(Span<uint> pixels, IReadOnlyList<Vector3> points, uint colour)
    {
        float edge = _size / 2f - RimWidth - 1f;
        for (int pass = 0; pass < 2; pass++)
        {
            int half = pass == 0 ? 2 : 1;
            uint ink = pass == 0 ? Outline : colour;
            for (int i = 1; i < points.Count; i++) Line(pixels, NoMapa(points[i - 1]), NoMapa(points[i]), half, ink, edge);
        }
    }

    private void Line(Span<uint> pixels, Vector2 a, Vector2 b, int half, uint colour, float edge)
    {
        var centre = new Vector2(_size / 2f);
        int steps = (int)MathF.Ceiling(Vector2.Distance(a, b));
        // Both ends far outside the corner map: nothing of the stretch shows.
        if (!CidadeInteira && Vector2.Distance(a, centre) > 2f * _size && Vector2.Distance(b, centre) > 2f * _size) return;
        for (int s = 0; s <= steps; s++)
        {
            Vector2 p = steps == 0 ? a : Vector2.Lerp(a, b, s / (float)steps);
            if (!CidadeInteira && Vector2.Distance(p, centre) > edge - half) continue;
            for (int y = (int)p.Y - half; y <= (int)p.Y + half; y++)
            {
                for (int x = (int)p.X - half; x <= (int)p.X + half; x++) Put(pixels, x, y, colour);
            }
        }
    }

    /// <summary>A point of the corner map held inside its circle; the city map shows all of the city.</summary>
    private Vector2 OnMap(Vector2 at, float edge)
    {
        if (CidadeInteira) return at;
        var centre = new Vector2(_size / 2f);
        Vector2 d = at - centre;
        float length = d.Length();
        return length > edge ? centre + d * (edge / length) : at;
    }

    private void Square(Span<uint> pixels, Vector2 at, int half, uint colour, float edge)
    {
        if (!CidadeInteira && Vector2.Distance(at, new Vector2(_size / 2f)) > edge) return;
        int cx = (int)at.X, cy = (int)at.Y;
        for (int y = cy - half; y <= cy + half; y++)
        {
            for (int x = cx - half; x <= cx + half; x++)
            {
                bool ring = y == cy - half || y == cy + half || x == cx - half || x == cx + half;
                Put(pixels, x, y, ring ? Outline : colour);
            }
        }
    }

    private void Disc(Span<uint> pixels, Vector2 at, float radius, uint colour)
    {
        int r = (int)MathF.Ceiling(radius);
        for (int y = (int)at.Y - r; y <= (int)at.Y + r; y++)
        {
            for (int x = (int)at.X - r; x <= (int)at.X + r; x++)
            {
                float dx = x + 0.5f - at.X, dy = y + 0.5f - at.Y;
                if (dx * dx + dy * dy <= radius * radius) Put(pixels, x, y, colour);
            }
        }
    }

    /// <summary>The player's arrow at <paramref name="at"/>, pointing along the heading as the map shows it, dark-edged.</summary>
    private void Arrow(Span<uint> pixels, Vector2 at, Vector2 heading)
    {
        if (heading.LengthSquared() < 1e-6f) heading = _up;
        heading = Vector2.Normalize(heading);
        // On the picture y grows downward.
        var along = new Vector2(Vector2.Dot(heading, _right), -Vector2.Dot(heading, _up));
        var across = new Vector2(-along.Y, along.X);
        Triangle(pixels, at + along * 11f, at - along * 8f + across * 8.5f, at - along * 8f - across * 8.5f, Outline);
        Triangle(pixels, at + along * 8f, at - along * 6f + across * 6f, at - along * 6f - across * 6f, PlayerMark);
    }

    private void Triangle(Span<uint> pixels, Vector2 a, Vector2 b, Vector2 c, uint colour)
    {
        int minX = (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))), maxX = (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X)));
        int minY = (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))), maxY = (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float e0 = Side(a, b, p), e1 = Side(b, c, p), e2 = Side(c, a, p);
                bool inside = (e0 >= 0f && e1 >= 0f && e2 >= 0f) || (e0 <= 0f && e1 <= 0f && e2 <= 0f);
                if (inside) Put(pixels, x, y, colour);
            }
        }
    }

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private void Put(Span<uint> pixels, int x, int y, uint colour)
    {
        if ((uint)x < (uint)_size && (uint)y < (uint)_size) pixels[y * _size + x] = colour;
    }

    private static Vector2 Ground(Vector3 v) => new(v.X, v.Z);

    /// <summary>The right of a ground direction, as <see cref="StreetGrid.RightOf"/> has it.</summary>
    private static Vector2 RightOf(Vector2 up) => new(-up.Y, up.X);
}
