using System.Numerics;
using CityDrive.Game;

namespace CityDrive.Content;

/// <summary>
/// The traffic's lanes as a graph for finding the way: one node per waypoint, one edge per link,
/// in the direction the traffic drives it, so a way found here keeps to the lanes in their
/// direction and takes only the turns the junctions allow. Edges cost their length; the search is
/// A* with the straight distance as its guess, which never overestimates. One search at a time:
/// the searches share the graph's tables, so the graph belongs to the main thread.
/// </summary>
public sealed class LaneGraph
{
    private readonly Vector3[] _points;
    private readonly int[][] _next;
    private readonly (int From, int To)[] _edges;

    // The search's tables, one entry a node, reused from one search to the next.
    private readonly float[] _cost;
    private readonly int[] _cameFrom;
    private readonly int[] _reached;
    private readonly int[] _closed;
    private readonly PriorityQueue<int, float> _open = new();
    private int _search;

    private LaneGraph(Vector3[] points, int[][] next)
    {
        _points = points;
        _next = next;
        _cost = new float[points.Length];
        _cameFrom = new int[points.Length];
        _reached = new int[points.Length];
        _closed = new int[points.Length];
        _edges = next.SelectMany((targets, from) => targets.Select(to => (from, to))).ToArray();
    }

    /// <summary>The graph of <paramref name="waypoints"/> and their links; links to points outside the list are left out.</summary>
    public static LaneGraph From(IReadOnlyList<AIWaypoint> waypoints)
    {
        var index = new Dictionary<AIWaypoint, int>(waypoints.Count);
        for (int i = 0; i < waypoints.Count; i++) index[waypoints[i]] = i;
        var points = new Vector3[waypoints.Count];
        var next = new int[waypoints.Count][];
        for (int i = 0; i < waypoints.Count; i++)
        {
            points[i] = Flat(waypoints[i].Transform.Position);
            next[i] = waypoints[i].nextWaypoint
                .Select(t => t.SceneObject.GetComponent<AIWaypoint>())
                .Where(w => w != null && index.ContainsKey(w))
                .Select(w => index[w!])
                .ToArray();
        }
        return new LaneGraph(points, next);
    }

    /// <summary>
    /// The way along the lanes from <paramref name="from"/>, driving along <paramref name="heading"/>,
    /// to <paramref name="to"/>: the points to pass, the first where the vehicle's lane leads on, the
    /// last the lane's point nearest <paramref name="to"/>. Empty when no way leads there.
    /// </summary>
    public Route Find(Vector3 from, Vector3 heading, Vector3 to)
    {
        from = Flat(from);
        to = Flat(to);
        if (_edges.Length == 0) return Route.None;
        (int startFrom, int startTo, float startAlong) = NearestEdge(from, Flat(heading));
        (int goalFrom, int goalTo, float goalAlong) = NearestEdge(to, Vector3.Zero);
        Vector3 goal = Vector3.Lerp(_points[goalFrom], _points[goalTo], goalAlong);

        // Already in the lane of the goal, short of it.
        if (startFrom == goalFrom && startTo == goalTo && startAlong <= goalAlong) return new Route(new[] { goal });

        List<int>? nodes = Search(startTo, goalFrom);
        if (nodes == null) return Route.None;
        var points = new List<Vector3>(nodes.Count + 1);
        foreach (int node in nodes) points.Add(_points[node]);
        points.Add(goal);
        return new Route(points.ToArray());
    }

    /// <summary>
    /// The link nearest <paramref name="point"/>, and how far along it the point lies (0 to 1); with
    /// a <paramref name="heading"/>, links running against it count only when none runs with it.
    /// </summary>
    private (int From, int To, float Along) NearestEdge(Vector3 point, Vector3 heading)
    {
        bool anyWay = heading.LengthSquared() < 1e-6f;
        (int, int, float) best = default;
        float bestDistance = float.MaxValue;
        for (int pass = 0; pass < 2 && bestDistance == float.MaxValue; pass++, anyWay = true)
        {
            foreach ((int a, int b) in _edges)
            {
                Vector3 along = _points[b] - _points[a];
                if (!anyWay && Vector3.Dot(along, heading) <= 0f) continue;
                float t = along.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector3.Dot(point - _points[a], along) / along.LengthSquared(), 0f, 1f);
                float distance = Vector3.DistanceSquared(point, _points[a] + along * t);
                if (distance >= bestDistance) continue;
                bestDistance = distance;
                best = (a, b, t);
            }
        }
        return best;
    }

    /// <summary>
    /// A* from <paramref name="start"/> to <paramref name="goal"/>: the nodes of the shortest way, both ends included; null when none.
    /// The search's tables are the graph's own, reused: a node's entries count only when stamped with
    /// this search's number, so a search of the largest city neither clears nor allocates them again.
    /// </summary>
    private List<int>? Search(int start, int goal)
    {
        _search++;
        _open.Clear();
        Reach(start, 0f, -1);
        _open.Enqueue(start, Vector3.Distance(_points[start], _points[goal]));
        while (_open.TryDequeue(out int node, out _))
        {
            if (node == goal) return Path(goal);
            if (_closed[node] == _search) continue;
            _closed[node] = _search;
            foreach (int next in _next[node])
            {
                float through = _cost[node] + Vector3.Distance(_points[node], _points[next]);
                if (_reached[next] == _search && _cost[next] <= through) continue;
                Reach(next, through, node);
                _open.Enqueue(next, through + Vector3.Distance(_points[next], _points[goal]));
            }
        }
        return null;
    }

    private void Reach(int node, float cost, int from)
    {
        _reached[node] = _search;
        _cost[node] = cost;
        _cameFrom[node] = from;
    }

    private List<int> Path(int goal)
    {
        var path = new List<int>();
        for (int node = goal; node >= 0; node = _cameFrom[node]) path.Add(node);
        path.Reverse();
        return path;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>A way along the lanes: the points to drive through, in order, on the ground.</summary>
    public sealed record Route(IReadOnlyList<Vector3> Points)
    {
        public static readonly Route None = new(Array.Empty<Vector3>());

        public bool Found => Points.Count > 0;

        /// <summary>Metres from <paramref name="start"/> through every point; 0 when no way was found.</summary>
        public float LengthFrom(Vector3 start)
        {
            if (!Found) return 0f;
            float length = Vector3.Distance(Flat(start), Points[0]);
            for (int i = 1; i < Points.Count; i++) length += Vector3.Distance(Points[i - 1], Points[i]);
            return length;
        }
    }
}
