/*
 * Checks how ScriptPlayer plays a parsed script against a clock of frame number, seconds, scene
 * and load count. Advance is called once per simulated frame; it updates the held keys, buttons
 * and pointer, and hands actions such as dump, screenshot and quit to the caller through a list.
 * The first tests make up the clocks and read the player directly. Two later ones run a real
 * engine, where each turn must call Advance, then FeedTo, then Engine.Frame, so that the input is
 * in place when the frame runs.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Scripting;
using Platform.UI;

namespace Platform.Tests.Scripting;

public class ScriptPlayerTests
{
    /// <summary>Plays a script over a list of clocks and records, per frame, held keys and host actions.</summary>
    static List<string> Play(string script, IEnumerable<ScriptClock> clocks, params Key[] watch)
    {
        var player = new ScriptPlayer(InputScript.Parse(script));
        var host = new List<ScriptCommand>();
        var log = new List<string>();
        foreach (var c in clocks)
        {
            // Emptied on each turn so that the log shows an action just in the frame that issued
            // it.
            host.Clear();
            player.Advance(c, host);
            foreach (var k in watch)
                if (player.IsHeld(k)) log.Add($"{c.Frame}:{k}");
            if (player.IsHeld(MouseButton.Left)) log.Add($"{c.Frame}:click@{player.Pointer.X},{player.Pointer.Y}");
            foreach (var h in host) log.Add($"{c.Frame}:{h.Action}");
        }
        return log;
    }

    /// <summary>
    /// Frames count from 1 while time starts at 0, so frame 61 is at 1 second.
    /// </summary>
    static IEnumerable<ScriptClock> Frames(int count, string scene = "S", int loads = 1)
    {
        for (int f = 1; f <= count; f++) yield return new ScriptClock(f, (f - 1) / 60.0, scene, loads);
    }

    [Fact]
    public void Holds_taps_and_clicks_last_their_frames()
    {
        var log = Play("""
            at frame 2 hold A for 3 frames
            at frame 3 tap B
            at frame 4 click 100 200
            at frame 9 press C
            at frame 10 release C
            """, Frames(11), Key.A, Key.B, Key.C);
        // A hold of 3 frames from frame 2 covers 2, 3 and 4. A tap lasts one frame and a click
        // two, and a key is already up in the frame that releases it, so C shows at 9 but not at
        // 10.
        Assert.Equal(["2:A", "3:A", "3:B", "4:A", "4:click@100,200", "5:click@100,200", "9:C"], log);
    }

    [Fact]
    public void Seconds_hold_releases_on_host_time()
    {
        // frames of 0.1 s
        var clocks = Enumerable.Range(1, 12).Select(f => new ScriptClock(f, (f - 1) * 0.1, "S", 1));
        // Frame 3 is at 0.2 s and the hold ends at 0.7 s, which is frame 8, so frame 7 is the last
        // one held.
        var log = Play("at 0.2s hold W for 0.5s", clocks, Key.W);
        Assert.Equal(["3:W", "4:W", "5:W", "6:W", "7:W"], log);
    }

    [Fact]
    public void Lines_run_in_order_each_after_the_one_before()
    {
        // the second line's frame has passed when the first runs: it runs at once after it; "after" counts from it
        var log = Play("""
            at frame 5 dump a
            at frame 2 screenshot b
            after 3 frames quit
            """, Frames(10));
        // The screenshot ran at frame 5, not at the frame 2 it names, so the quit comes at 5 + 3 =
        // 8.
        Assert.Equal(["5:Dump", "5:Screenshot", "8:Quit"], log);
    }

    [Fact]
    public void Scene_anchors_wait_for_the_scene_and_load_anchors_for_a_fresh_load()
    {
        // Seconds stay at 0, so the results depend on frames, scene names and load counts alone.
        var clocks = new[]
        {
            new ScriptClock(1, 0, "Splash", 1),
            new ScriptClock(2, 0, "Splash", 1),
            new ScriptClock(3, 0, "Menu", 2),
            new ScriptClock(4, 0, "Menu", 2),
            new ScriptClock(5, 0, "Menu", 2),
            new ScriptClock(6, 0, "Menu", 2),
            new ScriptClock(7, 0, "Menu", 3), // the menu again
            new ScriptClock(8, 0, "Menu", 3),
        };
        var log = Play("""
            at load splash dump first
            at scene Menu +1 frames screenshot menu
            at scene Menu dump still-menu
            at load Menu quit
            """, clocks);
        // Menu appears at frame 3, and the delay of one frame gives 4. The third line finds Menu
        // still there and runs in the same frame. The load that began at frame 3 is over by the
        // time the last line is reached, so that line waits for the load count to change again at
        // frame 7. The name "splash" matches "Splash" despite its case.
        Assert.Equal(["1:Dump", "4:Screenshot", "4:Dump", "7:Quit"], log);
    }

    [Fact]
    public void Finishes_after_the_last_release_and_then_gives_the_pointer_back()
    {
        var player = new ScriptPlayer(InputScript.Parse("at frame 1 click 5 5"));
        var host = new List<ScriptCommand>();
        player.Advance(new ScriptClock(1, 0, "S", 1), host);
        Assert.True(player.PointerActive);
        Assert.False(player.Finished);
        // The clock skips frame 2. The click began at frame 1 and lasts two frames, so its release
        // is due at 3 and must come even when frames are missed.
        player.Advance(new ScriptClock(3, 0, "S", 1), host);
        Assert.True(player.Finished);
        Assert.False(player.PointerActive);
        Assert.False(player.IsHeld(MouseButton.Left));
    }

    [Fact]
    public void Fed_alone_it_drives_key_edges_and_clicks_a_button_once()
    {
        var engine = TestEngine.Create();
        int clicks = 0;
        engine.Build(() =>
        {
            var canvas = UiBuild.Canvas(engine).Entity;
            UiBuild.Button(canvas, "Go", new UiRect(600, 320, 80, 80), "Go", () => clicks++);
        });
        var player = new ScriptPlayer(InputScript.Parse("""
            at frame 3 tap Enter
            at frame 5 click 640 360
            at frame 10 click 10 10
            """));
        var host = new List<ScriptCommand>();
        var downs = new List<int>();
        var ups = new List<int>();
        for (int i = 0; i < 14; i++)
        {
            // ClockOf is read before Engine.Frame and must describe the frame about to run. That
            // is why the tap at frame 3 shows as a key down when FrameCount is 3, and as a key up
            // at 4.
            player.Advance(ScriptPlayer.ClockOf(engine, i / 60.0), host);
            player.FeedTo(engine.Input);
            engine.Frame(1 / 60.0);
            if (engine.Input.GetKeyDown(Key.Enter)) downs.Add(engine.Time.FrameCount);
            if (engine.Input.GetKeyUp(Key.Enter)) ups.Add(engine.Time.FrameCount);
            // The click began at frame 5 and is in its second frame here, so the pointer must
            // still be on the button's middle: 600 + 80 / 2 and 320 + 80 / 2.
            if (engine.Time.FrameCount == 6) Assert.Equal(new Vector2(640, 360), engine.Input.PointerPosition);
        }
        Assert.Equal([3], downs);
        Assert.Equal([4], ups);
        Assert.Equal(1, clicks); // the click beside the button does nothing
    }

    [Fact]
    public void Lines_naming_ui_elements_wait_until_they_are_shown_and_click_their_middle()
    {
        var engine = TestEngine.Create();
        var clicked = new List<string>();
        Entity dialog = null!;
        engine.Build(() =>
        {
            var canvas = UiBuild.Canvas(engine).Entity;
            UiBuild.Button(canvas, "Play", new UiRect(100, 100, 200, 80), "Play", () => clicked.Add($"play@{engine.Time.FrameCount}"));
            dialog = UiBuild.Panel(canvas, "Result", new UiRect(400, 200, 400, 300)).Entity;
            UiBuild.Button(dialog, "Next", new UiRect(100, 200, 200, 60), "Next", () => clicked.Add($"next@{engine.Time.FrameCount}"));
            dialog.SetActive(false);
        });
        var player = new ScriptPlayer(InputScript.Parse("""
            at frame 2 click Play
            at visible Result dump shown
            after 0 frames click Result/Next
            """));
        var host = new List<ScriptCommand>();
        // Gives the player a position for a named element, or null when there is none to point at,
        // so the player itself needs no knowledge of the UI.
        Func<string, Vector2?> locate = name => UiLocator.Locate(engine, name);
        int dumpedAt = 0;
        for (int i = 0; i < 30; i++)
        {
            host.Clear();
            player.Advance(ScriptPlayer.ClockOf(engine, i / 60.0), host, locate);
            // Advance runs before Engine.Frame raises the count, so the frame being prepared is
            // FrameCount + 1.
            if (host.Count > 0) dumpedAt = engine.Time.FrameCount + 1;
            player.FeedTo(engine.Input);
            engine.Frame(1 / 60.0);
            if (engine.Time.FrameCount == 2) Assert.Equal(new Vector2(200, 140), engine.Input.PointerPosition);
            // Shown once frame 10 is over, so frame 11 is the first in which the script can find
            // the dialog.
            if (engine.Time.FrameCount == 10) dialog.SetActive(true);
        }
        Assert.Equal(11, dumpedAt);
        // The button's place is relative to the dialog: 400 + 100 + 200 / 2 = 600 and 200 + 200 +
        // 60 / 2 = 430.
        Assert.Equal(new Vector2(600, 430), player.Pointer);
        // The buttons react on release, two frames after the press: 2 gives 4, and 11 gives 13.
        Assert.Equal(["play@4", "next@13"], clicked);
        Assert.True(player.Finished);
    }

    /// <summary>
    /// Some sums pass the int range and some stay just inside it. 5 + 2147483647 is 2147483652,
    /// which would wrap to a negative frame in 32 bits and seem long past, while 6 + 2147483640
    /// still fits. Both kinds must leave the script waiting.
    /// </summary>
    [Theory]
    [InlineData("at frame 5 press A\nafter 2147483647 frames release A")]
    [InlineData("at frame 5 press A\nat frame 6 release B\nafter 2147483640 frames release A")]
    [InlineData("at frame 5 hold A for 2147483647 frames")]
    [InlineData("at frame 5 hold A for 2147483600 frames")]
    [InlineData("at frame 1 press A\nat scene S +2147483647 frames press B")]
    public void Delays_and_holds_near_the_largest_frame_count_wait_instead_of_firing_at_once(string script)
    {
        // A is held from frame 5 (or 1) and must still be held at frame 100; B never goes down
        var log = Play(script, Frames(100), Key.A, Key.B);
        Assert.Contains("100:A", log);
        Assert.DoesNotContain(log, l => l.EndsWith(":B", StringComparison.Ordinal));
    }
}
