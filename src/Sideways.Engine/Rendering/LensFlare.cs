namespace Sideways.Engine;

/// <summary>
/// A lamp's glow: a camera-facing additive sprite at its object's position. <see cref="Brightness"/> scales
/// the sprite, so blinking indicators can pulse it; at 0 nothing is drawn.
/// </summary>
public sealed class LensFlare : Component, ILiveMember
{
    internal static readonly LiveSet<LensFlare> Live = new();

    public static int LiveCount => Live.Count;
    public static LensFlare GetLive(int index) => Live[index];

    private int liveIndex = -1;

    int ILiveMember.LiveIndex { get => liveIndex; set => liveIndex = value; }

    public LensFlare() => Live.Made();

    internal override void Discarded() => Live.Gone();

    public float Brightness { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    /// <summary>Diameter of the glow in metres at brightness 1.</summary>
    public float Size { get; set; } = 0.6f;

    /// <summary>True when the flare draws: its object is live and it is bright and opaque enough to show.</summary>
    public bool IsVisible => IsLive && Brightness > 0f && Size > 0f && Color.A > 0f;

    /// <summary>Diameter drawn now, metres.</summary>
    public float DrawnSize => IsVisible ? Size * Brightness : 0f;

    protected internal override void OnEnabled() => Live.Add(this);

    protected internal override void OnDisabled() => Live.Remove(this);
}
