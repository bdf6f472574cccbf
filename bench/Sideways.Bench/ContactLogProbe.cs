using System.Numerics;
using Sideways.Engine;
namespace Sideways.Bench;
/// <summary>Prints what the car touches, for tracing one kerb run: which collider, how high, and how hard.</summary>
internal sealed class ContactLogProbe : Behaviour
{
    protected internal override void OnCollisionEntered(Collision c)
    {
        var p = c.Contacts.Length > 0 ? c.Contacts[0] : default;
        Console.WriteLine($"   hit {c.SceneObject?.Name} at y {p.Point.Y:F2} normal {p.Normal.X:F2},{p.Normal.Y:F2},{p.Normal.Z:F2} rel {c.RelativeVelocity.Length():F1} car y {Transform.Position.Y:F2}");
    }
}
