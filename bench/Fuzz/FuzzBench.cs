/*
 * Runs the chosen fuzz targets one after another and records a verdict for each, and also supplies
 * the text generators those targets share. Run parses the arguments, splits the time evenly, and
 * hands each target's Inputs and Check to CsCheck's Sample. A CsCheckException marks that target
 * as failed and the loop goes on to the next. The targets build their inputs from NastyText and
 * Mutated, and Show and Literal make a failing input readable.
 */
using System.Globalization;
using System.Text;
using CsCheck;
using Game.Ads;
using NoxAdSdk;
using Platform.Core;
using Platform.Scripting;
using Platform.Storage;

namespace Bench.Fuzz;

/// <summary>
/// Random and mutated inputs (CsCheck generators) for the readers of outside text: the input-script parser and
/// player, the ad configuration readers (the configuration document, its cipher, ads-settings.json) and the settings
/// loader. Each target runs for its share of the time; a failure is shrunk and printed with the seed that repeats it.
/// </summary>
static class FuzzBench
{
    const string Usage = "fuzz [SECONDS] [--seed SEED] [script|config|settings]...   (default 60 s over all three)";

    /// <summary>
    /// Returns 0 when all targets pass, 1 when any fails and 2 for an argument it does not know.
    /// </summary>
    public static int Run(string[] args)
    {
        double seconds = 60;
        string? seed = null;
        var targets = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // A final --seed with no value falls through to the usage message. The one seed is
            // handed to every chosen target, so name a single target when repeating a failure.
            if (args[i] == "--seed" && i + 1 < args.Length) seed = args[++i];
            else if (double.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0) seconds = s;
            else if (args[i] is "script" or "config" or "settings") targets.Add(args[i]);
            else { Console.Error.WriteLine(Usage); return 2; }
        }
        if (targets.Count == 0) targets.AddRange(["script", "config", "settings"]);
        // The default 60 s over three targets gives 20 s each. One second over three rounds to 0
        // and is raised to 1.
        int each = Math.Max(1, (int)Math.Round(seconds / targets.Count));
        int failed = 0;
        var rows = new List<string>();
        foreach (var t in targets)
        {
            Console.WriteLine($"fuzz {t}: {each} s");
            string summary = "";
            // Each line is echoed and the latest one kept, so the table shows the last thing
            // CsCheck reported.
            void Note(string line) { Console.WriteLine(line); summary = line; }
            try
            {
                switch (t)
                {
                    case "script": ScriptTarget.Inputs.Sample(ScriptTarget.Check, Note, seed, time: each, print: Show); break;
                    case "config":
                        // One thread is required because ConfigTarget shares a static engine and
                        // static game state. The finally releases them even when sampling throws.
                        try { ConfigTarget.Inputs.Sample(ConfigTarget.Check, Note, seed, time: each, threads: 1, print: i => Show(i.Text)); }
                        finally { ConfigTarget.Close(); }
                        break;
                    default: SettingsTarget.Inputs.Sample(SettingsTarget.Check, Note, seed, time: each, print: Show); break;
                }
                Console.WriteLine($"fuzz {t}: PASS");
                rows.Add($"| {t} | {each} s | {summary.Replace("Passed ", "").TrimEnd('.')} | PASS |");
            }
            catch (CsCheckException ex)
            {
                failed++;
                Console.WriteLine($"fuzz {t}: FAIL\n{ex.Message}\n{ex.InnerException}");
                rows.Add($"| {t} | {each} s | (stopped at the first failure) | FAIL |");
            }
        }
        Scenes.Results.WriteSection("fuzz", string.Join("\n", new[]
        {
            "## Fuzzing",
            "",
            $"`dotnet run -c Release --project bench -- fuzz {seconds:0}{(seed != null ? " --seed " + seed : "")} {string.Join(' ', targets)}`: CsCheck",
            "generators against the script parser and player, the ad configuration readers and the settings loader (see the",
            "README). A target fails on any exception its reader is not documented to throw, a log line with a control",
            "character, a settings file that does not read back as it was saved, or a script delay that does not fit.",
            "",
            "| target | time | cases | verdict |",
            "|---|---|---|---|",
        }.Concat(rows)));
        return failed == 0 ? 0 : 1;
    }

    /// <summary>The input as a C# string literal, ready to paste into a test.</summary>
    static string Show(string s) => Literal(s);
    /// <summary>
    /// The literal is lossy for bytes that are not valid UTF-8, so the Base64 form carries the
    /// exact input, up to its first 512 bytes.
    /// </summary>
    static string Show(byte[] b) => Literal(Encoding.UTF8.GetString(b)) + $" ({b.Length} bytes: {Convert.ToBase64String(b[..Math.Min(b.Length, 512)])})";

    internal static string Literal(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in s)
            sb.Append(c switch
            {
                '"' => "\\\"", '\\' => "\\\\", '\n' => "\\n", '\r' => "\\r", '\t' => "\\t",
                _ when char.IsControl(c) || char.IsSurrogate(c) || c > 0x7E => $"\\u{(int)c:X4}",
                _ => c.ToString(),
            });
        return sb.Append('"').ToString();
    }

    /// <summary>Characters that break readers: controls, separators, surrogate halves, quotes, markup.</summary>
    internal static readonly Gen<char> Nasty = Gen.OneOf(
        Gen.Char['\0', '\u001f'], Gen.Const('\u007f'), Gen.Const('\u0085'), Gen.Const('\u00a0'), Gen.Const('\u2028'),
        Gen.Const('\ufeff'), Gen.Const('\ufffe'), Gen.Char['\ud800', '\udfff'], Gen.Char["\"'<>&;#%\\/.:+-=e"], Gen.Char);

    /// <summary>
    /// Half the draws are short plain words, so that readers get past their first check. The rest
    /// are one to six hostile characters or nothing at all.
    /// </summary>
    internal static readonly Gen<string> NastyText = Gen.Frequency(
        (3, Gen.String[Gen.Char["abcxyz019"], 0, 8]),
        (2, Nasty.Array[1, 6].Select(a => new string(a))),
        (1, Gen.Const("")));

    /// <summary>Cuts, repeats, overwrites and insertions applied to a text.</summary>
    internal static Gen<string> Mutated(Gen<string> source) =>
        Gen.Select(source, Gen.Int[0, 6], Gen.Int, Gen.Int, NastyText, (text, how, a, b, insert) =>
        {
            // An empty text has no position to cut at, and the remainder below would divide by
            // zero.
            if (text.Length == 0) return insert;
            // The casts to uint make negative numbers usable. The stretch from i to j is at most
            // 63 characters and ends within the text: with length 10 and i = 8 the divisor is 3,
            // so j is 8, 9 or 10.
            int i = (int)((uint)a % (uint)text.Length), j = i + (int)((uint)b % (uint)Math.Min(64, text.Length - i + 1));
            j = Math.Min(j, text.Length);
            // Values 5 and 6 leave the text as it is, so about two inputs in seven reach the
            // reader unchanged. For a repeat, abcdef with i = 2 and j = 4 becomes abcdcdef.
            return how switch
            {
                0 => text[..i],                                  // truncated
                1 => text[..i] + insert + text[i..],             // inserted
                2 => text[..i] + insert + text[j..],             // overwritten
                3 => text[..i] + text[j..],                      // cut out
                4 => text[..j] + text[i..],                      // a stretch repeated
                _ => text,
            };
        });
}
