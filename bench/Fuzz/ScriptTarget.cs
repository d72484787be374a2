/*
 * Builds random input scripts, parses them and plays those that the parser accepts. Words and
 * separators are joined into lines, lines into a script, and the whole is then mutated. Check
 * treats ScriptParseException as a normal end; otherwise it inspects each command and runs a
 * ScriptPlayer over a simulated clock. It keeps no state between inputs, so several can be checked
 * at once.
 */
using CsCheck;
using Platform.Scripting;

namespace Bench.Fuzz;

/// <summary>Input scripts built from the language's own words, numbers at the edges and hostile characters.</summary>
static class ScriptTarget
{
    /// <summary>
    /// Half the words come from the script vocabulary so that some lines parse. A third are numbers
    /// around the int, uint, long and double limits or in odd notations, and the rest is noise.
    /// </summary>
    static readonly Gen<string> Word = Gen.Frequency(
        (6, Gen.OneOf<string>("at", "after", "frame", "scene", "load", "visible", "press", "release", "tap", "hold", "for",
            "click", "move", "dump", "screenshot", "quit", "+", "frames", "f", "s", "sec", "seconds", "left", "right",
            "middle", "Up", "Esc", "W", "Space", "F12", "Play", "Panel/Play", "MainMenu", "a.json", "shots/x.png", "#")),
        (4, Gen.OneOf<string>("0", "1", "2.5", "60", "-1", "1.5", ".", "1.", "1e308", "1e309", "NaN", "Infinity", "2147483647",
            "2147483648", "4294967296", "9223372036854775808", "99999999999999999999999", "+30", "+0.5s", "30frames", "2.5s",
            "0x10", "1,5", "٣")),
        (2, FuzzBench.NastyText));

    /// <summary>
    /// The repeated plain space makes ordinary separation likelier. No entry is a line feed, so
    /// line feeds come from the join in Inputs or from the noise.
    /// </summary>
    static readonly Gen<string> Space = Gen.OneOf<string>(" ", " ", " ", "  ", "\t", "\r", "\v", "\f", "\u00a0", "\u2028", "\u3000");

    /// <summary>
    /// Each word is followed by its own separator, so nine separators cover the longest line of
    /// nine words.
    /// </summary>
    static readonly Gen<string> Line = Gen.Select(Word.Array[0, 9], Space.Array[9], (words, spaces) =>
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < words.Length; i++) sb.Append(words[i]).Append(spaces[i]);
        return sb.ToString();
    });

    public static readonly Gen<string> Inputs = FuzzBench.Mutated(Line.Array[0, 12].Select(lines => string.Join("\n", lines)));

    /// <summary>Parsing gives a script or a <see cref="ScriptParseException"/>; a parsed script names only paths
    /// that resolve, and plays 300 frames through every anchor without throwing.</summary>
    public static void Check(string text)
    {
        InputScript script;
        try { script = InputScript.Parse(text); }
        catch (ScriptParseException) { return; }
        foreach (var c in script.Commands)
        {
            // The result is dropped, as the call is there to throw: a path holding a null
            // character, for instance, fails the input.
            if (c.Path != null) Path.GetFullPath(Path.Combine("/base", c.Path));
            // A frame delay must fit an int, so 2147483647 frames may be accepted but 2147483648
            // must be refused by the parser.
            if (c.Delay.InFrames && c.Delay.Amount > int.MaxValue) throw new Exception($"line {c.Line}: a delay of {c.Delay} was accepted");
        }
        var player = new ScriptPlayer(script);
        var host = new List<ScriptCommand>();
        // Frames count from 1 while time starts at 0. At frame 100 the scene name changes and the
        // last clock argument goes from 1 to 2, so waits on a scene can end during play.
        for (int f = 1; f <= 300; f++)
        {
            host.Clear();
            string scene = f < 100 ? "Splash" : "MainMenu";
            // Names of even length get a position and odd ones get null, so both outcomes are
            // exercised: Play resolves to (f, 4) and Space to nothing.
            player.Advance(new ScriptClock(f, (f - 1) / 60.0, scene, f < 100 ? 1 : 2), host,
                name => name.Length % 2 == 0 ? new System.Numerics.Vector2(f, name.Length) : null);
        }
    }
}
