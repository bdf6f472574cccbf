using System.Numerics;

namespace Sideways.Engine;

/// <summary>A renderer's world bounding sphere as culling reads it, kept until its transform or mesh changes.</summary>
public struct RendererBounds
{
    public Vector3 Centre;
    public float Radius;
    /// <summary>The mesh the sphere was taken from; only compared, so a walk over the bounds touches no mesh.</summary>
    internal Mesh? Mesh;
    /// <summary>It has a mesh with triangles: the only renderers culling looks at further.</summary>
    public bool Drawable;
    /// <summary>
    /// Flat and level: its world box is under a twentieth of its sphere's radius tall (a road, a pavement, a lawn).
    /// Such a layer hides little of what stands on it and much of it is hidden by that.
    /// </summary>
    public bool Flat;
    internal bool Stale;
    /// <summary>
    /// When the sphere was last worked out, as a count of all measurements so far: a renderer whose stamp has not
    /// changed over a stretch of frames has stood still (and kept its mesh), so a backend may keep what it drew of it.
    /// </summary>
    internal long Measured;
}

/// <summary>
/// The live renderers in joining order (see <see cref="OrderedLiveSet{T}"/>) with their world bounds side by side
/// in one array: culling a frame walks that array and reaches into a renderer, its transform and its mesh only
/// where the sphere passes. A renderer's bounds are worked out again only after its transform's pose went stale
/// (<see cref="Transform.StaleRendered"/>), its mesh changed shape (<see cref="Mesh.Reshaped"/>) or it was given
/// another mesh; until then the sphere from the last time serves.
/// </summary>
internal sealed class RenderedSet
{
    /// <summary>More changed meshes than this in one go (a level loading) and every sphere is worked out again.</summary>
    private const int ReshapedWalkLimit = 16;

    private MeshRenderer?[] items = new MeshRenderer?[64];
    private RendererBounds[] bounds = new RendererBounds[64];
    private int end;
    private int gaps;
    private bool anyStale;

    /// <summary>Measurements of bounds so far (see <see cref="RendererBounds.Measured"/>).</summary>
    internal static long Measurements { get; private set; }

    public int Count => end - gaps;

    public void Add(MeshRenderer item)
    {
        if (item.LiveIndex >= 0) return;
        if (end == items.Length)
        {
            if (gaps > 0) Compact();
            if (end == items.Length)
            {
                Array.Resize(ref items, items.Length * 2);
                Array.Resize(ref bounds, items.Length);
            }
        }
        item.LiveIndex = end;
        items[end] = item;
        bounds[end++] = new RendererBounds { Stale = true };
        anyStale = true;
        item.Transform.renderers++;
    }

    public void Remove(MeshRenderer item)
    {
        int i = item.LiveIndex;
        if (i < 0) return;
        items[i] = null;
        bounds[i] = default;
        item.LiveIndex = -1;
        item.hasWorld = false;
        item.Transform.renderers--;
        gaps++;
    }

    /// <summary>The renderer's bounds must be worked out again (it has another mesh).</summary>
    public void Restale(MeshRenderer item)
    {
        int i = item.LiveIndex;
        if (i < 0) return;
        bounds[i].Stale = true;
        anyStale = true;
    }

    /// <summary>Every renderer's bounds must be worked out again (frames are presented again after a run that kept none).</summary>
    public void RestaleAll()
    {
        for (int i = 0; i < end; i++) bounds[i].Stale = true;
        anyStale = true;
    }

    /// <summary>The members in joining order, gaps closed.</summary>
    public ReadOnlySpan<MeshRenderer> Items
    {
        get
        {
            if (gaps > 0) Compact();
            return new ReadOnlySpan<MeshRenderer>(items!, 0, end);
        }
    }

    /// <summary>The members' bounds, index for index with <see cref="Items"/>, brought up to date.</summary>
    public ReadOnlySpan<RendererBounds> Bounds
    {
        get
        {
            if (gaps > 0) Compact();
            Refresh();
            return new ReadOnlySpan<RendererBounds>(bounds, 0, end);
        }
    }

    /// <summary>
    /// The renderer's world matrix (scale, rotation, translation), kept with its bounds so drawing a renderer that
    /// has not moved reads neither its transform nor works the matrix out again.
    /// </summary>
    public Matrix4x4 World(MeshRenderer r)
    {
        if (r.LiveIndex < 0) return WorldOf(r.Transform);
        if (anyStale || Transform.StaleRendered.Count > 0 || Mesh.Reshaped.Count > 0) Refresh();
        // Kept on the renderer, which drawing reads anyway; without triangles no matrix was taken.
        return r.hasWorld ? r.world : WorldOf(r.Transform);
    }

    public static Matrix4x4 WorldOf(Transform t) =>
        Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    private void Refresh()
    {
        var stale = Transform.StaleRendered;
        for (int s = 0; s < stale.Count; s++)
        {
            var t = stale[s];
            t.UnqueueRendered();
            if (t.renderers == 0) continue;
            var comps = t.SceneObject.components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is MeshRenderer { LiveIndex: >= 0 } r && ReferenceEquals(items[r.LiveIndex], r))
                    bounds[r.LiveIndex].Stale = anyStale = true;
        }
        stale.Clear();
        var reshaped = Mesh.Reshaped;
        if (reshaped.Count > ReshapedWalkLimit)
        {
            for (int i = 0; i < end; i++) bounds[i].Stale = true;
            anyStale = true;
        }
        else
        {
            for (int m = 0; m < reshaped.Count; m++)
            {
                var mesh = reshaped[m];
                for (int i = 0; i < end; i++)
                    if (ReferenceEquals(bounds[i].Mesh, mesh)) bounds[i].Stale = anyStale = true;
            }
        }
        for (int m = 0; m < reshaped.Count; m++) reshaped[m].UnqueueReshaped();
        reshaped.Clear();
        if (!anyStale) return;
        anyStale = false;
        for (int i = 0; i < end; i++)
            if (bounds[i].Stale && items[i] is { } r) bounds[i] = Measure(r);
    }

    /// <summary>The sphere round the mesh's box, in the world: what the view and the shadow square test.</summary>
    private static RendererBounds Measure(MeshRenderer r)
    {
        r.hasWorld = false;
        r.drawStale = true;
        long stamp = ++Measurements;
        if (r.Mesh is not { } mesh || mesh.Indices.Length == 0) return new RendererBounds { Mesh = r.Mesh, Measured = stamp };
        // Reading the pose makes the transform current, so its next change queues it again.
        var t = r.Transform;
        var centre = t.TransformPoint((mesh.BoundsMin + mesh.BoundsMax) * 0.5f);
        var s = t.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        float radius = ((mesh.BoundsMax - mesh.BoundsMin) * 0.5f).Length() * scale;
        var w = WorldOf(t);
        r.world = w;
        r.hasWorld = true;
        // The world box's half height: each of the box's scaled axes as far as it points up.
        var h = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        float halfHeight = MathF.Abs(w.M12) * h.X + MathF.Abs(w.M22) * h.Y + MathF.Abs(w.M32) * h.Z;
        return new RendererBounds { Centre = centre, Radius = radius, Mesh = mesh, Drawable = true, Flat = halfHeight * 40f < radius, Measured = stamp };
    }

    public void Clear()
    {
        for (int i = 0; i < end; i++)
            if (items[i] is { } m)
            {
                m.LiveIndex = -1;
                m.hasWorld = false;
                m.Transform.renderers--;
            }
        Array.Clear(items, 0, end);
        Array.Clear(bounds, 0, end);
        end = gaps = 0;
        foreach (var t in Transform.StaleRendered) t.UnqueueRendered();
        Transform.StaleRendered.Clear();
        foreach (var m in Mesh.Reshaped) m.UnqueueReshaped();
        Mesh.Reshaped.Clear();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < end; r++)
        {
            var m = items[r];
            if (m is null) continue;
            m.LiveIndex = w;
            bounds[w] = bounds[r];
            items[w++] = m;
        }
        Array.Clear(items, w, end - w);
        Array.Clear(bounds, w, end - w);
        end = w;
        gaps = 0;
    }
}
