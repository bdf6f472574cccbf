using System.Numerics;

namespace Sideways.Engine;

/// <summary>A camera's view volume in world space, for culling renderers by their bounding spheres.</summary>
public readonly struct ViewFrustum
{
    public readonly Vector3 Position, Forward, Up, Right;
    /// <summary>Vertical field of view in degrees, clamped to 1..179.</summary>
    public readonly float FieldOfView;
    public readonly float Near, Far;
    private readonly float tanV, tanH, secV, secH;

    public ViewFrustum(Vector3 position, Vector3 forward, Vector3 up, Vector3 right, float fieldOfView, float aspect, float near, float far)
    {
        Position = position; Forward = forward; Up = up; Right = right;
        FieldOfView = Math.Clamp(fieldOfView, 1f, 179f);
        Near = MathF.Max(0.001f, near);
        Far = MathF.Max(Near + 0.01f, far);
        tanV = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        tanH = tanV * MathF.Max(1e-4f, aspect);
        secV = MathF.Sqrt(1f + tanV * tanV);
        secH = MathF.Sqrt(1f + tanH * tanH);
    }

    /// <summary>The view of a camera drawn into a picture of this width over height.</summary>
    public static ViewFrustum Of(Camera camera, float aspect)
    {
        var t = camera.Transform;
        return new ViewFrustum(t.Position, t.Forward, t.Up, t.Right, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
    }

    /// <summary>Whether a sphere reaches into the view; <paramref name="distanceSquared"/> is from the eye to its centre.</summary>
    public bool Sees(Vector3 centre, float radius, out float distanceSquared)
    {
        var v = centre - Position;
        distanceSquared = v.LengthSquared();
        float z = Vector3.Dot(v, Forward);
        if (z < Near - radius || z > Far + radius) return false;
        if (MathF.Abs(Vector3.Dot(v, Up)) > z * tanV + radius * secV) return false;
        if (MathF.Abs(Vector3.Dot(v, Right)) > z * tanH + radius * secH) return false;
        return true;
    }
}
