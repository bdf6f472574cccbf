using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The soft dark patch under a car and its wheels: laid on the ground below the car every late tick (one ray
/// down), turned with the car, and faded as the car rises off the ground. It grounds a car at every quality
/// level, with or without the sun's shadow map.
/// </summary>
public sealed class ContactShadow : Behaviour
{
    /// <summary>The patch; its scale is the footprint it covers.</summary>
    public Transform? Patch;
    /// <summary>The patch's own material; its alpha fades with the height.</summary>
    public Material? Shade;
    /// <summary>Darkness of the patch on the ground.</summary>
    public float Strength = 0.8f;
    /// <summary>Above this height over the ground the patch is gone, metres.</summary>
    public float FadeHeight = 2.2f;

    /// <summary>Where the ray starts above the car's origin, and how far below that it looks for ground.</summary>
    public const float RayStart = 0.8f, RayLength = 6f;
    /// <summary>Height of the patch over the ground, so it never fights with it for depth.</summary>
    public const float Lift = 0.03f;

    private RigidBody? own;
    private MeshRenderer? renderer;
    // The pose the patch was last laid on the ground for: a car standing still (parked, waiting at a light) keeps
    // its patch without a ray. One that found no ground looks again, since the ground may not be in physics yet.
    private Vector3 laidAt;
    private Quaternion laidTurn;
    private bool laid;

    protected override void OnStart()
    {
        own = GetComponent<RigidBody>();
        renderer = Patch?.SceneObject.GetComponent<MeshRenderer>();
    }

    protected override void OnLateTick()
    {
        // Its ray is a fifth of a headless frame, for a patch nobody would see.
        if (Patch is null || !RenderWorld.Presented) return;
        var t = Transform;
        var at = t.Position;
        var turn = t.Rotation;
        if (laid && at == laidAt && turn == laidTurn) return;
        laid = false;
        var origin = at + Vector3.UnitY * RayStart;
        bool ground = Physics.Raycast(origin, -Vector3.UnitY, RayLength, out var hit, own);
        float height = ground ? hit.Distance - RayStart : FadeHeight;
        float alpha = Strength * Math.Clamp(1f - height / FadeHeight, 0f, 1f);
        bool show = ground && alpha > 0.01f;
        if (renderer is not null) renderer.Visible = show;
        if (!show) return;
        laid = true;
        laidAt = at;
        laidTurn = turn;
        if (Shade is not null) Shade.Color = new Color(0f, 0f, 0f, alpha);

        var n = hit.Normal.Y > 0.2f ? hit.Normal : Vector3.UnitY;
        var forward = t.Forward - n * Vector3.Dot(t.Forward, n);
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.Cross(t.Right, n);
        var below = t.Position - n * Vector3.Dot(t.Position - hit.Point, n);
        Patch.SetPositionAndRotation(below + n * Lift, MathX.LookRotation(forward, n));
    }
}
