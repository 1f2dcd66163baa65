using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// The objects <see cref="Otimizacao"/> culls, sorted into square cells of the ground by where
/// they stood when it was made. A cell wholly nearer than the limit is shown, one wholly farther
/// hidden, each only when it changes side; only the cells the limit's circle crosses have their
/// objects measured one by one. So the same objects are shown as by measuring every one every
/// frame, at the cost of the few cells along the circle.
/// </summary>
internal sealed class PropGrid
{
    /// <summary>Cell side in metres: a few of them across the usual limit, so the circle crosses few.</summary>
    public const float CellSize = 32f;

    // Distances this close to the limit are measured one by one, whatever the cell's bounds say,
    // so rounding in the bounds can never decide an object the exact rule would decide otherwise.
    private const float Margin = 0.05f;

    private readonly SceneObject[] _objects;
    private readonly Vector3[] _positions;
    private readonly Cell[] _cells;

    public PropGrid(SceneObject[] objects)
    {
        var byCell = objects
            .Select(o => (Object: o, Position: o.Transform.Position))
            .GroupBy(e => (X: (int)MathF.Floor(e.Position.X / CellSize), Z: (int)MathF.Floor(e.Position.Z / CellSize)))
            .ToArray();
        _objects = new SceneObject[objects.Length];
        _positions = new Vector3[objects.Length];
        _cells = new Cell[byCell.Length];
        int next = 0;
        for (int c = 0; c < byCell.Length; c++)
        {
            var entries = byCell[c].ToArray();
            Vector3 min = entries[0].Position, max = entries[0].Position;
            _cells[c] = new Cell { Start = next, Count = entries.Length };
            foreach (var e in entries)
            {
                _objects[next] = e.Object;
                _positions[next++] = e.Position;
                min = Vector3.Min(min, e.Position);
                max = Vector3.Max(max, e.Position);
            }
            _cells[c].Min = min;
            _cells[c].Max = max;
        }
    }

    /// <summary>Shows what is nearer to <paramref name="player"/> than <paramref name="limit"/>, hides the rest.</summary>
    public void Apply(Vector3 player, float limit)
    {
        for (int c = 0; c < _cells.Length; c++)
        {
            ref Cell cell = ref _cells[c];
            Vector3 nearest = Vector3.Clamp(player, cell.Min, cell.Max);
            Vector3 farthest = Vector3.Max(Vector3.Abs(player - cell.Min), Vector3.Abs(player - cell.Max));
            float near = Vector3.Distance(player, nearest), far = farthest.Length();
            if (far < limit - Margin) SetAll(ref cell, Side.Near);
            else if (near >= limit + Margin) SetAll(ref cell, Side.Far);
            else Measure(ref cell, player, limit);
        }
    }

    private void SetAll(ref Cell cell, Side side)
    {
        if (cell.Side == side) return;
        cell.Side = side;
        bool shown = side == Side.Near;
        for (int i = cell.Start; i < cell.Start + cell.Count; i++) _objects[i].SetActive(shown);
    }

    private void Measure(ref Cell cell, Vector3 player, float limit)
    {
        cell.Side = Side.Across;
        for (int i = cell.Start; i < cell.Start + cell.Count; i++) _objects[i].SetActive(Vector3.Distance(player, _positions[i]) < limit);
    }

    private enum Side : byte
    {
        Unknown,
        Near,
        Far,
        Across,
    }

    private struct Cell
    {
        public int Start;
        public int Count;
        public Vector3 Min;
        public Vector3 Max;
        public Side Side;
    }
}
