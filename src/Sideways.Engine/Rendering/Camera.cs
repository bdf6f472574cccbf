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

    private static readonly List<Camera> live = new(8);

    protected internal override void OnEnabled() => live.Add(this);

    protected internal override void OnDisabled() => live.Remove(this);

    /// <summary>The camera that draws last (the one the player looks through), or null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < live.Count; i++)
            {
                var cam = live[i];
                if (cam.IsLive && (best is null || cam.Depth >= best.Depth)) best = cam;
            }
            return best;
        }
    }
}
