/*
 * Loads the city, writes the world report to memory and reads it back as JSON, first while the
 * police car is held back and then with it in play and the traffic switched off.
 */
using System.Text.Json;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.World;

public sealed class WorldReportTests : GameFixture
{
    private static JsonElement Written()
    {
        var stream = new MemoryStream();
        // The writer buffers its output, so it must be disposed before the stream is read, or the
        // JSON could be cut short.
        using (var w = new Utf8JsonWriter(stream)) new WorldReport().WriteInto(w);
        return JsonDocument.Parse(stream.ToArray()).RootElement;
    }

    [Fact]
    public void Reports_the_police_car_once_it_is_in_play_and_counts_active_and_moving_traffic()
    {
        GameContent.Register();
        Assert.True(SceneManager.LoadNow("City"));
        Frames(60);
        var report = Written();
        Assert.Equal(JsonValueKind.Null, report.GetProperty("police").ValueKind);   // still held back
        Assert.Equal(18, report.GetProperty("traffic").GetProperty("active").GetInt32());
        Assert.Equal(18, report.GetProperty("traffic").GetProperty("moving").GetInt32());

        // Without the delay the police car has the next 120 frames to enter play and pass a speed
        // of 5.
        SceneObject.Find("Police Dispatch")!.GetComponent<PoliceDispatch>()!.Delay = 0f;
        SceneObject.Find("Intelligence")!.SetActive(false);
        Frames(120);
        report = Written();
        var police = report.GetProperty("police");
        Assert.Equal(3, police.GetProperty("position").GetArrayLength());
        Assert.True(police.GetProperty("speed").GetSingle() > 5f);
        Assert.True(police.GetProperty("grounded").GetBoolean());
        Assert.Equal(0, report.GetProperty("traffic").GetProperty("active").GetInt32());
    }
}
