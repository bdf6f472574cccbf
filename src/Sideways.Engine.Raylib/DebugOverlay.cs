using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Sideways.Engine.Raylib;

/// <summary>
/// F3 overlay for tuning: collider outlines, each wheel's suspension ray and its ground force.
/// Off by default; it draws with raylib's line batch, so it costs nothing while off.
/// </summary>
internal sealed class DebugOverlay
{
    /// <summary>Newtons per metre of drawn force line.</summary>
    private const float ForceScale = 1f / 4000f;

    private readonly List<Collider> debugColliders = new(256);
    private readonly List<PhysicsWheel> debugWheels = new(16);
    private readonly Vector3[] boxCorners = new Vector3[8];

    /// <summary>Whether the physics overlay is drawn (F3 toggles it).</summary>
    public bool Enabled { get; set; }

    /// <summary>Colliders, wheel rays, forces and slips of the loaded scenes, inside the camera's open 3D view.</summary>
    public void Draw()
    {
        if (!Enabled) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        debugColliders.Clear();
        SceneManager.FindAll(debugColliders);
        for (int i = 0; i < debugColliders.Count; i++)
        {
            var c = debugColliders[i];
            var colour = c.IsTrigger ? new Raylib_cs.Color(255, 220, 0, 255)
                : c.AttachedBody is null ? new Raylib_cs.Color(120, 200, 255, 255) : new Raylib_cs.Color(80, 255, 120, 255);
            switch (c)
            {
                case BoxCollider box: DrawBox(box, colour); break;
                case SphereCollider sphere:
                    float s = MaxScale(sphere.Transform.LossyScale);
                    DrawSphereWires(GlSpace.ToGl(sphere.Transform.TransformPoint(sphere.Center)), sphere.Radius * s, 6, 8, colour);
                    break;
                case CapsuleCollider capsule: DrawCapsule(capsule, colour); break;
            }
        }
        debugWheels.Clear();
        SceneManager.FindAll(debugWheels);
        for (int i = 0; i < debugWheels.Count; i++)
        {
            var w = debugWheels[i];
            var t = w.Transform;
            var origin = t.TransformPoint(w.Center);
            var end = origin - t.Up * (MathF.Max(0f, w.SuspensionDistance) + w.Radius);
            DrawLine3D(GlSpace.ToGl(origin), GlSpace.ToGl(end), new Raylib_cs.Color(255, 255, 255, 255));
            if (!w.GetGroundHit(out var hit)) continue;
            DrawLine3D(GlSpace.ToGl(hit.Point), GlSpace.ToGl(hit.Point + hit.Normal * (hit.Force * ForceScale)), new Raylib_cs.Color(255, 60, 60, 255));
            // Slip shown as lines along the tyre's axes, one metre per unit of slip.
            DrawLine3D(GlSpace.ToGl(hit.Point), GlSpace.ToGl(hit.Point + hit.SidewaysDir * hit.SidewaysSlip), new Raylib_cs.Color(255, 140, 0, 255));
            DrawLine3D(GlSpace.ToGl(hit.Point), GlSpace.ToGl(hit.Point + hit.ForwardDir * hit.ForwardSlip), new Raylib_cs.Color(0, 160, 255, 255));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    private void DrawBox(BoxCollider box, Raylib_cs.Color colour)
    {
        var t = box.Transform;
        var h = box.Size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var local = box.Center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            boxCorners[i] = GlSpace.ToGl(t.TransformPoint(local));
        }
        for (int i = 0; i < 8; i++)
        {
            // Each corner joins the corners that differ from it in one axis bit.
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) DrawLine3D(boxCorners[i], boxCorners[i | bit], colour);
        }
    }

    private static void DrawCapsule(CapsuleCollider capsule, Raylib_cs.Color colour)
    {
        var t = capsule.Transform;
        var axis = capsule.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        float half = MathF.Max(0f, capsule.Height * 0.5f - capsule.Radius);
        var a = GlSpace.ToGl(t.TransformPoint(capsule.Center + axis * half));
        var b = GlSpace.ToGl(t.TransformPoint(capsule.Center - axis * half));
        DrawCapsuleWires(a, b, capsule.Radius * MaxScale(t.LossyScale), 8, 4, colour);
    }
}
