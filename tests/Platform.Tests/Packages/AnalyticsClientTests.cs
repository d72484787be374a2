/*
 * Runs an AnalyticsClient against a test engine and checks what reaches its log file. Events
 * logged before Start wait in a queue; Start with a non-empty key writes them out, and later
 * events are appended directly. The tests read the file back, one JSON object a line, and compare
 * names, times, parameters and the key hash with the client's own counters. The last test makes
 * the data folder impossible to create and checks that the calls still return.
 */
using System.Text.Json;
using Platform.Core;
using Platform.Packages.Analytics;

namespace Platform.Tests.Packages;

public class AnalyticsClientTests
{
    const string Key = "QX7FLURRYKEY2391ABCD";

    /// <summary>
    /// Reads the file afresh at each call, so a test sees what is on disk at that moment. A line
    /// that is not complete JSON makes Parse throw and fails the test.
    /// </summary>
    static List<JsonElement> ReadLines(AnalyticsClient a) =>
        File.ReadAllLines(a.LogPath).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    [Fact]
    public void Events_are_json_lines_in_the_data_folder_without_the_key_in_the_clear()
    {
        var engine = TestEngine.Create();
        var a = engine.Analytics;
        Assert.Equal(Path.Combine(engine.Options.DataDirectory!, "analytics.log"), a.LogPath);

        a.Start(Key);
        a.LogEvent("Game started");
        // The quotes inside the value would end the JSON string early if they were written
        // unescaped.
        a.LogEvent("Level done", new Dictionary<string, string> { ["level"] = "3", ["vehicle"] = "police \"car\"" });

        var lines = ReadLines(a);
        Assert.Equal(2, lines.Count);
        Assert.Equal("Game started", lines[0].GetProperty("event").GetString());
        Assert.Empty(lines[0].GetProperty("params").EnumerateObject());
        Assert.Equal("3", lines[1].GetProperty("params").GetProperty("level").GetString());
        Assert.Equal("police \"car\"", lines[1].GetProperty("params").GetProperty("vehicle").GetString());

        string hash = lines[0].GetProperty("key").GetString()!;
        Assert.Equal(12, hash.Length);
        Assert.Equal(hash, lines[1].GetProperty("key").GetString());
        Assert.NotEqual(AnalyticsClient.HashKey(Key + "x"), hash);
        Assert.DoesNotContain(Key, File.ReadAllText(a.LogPath));
        // A 12-character prefix of the key would pass the length check and the full-key check
        // above; this line rejects it.
        Assert.DoesNotContain(Key[..8], File.ReadAllText(a.LogPath));

        var t = DateTimeOffset.Parse(lines[0].GetProperty("time").GetString()!);
        Assert.InRange(t, DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddMinutes(1));
        Assert.Equal(2, a.WrittenCount);
    }

    [Fact]
    public void Events_before_the_start_are_written_at_the_start_in_order_with_their_own_times()
    {
        var engine = TestEngine.Create();
        var now = new DateTimeOffset(2024, 5, 1, 10, 0, 0, TimeSpan.Zero);
        // The lambda captures the variable, not its value, so assigning now later moves this
        // client's clock.
        var a = new AnalyticsClient(engine, () => now);
        a.LogEvent("first");
        now = now.AddSeconds(5);
        a.LogEvent("second");
        Assert.False(File.Exists(a.LogPath));
        Assert.Equal(2, a.QueuedCount);

        a.Start("");     // an empty key starts nothing
        Assert.False(a.IsStarted);
        Assert.False(File.Exists(a.LogPath));

        now = now.AddSeconds(5);
        a.Start(Key);
        a.LogEvent("third");
        a.Start("another key"); // a second start changes nothing

        var lines = ReadLines(a);
        Assert.Equal(new[] { "first", "second", "third" }, lines.Select(l => l.GetProperty("event").GetString()));
        // Times are taken when an event is logged: "first" keeps 10:00:00 although it is written
        // at 10:00:10.
        Assert.Equal(new[] { "2024-05-01T10:00:00.000Z", "2024-05-01T10:00:05.000Z", "2024-05-01T10:00:10.000Z" },
            lines.Select(l => l.GetProperty("time").GetString()));
        Assert.All(lines, l => Assert.Equal(a.KeyHash, l.GetProperty("key").GetString()));
        Assert.Equal(0, a.QueuedCount);
    }

    [Fact]
    public void Lines_are_appended_across_sessions()
    {
        var engine = TestEngine.Create();
        var first = new AnalyticsClient(engine);
        first.Start(Key);
        first.LogEvent("one");
        // A second client on the same engine resolves to the same path, so truncating the file on
        // opening would lose "one".
        var second = new AnalyticsClient(engine);
        second.Start(Key);
        second.LogEvent("two");
        Assert.Equal(new[] { "one", "two" }, ReadLines(second).Select(l => l.GetProperty("event").GetString()));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_logged_and_the_game_goes_on()
    {
        var blocker = Path.Combine(Path.GetTempPath(), "ph-tests", Guid.NewGuid().ToString("N"));
        // Creates the parent only, so that the blocker path itself can be a file and no folder can
        // be made beneath it.
        Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
        File.WriteAllText(blocker, "a file where the folder should be");
        try
        {
            var engine = TestEngine.Create(o => o.DataDirectory = Path.Combine(blocker, "data"));
            var a = engine.Analytics;
            a.LogEvent("queued");
            a.Start(Key);
            a.LogEvent("direct");
            Assert.Equal(0, a.WrittenCount);
            // One failure comes from the queued event at Start, the other from the direct event
            // after it.
            Assert.Equal(2, engine.Log.Recent.Count(l => l.StartsWith("analytics: could not write")));
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
