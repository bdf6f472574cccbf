using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

// Knocks: a bang and sparks where the car hits something hard enough.
public sealed partial class CarPhysics
{
    private const float ImpactSpeed = 2.5f;

    protected override void OnCollisionEntered(Collision collision)
    {
        if (collision.Transform == Transform) return;
        var contacts = collision.Contacts;
        if (contacts.Length == 0) return;
        // One relative velocity per collision: every contact bangs, or none does.
        if (collision.RelativeVelocity.Length() <= ImpactSpeed) return;
        for (int i = 0; i < contacts.Length; i++) Impact(contacts[i].Point);
    }

    private void Impact(Vector3 point)
    {
        if (Impacting.Length > 0) Impacting[RandomSource.Shared.Range(0, Impacting.Length)].Play();
        if (Sparkleting == null) return;
        Sparkleting.GetComponent<ParticleEmitter>()?.Play();
        // The copy goes to the scene root, where the spark template puts itself aside once it has played, so a
        // long session of knocks neither piles up spent sparks nor builds a new one each time.
        if (Sparkleting.TemplateName is { } template) EffectPool.Place(template, point, Quaternion.Identity);
    }
}
