namespace Sideways.Engine;

/// <summary>A view into the scene. Every live camera draws, lowest <see cref="Depth"/> first.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    /// <summary>Far clip distance, metres.</summary>
    public float FarClip { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.55f, 0.7f, 0.85f);
    public float Depth { get; set; }
    /// <summary>The warm, contrasty colour grade of this camera.</summary>
    public bool ColorCorrection { get; set; }

    protected internal override void OnEnabled() => RenderWorld.Join(this);

    protected internal override void OnDisabled() => RenderWorld.Leave(this);

    /// <summary>The camera that draws last (the one the player looks through), or null.</summary>
    public static Camera? Main => RenderWorld.MainCamera;
}
