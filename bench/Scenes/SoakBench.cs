/*
 * Runs the built game as a separate process in a throwaway folder, echoes what it printed and
 * stores the soak lines of that output in the results. The game does the checking; its exit code
 * is returned unchanged, so a failed soak fails the bench command too.
 */
namespace Bench.Scenes;

/// <summary>Runs the Release game's <c>--soak</c> (default ten minutes of game clock) and records its summary.</summary>
static class SoakBench
{
    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 600;
        int seed = args.Length > 1 ? int.Parse(args[1]) : 1;
        string dll = GameBinary.Build();
        string dir = Path.Combine(Path.GetTempPath(), "ph-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var (code, output) = GameBinary.Run(dll, dir, false, "--soak", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--offline", "--seed", seed.ToString());
            Console.Write(output);
            // Keeps the lines that start with "soak:" or are indented by two spaces; other output
            // reaches only the console.
            var summary = output.Split('\n').Where(l => l.StartsWith("soak:", StringComparison.Ordinal) || l.StartsWith("  ", StringComparison.Ordinal));
            Results.WriteSection("soak", string.Join("\n", new[]
            {
                "## Soak",
                "",
                $"`dotnet run -c Release --project bench -- soak {seconds:0} {seed}` (the game's `--soak {seconds:0} --seed {seed}`, headless): every",
                "scene of the build list in turn, the level scene once per level 1 to 20, with seeded random driving keys,",
                "menu keys and clicks. It fails on an exception, an error in the log, a pose that is not a number, or",
                "managed memory (after forced collections, sampled at the end of each visit) that keeps rising from round",
                "to round. Exit code " + code + ".",
                "",
                "```",
            }.Concat(summary.Select(l => l.TrimEnd())).Append("```")));
            return code;
        }
        finally
        {
            // A folder that cannot be deleted because of an IOException is left behind, so
            // cleaning up does not replace the exit code or an exception already on its way.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
