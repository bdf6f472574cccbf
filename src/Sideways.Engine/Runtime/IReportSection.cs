using System.Text.Json;

namespace Sideways.Engine;

/// <summary>
/// Fields the game adds to the end of the run report (the engine knows no game, so the executable hands
/// them in through <see cref="Report.Sections"/>). Written once, when the run ends.
/// </summary>
public interface IReportSection
{
    /// <summary>Writes this section's named properties into the report's top-level object.</summary>
    void Write(Utf8JsonWriter writer);
}
