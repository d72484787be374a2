using System.Runtime.InteropServices;

namespace Bench.Scenes;

/// <summary>bench/RESULTS.md: a header with the machine and date, and one section per command, each replaced whole
/// when its command runs again.</summary>
static class Results
{
    public static string RepoRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "PatrolHauler.sln"))) return dir.FullName;
        throw new InvalidOperationException("run the benchmarks inside the repository");
    }

    public static string FilePath => Path.Combine(RepoRoot(), "bench", "RESULTS.md");

    public static void WriteSection(string name, string body)
    {
        string path = FilePath;
        string text = File.Exists(path) ? File.ReadAllText(path) : "";
        string begin = $"<!-- {name}:begin -->", end = $"<!-- {name}:end -->";
        string block = $"{begin}\n{body.TrimEnd()}\n\n_Measured {DateTime.Now:yyyy-MM-dd HH:mm} on {Machine()}._\n{end}";

        // the header is rewritten each time; sections of other commands stay as they were
        int h = text.IndexOf("<!-- ", StringComparison.Ordinal);
        string rest = h >= 0 ? text[h..] : "";
        int b = rest.IndexOf(begin, StringComparison.Ordinal), e = rest.IndexOf(end, StringComparison.Ordinal);
        rest = b >= 0 && e > b ? rest[..b] + block + rest[(e + end.Length)..] : (rest.TrimEnd() + "\n\n" + block).TrimStart();
        File.WriteAllText(path, Header() + "\n" + rest.TrimEnd() + "\n");
        Console.WriteLine($"written: {path} ({name})");
    }

    /// <summary>A section body: heading, what was measured, the table, and the targets with their verdicts.</summary>
    public static string Section(string heading, IEnumerable<string> about, string table, IEnumerable<string> targets) =>
        string.Join("\n", new[] { "## " + heading, "" }.Concat(about).Concat(["", table, "", "Targets:", ""]).Concat(targets));

    /// <summary>A fresh scratch folder for one benchmark run, removed when the run ends.</summary>
    public static int InScratch(Func<string, int> run)
    {
        string dir = Path.Combine(Path.GetTempPath(), "ph-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try { return run(dir); }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static string Machine() =>
        $"{Environment.ProcessorCount} cores, {RuntimeInformation.OSDescription.Trim()}, {RuntimeInformation.ProcessArchitecture}, .NET {Environment.Version}";

    static string Header() => $"""
        # Benchmark results

        Written by `dotnet run -c Release --project bench -- scenes` (headless frame cost, load, allocations) and
        `-- render` (frames per second of the real window under Xvfb, start-up time). Last written
        {DateTime.Now:yyyy-MM-dd} on {Machine()}.

        """;
}
