using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A level's roads as a small graph: lane points joined where a car can drive straight from one to the next.
/// A chasing car asks it for the shortest way to its quarry. Queries use buffers made once, so they allocate nothing.
/// </summary>
public sealed class RoadGraph
{
    private readonly Vector3[] points;
    // Links as compact adjacency lists: the neighbours of point i are to[first[i] .. first[i + 1]).
    private readonly int[] first, to;
    private readonly float[] length;
    private readonly float[] cost;
    private readonly int[] from, heap, slot;

    private RoadGraph(Vector3[] points, List<(int A, int B)> links)
    {
        this.points = points;
        int n = points.Length;
        first = new int[n + 1];
        foreach (var (a, b) in links) { first[a + 1]++; first[b + 1]++; }
        for (int i = 0; i < n; i++) first[i + 1] += first[i];
        to = new int[first[n]];
        length = new float[first[n]];
        var fill = new int[n];
        foreach (var (a, b) in links)
        {
            float d = Vector3.Distance(points[a], points[b]);
            int ia = first[a] + fill[a]++, ib = first[b] + fill[b]++;
            to[ia] = b; length[ia] = d;
            to[ib] = a; length[ib] = d;
        }
        cost = new float[n];
        from = new int[n];
        heap = new int[n];
        slot = new int[n];
    }

    public int Count => points.Length;
    public Vector3 this[int i] => points[i];

    /// <summary>The neighbours of a point.</summary>
    public ReadOnlySpan<int> Links(int i) => to.AsSpan(first[i], first[i + 1] - first[i]);

    /// <summary>The lane point nearest to a position (measured flat, so a pass road's height does not count), or -1 for an empty graph.</summary>
    public int Nearest(Vector3 p)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < points.Length; i++)
        {
            float dx = points[i].X - p.X, dz = points[i].Z - p.Z;
            float d = dx * dx + dz * dz;
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>
    /// The shortest way along the links from one point to another, written into <paramref name="path"/> from the
    /// start to the goal. Returns how many points it holds (0 when the goal cannot be reached or the buffer is too
    /// short) and the way's length.
    /// </summary>
    public int Path(int start, int goal, Span<int> path, out float distance)
    {
        distance = 0f;
        int n = points.Length;
        if ((uint)start >= (uint)n || (uint)goal >= (uint)n) return 0;
        Array.Fill(cost, float.PositiveInfinity);
        Array.Fill(slot, -1);
        int size = 0;
        cost[start] = 0f;
        from[start] = -1;
        Push(start, ref size);
        while (size > 0)
        {
            int u = Pop(ref size);
            if (u == goal) break;
            for (int e = first[u]; e < first[u + 1]; e++)
            {
                int v = to[e];
                float c = cost[u] + length[e];
                if (c >= cost[v]) continue;
                cost[v] = c;
                from[v] = u;
                if (slot[v] >= 0) Up(slot[v]); else Push(v, ref size);
            }
        }
        if (float.IsPositiveInfinity(cost[goal])) return 0;
        int count = 0;
        for (int v = goal; v >= 0; v = from[v]) count++;
        if (count > path.Length) return 0;
        int k = count;
        for (int v = goal; v >= 0; v = from[v]) path[--k] = v;
        distance = cost[goal];
        return count;
    }

    // A binary heap of point indices ordered by cost; slot[i] is where point i sits in it (-2 once taken out).
    private void Push(int v, ref int size)
    {
        heap[size] = v;
        slot[v] = size;
        size++;
        Up(size - 1);
    }

    private int Pop(ref int size)
    {
        int top = heap[0];
        slot[top] = -2;
        size--;
        if (size > 0)
        {
            heap[0] = heap[size];
            slot[heap[0]] = 0;
            Down(0, size);
        }
        return top;
    }

    private void Up(int i)
    {
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (cost[heap[parent]] <= cost[heap[i]]) break;
            Swap(i, parent);
            i = parent;
        }
    }

    private void Down(int i, int size)
    {
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < size && cost[heap[l]] < cost[heap[m]]) m = l;
            if (r < size && cost[heap[r]] < cost[heap[m]]) m = r;
            if (m == i) return;
            Swap(i, m);
            i = m;
        }
    }

    private void Swap(int i, int j)
    {
        (heap[i], heap[j]) = (heap[j], heap[i]);
        slot[heap[i]] = i;
        slot[heap[j]] = j;
    }

    /// <summary>Collects lane points and links; points closer than half a metre are merged, so roads meet at shared junctions.</summary>
    public sealed class Builder
    {
        private readonly List<Vector3> points = new();
        private readonly List<(int, int)> links = new();
        private readonly HashSet<(int, int)> linked = new();

        public int Point(Vector3 p)
        {
            for (int i = 0; i < points.Count; i++)
                if (Vector3.DistanceSquared(points[i], p) < 0.25f) return i;
            points.Add(p);
            return points.Count - 1;
        }

        public void Link(int a, int b)
        {
            if (a == b) return;
            var key = a < b ? (a, b) : (b, a);
            if (linked.Add(key)) links.Add(key);
        }

        /// <summary>A straight road from a to b with a lane point at least every <paramref name="step"/> metres; returns the end points.</summary>
        public (int A, int B) Road(Vector3 a, Vector3 b, float step = 30f)
        {
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / step));
            int prev = Point(a), start = prev;
            for (int i = 1; i <= n; i++)
            {
                int next = Point(MathX.LerpUnclamped(a, b, i / (float)n));
                Link(prev, next);
                prev = next;
            }
            return (start, prev);
        }

        /// <summary>Points joined one after another, as a winding road.</summary>
        public void Chain(IEnumerable<Vector3> line)
        {
            int prev = -1;
            foreach (var p in line)
            {
                int i = Point(p);
                if (prev >= 0) Link(prev, i);
                prev = i;
            }
        }

        public RoadGraph Build() => new(points.ToArray(), links);
    }
}
