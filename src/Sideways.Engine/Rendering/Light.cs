namespace Sideways.Engine;

public enum LightKind { Directional, Point, Spot }

/// <summary>A light. The scene's sun is its brightest live directional light.</summary>
public sealed class Light : Component, ILiveMember
{
    private int liveIndex = -1;
    int ILiveMember.LiveIndex { get => liveIndex; set => liveIndex = value; }

    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of point and spot lights, metres.</summary>
    public float Range { get; set; } = 10f;
    /// <summary>Full cone angle of spot lights, degrees.</summary>
    public float SpotAngle { get; set; } = 45f;

    protected internal override void OnEnabled() => RenderWorld.Join(this);

    protected internal override void OnDisabled() => RenderWorld.Leave(this);
}
