using System.Numerics;

namespace Sideways.Engine;

/// <summary>How a trail's ribbon is turned.</summary>
public enum TrailAlignment
{
    /// <summary>The ribbon turns about its own line to face the camera (streaks, light trails).</summary>
    FaceCamera,
    /// <summary>The ribbon lies flat, across <see cref="TrailEffect.Normal"/> (skid marks on the road).</summary>
    Flat,
}

/// <summary>A point the trail passed, in world space, with the game time it was laid.</summary>
public struct TrailPoint
{
    public Vector3 Position;
    public float Time;
}

/// <summary>
/// A ribbon left behind its moving object. Points are kept in world space, so moving the object under another
/// parent (a finished skid mark handed to a collector object) leaves the ribbon where it lies. A fixed ring of
/// points: when it is full the oldest point gives way, and nothing is allocated per frame.
/// </summary>
public sealed class TrailEffect : Behaviour, ILiveMember
{
    internal static readonly LiveSet<TrailEffect> Live = new();

    public static int LiveCount => Live.Count;
    public static TrailEffect GetLive(int index) => Live[index];

    /// <summary>Room for this many trails showing at once (a car's pool of skid trails), made while loading.</summary>
    public static void ReserveLive(int count) => Live.Reserve(count);

    private TrailPoint[] points = [];
    private int first;
    private int count;
    private int capacity = 256;
    private int liveIndex = -1;

    int ILiveMember.LiveIndex { get => liveIndex; set => liveIndex = value; }

    public TrailEffect() => Live.Made();

    internal override void Discarded() => Live.Gone();

    /// <summary>Ribbon width, metres.</summary>
    public float Width { get; set; } = 0.3f;
    public Color Color { get; set; } = Color.White;
    /// <summary>Seconds a point lives; it fades over this time (see <see cref="FadeOut"/>) and is then dropped.</summary>
    public float Lifetime { get; set; } = 5f;
    /// <summary>The object must move this far from the last point before a new point is laid.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;
    /// <summary>While false no new points are laid; the ones laid keep ageing.</summary>
    public bool Emitting { get; set; } = true;
    /// <summary>Alpha falls to zero over a point's life.</summary>
    public bool FadeOut { get; set; } = true;
    public TrailAlignment Alignment { get; set; } = TrailAlignment.FaceCamera;
    /// <summary>World "up" of a flat ribbon.</summary>
    public Vector3 Normal { get; set; } = Vector3.UnitY;
    /// <summary>Metres a flat ribbon is raised along its normal so it does not flicker into the road.</summary>
    public float Lift { get; set; } = 0.02f;

    /// <summary>Points kept at most; the storage is sized to this once.</summary>
    public int Capacity
    {
        get => capacity;
        set
        {
            value = Math.Max(2, value);
            if (value == capacity) return;
            capacity = value;
            if (points.Length > 0) Resize(value);
        }
    }

    /// <summary>Laid points, oldest first.</summary>
    public int PointCount => count;

    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return points[(first + index) % points.Length];
    }

    /// <summary>While emitting, the ribbon runs on from its last laid point to the object itself.</summary>
    public bool HasHead => Emitting && count > 0;

    public Vector3 HeadPosition => Transform.Position;

    /// <summary>Share of the colour's alpha a point laid at <paramref name="laidAt"/> keeps now.</summary>
    public float AlphaAt(float laidAt)
    {
        if (!FadeOut || Lifetime <= 0f) return 1f;
        return MathX.Clamp01(1f - (GameTime.Now - laidAt) / Lifetime);
    }

    /// <summary>Makes the point storage now, so the first point laid later allocates nothing.</summary>
    public void Reserve()
    {
        if (points.Length == 0) points = new TrailPoint[capacity];
    }

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        first = 0;
        count = 0;
    }

    protected internal override void OnEnabled() => Live.Add(this);

    protected internal override void OnDisabled() => Live.Remove(this);

    protected internal override void OnStart()
    {
        if (Emitting) Lay(Transform.Position, GameTime.Now);
    }

    protected internal override void OnLateTick() => Step(GameTime.Now);

    internal void Step(float now)
    {
        while (count > 0 && now - points[first].Time > Lifetime)
        {
            first = (first + 1) % points.Length;
            count--;
        }
        if (!Emitting) return;
        var at = Transform.Position;
        if (count == 0)
        {
            Lay(at, now);
            return;
        }
        var last = points[(first + count - 1) % points.Length].Position;
        if (Vector3.DistanceSquared(last, at) >= MinVertexDistance * MinVertexDistance) Lay(at, now);
    }

    private void Lay(Vector3 position, float now)
    {
        if (points.Length == 0) points = new TrailPoint[capacity];
        int slot;
        if (count == points.Length)
        {
            // Full: the oldest point gives way.
            slot = first;
            first = (first + 1) % points.Length;
        }
        else
        {
            slot = (first + count) % points.Length;
            count++;
        }
        points[slot] = new TrailPoint { Position = position, Time = now };
    }

    private void Resize(int size)
    {
        var next = new TrailPoint[size];
        int keep = Math.Min(count, size);
        // Keep the newest points.
        for (int i = 0; i < keep; i++) next[i] = points[(first + count - keep + i) % points.Length];
        points = next;
        first = 0;
        count = keep;
    }
}
