namespace Sideways.Engine;

/// <summary>
/// What one camera draws: the renderers inside its view and within their detail group's reach, opaque ones nearest
/// first (flat layers after the standing ones) and blended ones sorted farthest first. Rebuilt per camera each
/// frame; its arrays grow and are kept.
/// </summary>
public sealed class RenderQueue
{
    private MeshRenderer[] opaque = new MeshRenderer[256];
    private long[] opaqueKeys = new long[256];
    private MeshRenderer[] transparent = new MeshRenderer[32];
    private float[] keys = new float[32];

    /// <summary>
    /// Opaque renderers nearest first by the centres of their bounds, so what they hide fails the depth test before
    /// it is shaded: the car before the kerb behind it, a block's front before the block behind it. Flat layers go
    /// after the standing ones (see <see cref="FlatLast"/>). Off keeps the order they joined the render world (for
    /// measuring what the order saves).
    /// </summary>
    public static bool NearFirst { get; set; } = true;

    /// <summary>
    /// Flat, level renderers (roads, pavements, lawns: <see cref="RendererBounds.Flat"/>) after the standing ones,
    /// each nearest first: what stands on them hides much of them, above all a big tile's far stretch behind the
    /// nearest buildings, while they hide little. Off sorts them in with the rest (for measuring what it saves).
    /// </summary>
    public static bool FlatLast { get; set; } = true;

    public int OpaqueCount { get; private set; }
    public int TransparentCount { get; private set; }

    public ReadOnlySpan<MeshRenderer> Opaque => new(opaque, 0, OpaqueCount);
    /// <summary>Blended renderers, farthest from the eye first.</summary>
    public ReadOnlySpan<MeshRenderer> Transparent => new(transparent, 0, TransparentCount);

    /// <summary>Fills the queue from the render world's renderers as seen through the view.</summary>
    public void Build(in ViewFrustum view)
    {
        Clear();
        // The spheres sit side by side: only a renderer whose sphere is in view is reached into.
        var renderers = RenderWorld.Renderers;
        var bounds = RenderWorld.Bounds;
        for (int i = 0; i < bounds.Length; i++)
        {
            ref readonly var b = ref bounds[i];
            if (!b.Drawable) continue;
            float radius = b.Radius;
            if (!view.Sees(b.Centre, radius, out float distSq)) continue;
            var r = renderers[i];
            if (!r.Visible || r.ShadowsOnly) continue;
            // Beyond its reach even its nearest point is gone; nearer, the shader fades it by each pixel's distance.
            if (r.Detail != DetailGroup.Always)
            {
                var reach = DrawReach.For(r.Detail);
                if (reach.IsLimited && MathF.Sqrt(distSq) - radius >= reach.End) continue;
            }
            if (r.SharedMaterial.Transparent)
            {
                // Fully see-through (a neon strip switched off) draws nothing: skip the call.
                if (r.SharedMaterial.Color.A <= 0f) continue;
                if (TransparentCount == transparent.Length)
                {
                    Array.Resize(ref transparent, TransparentCount * 2);
                    Array.Resize(ref keys, TransparentCount * 2);
                }
                keys[TransparentCount] = -distSq;
                transparent[TransparentCount++] = r;
            }
            else
            {
                if (OpaqueCount == opaque.Length)
                {
                    Array.Resize(ref opaque, OpaqueCount * 2);
                    Array.Resize(ref opaqueKeys, OpaqueCount * 2);
                }
                // By the distance to its centre in centimetres, then by the order it came in, so the order holds
                // still from frame to frame (and a surface drawn on another keeps its place).
                long near = (long)(MathF.Sqrt(distSq) * 100f);
                if (b.Flat && FlatLast) near |= 1L << 38;
                opaqueKeys[OpaqueCount] = NearFirst ? (near << 24) | (uint)OpaqueCount : OpaqueCount;
                opaque[OpaqueCount++] = r;
            }
        }
        if (OpaqueCount > 1 && NearFirst) Array.Sort(opaqueKeys, opaque, 0, OpaqueCount);
        if (TransparentCount > 1) Array.Sort(keys, transparent, 0, TransparentCount);
    }

    /// <summary>Drops the references so destroyed renderers are not held until the next build.</summary>
    public void Clear()
    {
        Array.Clear(opaque, 0, OpaqueCount);
        Array.Clear(transparent, 0, TransparentCount);
        OpaqueCount = TransparentCount = 0;
    }
}
