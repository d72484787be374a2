namespace E2E.Tests;

/// <summary>The jet missions in the real game binary, played on the keyboard through the menus.</summary>
public class JetMissionTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    [Fact]
    public void Mission_1_opened_from_the_game_modes_and_flown_on_the_keyboard_ends_in_success_and_opens_mission_2()
    {
        using var game = new GameProcess();
        // engine on, speed up, pull off the runway, nose down a little toward the base, then circle left over it with
        // the fire key held: the nose sweeps every target in turn and the rockets home on each lock
        string script = game.Write("m1.txt", """
            at load MainMenu +30 frames click Modes
            after 10 frames click JetMissions
            at load JetMissions +30 frames dump selection.json
            after 1 frames click Mission1
            at load JetMission1 +120 frames dump briefing.json
            after 279 frames click Start
            after 20 frames tap R
            after 5 frames hold E for 60 frames
            after 150 frames hold S for 60 frames
            after 300 frames hold W for 36 frames
            after 300 frames hold Space for 3600 frames
            after 175 frames hold A for 2400 frames
            after 2400 frames dump done.json
            after 1 frames quit
            """);
        var run = game.Run(false, Timeout, "--headless", "--offline", "--scene", "MainMenu", "--script", script);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Tail()}");

        Assert.Contains("SELECT A MISSION", Texts(game.ReadDump("selection.json")));
        var briefing = Texts(game.ReadDump("briefing.json"));
        Assert.Contains(briefing, t => t.StartsWith("Destroy and", StringComparison.Ordinal));
        Assert.Contains("JET MISSION 1 OF 10", briefing);

        var done = game.ReadDump("done.json");
        Assert.Equal("JetMission1", done.GetProperty("scene").GetProperty("name").GetString());
        Assert.Contains("MISSION COMPLETE", Texts(done));
        Assert.Equal(2, done.GetProperty("settings").GetProperty("JetMissionOpen").GetInt32());
    }

    static List<string> Texts(System.Text.Json.JsonElement dump) =>
        dump.GetProperty("texts").EnumerateArray().Select(t => t.GetProperty("text").GetString()!).ToList();
}
