using System.Numerics;

namespace Sideways.Engine.Raylib;

/// <summary>Our colours as raylib's bytes and as shader vectors.</summary>
internal static class RlColor
{
    public static Raylib_cs.Color Of(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public static Vector4 Vec4(Color c) => new(c.R, c.G, c.B, c.A);

    public static readonly Raylib_cs.Color Black = new(0, 0, 0, 255);
    public static readonly Raylib_cs.Color White = new(255, 255, 255, 255);
}
