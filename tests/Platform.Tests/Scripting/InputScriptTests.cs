/*
 * Checks the text form of input scripts: InputScript.Parse turns each command line into a
 * ScriptCommand made of an anchor, an optional delay and an action with its arguments. Valid lines
 * are compared with whole commands, so a field filled by mistake fails too. Malformed lines must
 * raise a ScriptParseException that carries the line number and a telling message. The last tests
 * cover key names and the size limit that InputScript.Load puts on files.
 */
using System.Numerics;
using Platform.Input;
using Platform.Scripting;

namespace Platform.Tests.Scripting;

public class InputScriptTests
{
    /// <summary>
    /// Each line is parsed alone, so its line number is 1. The number 120 in "at frame 120" goes
    /// into the anchor's value, while a delay such as "+30 frames" becomes a ScriptSpan whose flag
    /// is true for frames and false for seconds. Anchors that wait for a name or for the previous
    /// line leave the value at 0.
    /// </summary>
    public static TheoryData<string, ScriptCommand> Lines => new()
    {
        { "at frame 120 press Enter", new(1, ScriptAnchor.Frame, 120, null, ScriptSpan.None, ScriptAction.Press, Key.Enter) },
        { "at 2.5s release w", new(1, ScriptAnchor.Seconds, 2.5, null, ScriptSpan.None, ScriptAction.Release, Key.W) },
        { "AT 3 s tap up", new(1, ScriptAnchor.Seconds, 3, null, ScriptSpan.None, ScriptAction.Tap, Key.UpArrow) },
        { "at frame 300 click 640 360", new(1, ScriptAnchor.Frame, 300, null, ScriptSpan.None, ScriptAction.Click, Point: new Vector2(640, 360)) },
        { "at frame 1 click 10.5 20 right", new(1, ScriptAnchor.Frame, 1, null, ScriptSpan.None, ScriptAction.Click, Button: MouseButton.Right, Point: new Vector2(10.5f, 20)) },
        { "at frame 400 hold D for 60 frames", new(1, ScriptAnchor.Frame, 400, null, ScriptSpan.None, ScriptAction.Hold, Key.D, Duration: new ScriptSpan(60, true)) },
        { "at frame 400 hold LeftArrow for 1.5s", new(1, ScriptAnchor.Frame, 400, null, ScriptSpan.None, ScriptAction.Hold, Key.LeftArrow, Duration: new ScriptSpan(1.5, false)) },
        { "at frame 500 dump out/state.json", new(1, ScriptAnchor.Frame, 500, null, ScriptSpan.None, ScriptAction.Dump, Path: "out/state.json") },
        { "at frame 500 screenshot shot.png  # a comment", new(1, ScriptAnchor.Frame, 500, null, ScriptSpan.None, ScriptAction.Screenshot, Path: "shot.png") },
        { "at frame 900 quit", new(1, ScriptAnchor.Frame, 900, null, ScriptSpan.None, ScriptAction.Quit) },
        { "at scene MainMenu tap 1", new(1, ScriptAnchor.Scene, 0, "MainMenu", ScriptSpan.None, ScriptAction.Tap, Key.Alpha1) },
        { "at load Final +30 frames move 1 2", new(1, ScriptAnchor.Load, 0, "Final", new ScriptSpan(30, true), ScriptAction.Move, Point: new Vector2(1, 2)) },
        { "at load \"The City 2\" +30 frames move 1 2", new(1, ScriptAnchor.Load, 0, "The City 2", new ScriptSpan(30, true), ScriptAction.Move, Point: new Vector2(1, 2)) },
        { "at scene \"The City 3\" tap Enter", new(1, ScriptAnchor.Scene, 0, "The City 3", ScriptSpan.None, ScriptAction.Tap, Key: Key.Enter) },
        { "at scene Final + 0.5s press Escape", new(1, ScriptAnchor.Scene, 0, "Final", new ScriptSpan(0.5, false), ScriptAction.Press, Key.Escape) },
        { "after 10 frames release space", new(1, ScriptAnchor.Previous, 0, null, new ScriptSpan(10, true), ScriptAction.Release, Key.Space) },
        { "at scene Menu click Play", new(1, ScriptAnchor.Scene, 0, "Menu", ScriptSpan.None, ScriptAction.Click, Target: "Play") },
        { "after 1 frames click Panel/Play right", new(1, ScriptAnchor.Previous, 0, null, new ScriptSpan(1, true), ScriptAction.Click, Button: MouseButton.Right, Target: "Panel/Play") },
        { "at visible SuccessPanel move Next", new(1, ScriptAnchor.Visible, 0, "SuccessPanel", ScriptSpan.None, ScriptAction.Move, Target: "Next") },
        { "after 0.25 seconds quit", new(1, ScriptAnchor.Previous, 0, null, new ScriptSpan(0.25, false), ScriptAction.Quit) },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Parses_each_form(string line, ScriptCommand expected)
    {
        var script = InputScript.Parse(line);
        Assert.Equal(expected, Assert.Single(script.Commands));
    }

    [Fact]
    public void Skips_comments_and_blank_lines_and_keeps_line_numbers()
    {
        var script = InputScript.Parse("# header\n\n   \r\nat frame 1 press A # hold it\r\n#at frame 2 quit\nat frame 3 quit\n");
        Assert.Equal([4, 6], script.Commands.Select(c => c.Line));
        Assert.Equal(Key.A, script.Commands[0].Key);
    }

    /// <summary>
    /// The second argument is a part of the expected message. Some errors name a word that is valid
    /// elsewhere: in "at 12 quit" the parser looks for a unit after the number and finds "quit".
    /// Frame counts stop at 2147483647, the largest int, so 2147483648 is the first one refused.
    /// </summary>
    [Theory]
    [InlineData("press Enter", "starts with")]
    [InlineData("at frame", "missing a frame number")]
    [InlineData("at frame -3 quit", "is not a frame number")]
    [InlineData("at frame 1.5 quit", "is not a frame number")]
    [InlineData("at 12 quit", "unknown unit 'quit'")]
    [InlineData("at 2 frames quit", "is not a time")]
    [InlineData("at 2.5h quit", "unknown unit")]
    [InlineData("at frame 1 press Banana", "unknown key 'Banana'")]
    [InlineData("at frame 1 press 12", "unknown key")]
    [InlineData("at frame 1 jump", "unknown action 'jump'")]
    [InlineData("at frame 1 hold A 60 frames", "expected \"for\"")]
    [InlineData("at frame 1 hold A for 0 frames", "more than nothing")]
    [InlineData("at frame 1 hold A for 1.5 frames", "not a whole number")]
    [InlineData("at frame 1 click 100", "missing a y coordinate")]
    [InlineData("at frame 1 click 100 x", "is not a y coordinate")]
    [InlineData("at frame 1 click 1 2 thumb", "left, right or middle")]
    [InlineData("at frame 1 dump", "missing a file path")]
    [InlineData("at frame 1 quit now", "unexpected 'now'")]
    [InlineData("after quit", "is not a delay")]
    [InlineData("at scene", "missing a scene name")]
    [InlineData("at load \"The City 2 quit", "quoted name is not closed")]
    [InlineData("after 2147483648 frames quit", "more than 2147483647 frames")]
    [InlineData("at frame 1 hold A for 10000000000 frames", "more than 2147483647 frames")]
    [InlineData("at load Final +9999999999f quit", "more than 2147483647 frames")]
    [InlineData("after\\t9223372075808\\u000Bf\\u2028quit ", "more than 2147483647 frames")] // found by the fuzz harness
    [InlineData("at frame 1 dump a\0b.json", "control character")]
    [InlineData("at frame 1 screenshot shots/\u0001.png", "control character")]
    public void Rejects_malformed_lines_with_the_line_number(string line, string message)
    {
        line = System.Text.RegularExpressions.Regex.Unescape(line);
        // The comment and the valid command put the tested line third, which shows that comment
        // lines count towards the reported number.
        var ex = Assert.Throws<ScriptParseException>(() => InputScript.Parse("# first\nat frame 1 quit\n" + line));
        Assert.Equal(3, ex.Line);
        Assert.StartsWith("line 3: ", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// Names are matched without regard to case. A digit means the key in the Alpha row, and short
    /// forms such as "right" stand for the arrow keys.
    /// </summary>
    [Theory]
    [InlineData("Return", Key.Enter)]
    [InlineData("back", Key.Escape)]
    [InlineData("ESC", Key.Escape)]
    [InlineData("keypadenter", Key.KeypadEnter)]
    [InlineData("0", Key.Alpha0)]
    [InlineData("9", Key.Alpha9)]
    [InlineData("right", Key.RightArrow)]
    public void Reads_key_names_and_short_forms(string word, Key key)
    {
        Assert.True(InputScript.TryParseKey(word, out var k));
        Assert.Equal(key, k);
    }

    /// <summary>
    /// Tests the limit from both sides with whole script lines. The last step runs where /dev/zero
    /// exists; such a device reports no useful length, so the load can end only if the limit is
    /// applied to the bytes actually read.
    /// </summary>
    [Fact]
    public void A_script_file_over_the_size_limit_is_refused_without_reading_it_all()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.Path);
        string big = folder.File("big.txt");
        string line = "at frame 1 quit # padding\n";
        // The text is ASCII, so characters equal bytes. Each line has 26, and 1 MiB is 1048576
        // bytes: the division gives 40329 lines, and one more makes 1048580 bytes, just 4 over the
        // limit.
        File.WriteAllText(big, string.Concat(Enumerable.Repeat(line, InputScript.MaxFileBytes / line.Length + 1)));
        var ex = Assert.Throws<InvalidDataException>(() => InputScript.Load(big));
        Assert.Contains("larger than 1 MiB", ex.Message);

        // Without the extra line the file has 1048554 bytes, which fits, and it must load with its
        // commands.
        File.WriteAllText(big, string.Concat(Enumerable.Repeat(line, InputScript.MaxFileBytes / line.Length)));
        Assert.NotEmpty(InputScript.Load(big).Commands);

        // a device with no length and no end
        if (File.Exists("/dev/zero")) Assert.Throws<InvalidDataException>(() => InputScript.Load("/dev/zero"));
    }
}
