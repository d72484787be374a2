/*
 * Feeds frame times to an FpsReport and checks the stretch it keeps after a scene change, both in
 * Loads and in the JSON.
 */
using System.Text.Json;
using Platform.Scripting;

namespace Platform.Tests.Scripting;

public class FpsReportTests
{
    [Fact]
    public void Keeps_the_frames_after_each_scene_load_from_the_frame_that_loaded_it()
    {
        var r = new FpsReport("unused.json");
        for (int i = 0; i < 5; i++) r.Add(0.010, "Menu");
        r.Add(0.080, "Level");   // the frame that loaded "Level" and drew it first
        // Ten frames more than the report keeps, so the count below proves the cap.
        for (int i = 0; i < FpsReport.LoadFrames + 10; i++) r.Add(0.012 + i * 0.001, "Level");

        var load = Assert.Single(r.Loads);
        // Five Menu frames come first, so the loading frame is number 6.
        Assert.Equal(("Level", 6), (load.Scene, load.Frame));
        Assert.Equal(FpsReport.LoadFrames, load.Ms.Count);
        Assert.Equal([80.0, 12.0, 13.0], load.Ms.Take(3));

        var json = JsonDocument.Parse(r.ToJson("Level", 1280, 720)).RootElement.GetProperty("loads");
        Assert.Equal("Level", json[0].GetProperty("scene").GetString());
        Assert.Equal(80.0, json[0].GetProperty("framesMs")[0].GetDouble());
    }
}
