using System.Text.Json;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// The run report's view of the world: "police" (position, speed reading and whether it is on the ground,
/// or null when no police car is in play) and "traffic" (how many traffic cars are active and how many are moving).
/// </summary>
public sealed class WorldReport : IReportSection
{
    /// <summary>Writes the two fields into an object of their own (for a look at them outside a report).</summary>
    public void WriteInto(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        Write(w);
        w.WriteEndObject();
    }

    public void Write(Utf8JsonWriter w)
    {
        var roots = new List<SceneObject>();
        SceneManager.Active.GetRootObjects(roots);
        ArtificialPolis? police = null;
        int active = 0, moving = 0;
        foreach (var root in roots)
        {
            if (!root.ActiveInHierarchy) continue;
            police ??= root.GetComponentInChildren<ArtificialPolis>();
            foreach (var car in root.GetComponentsInChildren<Artificial>())
            {
                if (!car.IsLive) continue;
                active++;
                if (car.Moving && car.MotorTorque > 0.1f) moving++;
            }
        }
        if (police is null) w.WriteNull("police");
        else
        {
            w.WriteStartObject("police");
            var p = police.Transform.Position;
            w.WriteStartArray("position");
            foreach (float v in new[] { p.X, p.Y, p.Z }) w.WriteNumberValue(float.IsFinite(v) ? v : 0f);
            w.WriteEndArray();
            w.WriteNumber("speed", police.SpeedReading);
            int down = 0;
            foreach (var wheel in police.WheelsColliders) if (wheel.IsGrounded) down++;
            w.WriteBoolean("grounded", down > 0);
            w.WriteNumber("wheelsOnGround", down);
            w.WriteNumber("putBacks", police.PutBacks);
            w.WriteEndObject();
        }
        w.WriteStartObject("traffic");
        w.WriteNumber("active", active);
        w.WriteNumber("moving", moving);
        w.WriteEndObject();
    }
}
