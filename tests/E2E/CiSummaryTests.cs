/*
 * Feeds made-up `dotnet test` logs to the bash script .ci/summary and checks the last line it
 * prints and its exit code. Each theory row names a kind of log, which the test builds from shared
 * fragments and writes to a temporary folder. The script then gets the log path, the test status
 * and the three expected dll names, with CI passed through the environment.
 */
using System.Diagnostics;

namespace E2E.Tests;

/// <summary>The closing line of .ci/run, read from `dotnet test` output.</summary>
public class CiSummaryTests
{
    static string Line(string outcome, int failed, int passed, int skipped, string dll) =>
        $"{outcome}!  - Failed: {failed,5}, Passed: {passed,5}, Skipped: {skipped,5}, Total: {failed + passed + skipped,5}, Duration: 2 s - {dll} (net10.0)";

    /// <summary>
    /// Holds 700 + 800 = 1500 passes and no E2E line, so used alone it is the "missing" case.
    /// </summary>
    static readonly string AllRan = string.Join("\n",
        "Build succeeded.", Line("Passed", 0, 700, 0, "Platform.Tests.dll"), Line("Passed", 0, 800, 0, "Game.Tests.dll"));

    static readonly string WindowSkipped = AllRan + "\n" + Line("Passed", 0, 4, 3, "E2E.Tests.dll");

    /// <summary>
    /// With 3 skips, an empty CI gives 0 failed and exit 0, while "true" gives 3 failed and exit 1,
    /// still listing the 3 as skipped. In the build error row none of the three named dlls reports,
    /// hence 3 failed.
    /// </summary>
    [Theory]
    // log, dotnet test's status, CI, expected closing line, exit status
    [InlineData("all", 0, "true", "1500 passed, 0 failed, 0 skipped", 0)]
    [InlineData("skipped", 0, "", "1504 passed, 0 failed, 3 skipped", 0)]
    [InlineData("skipped", 0, "true", "1504 passed, 3 failed, 3 skipped", 1)]
    [InlineData("missing", 0, "", "1500 passed, 1 failed, 0 skipped", 1)]
    [InlineData("failed", 1, "", "1499 passed, 1 failed, 0 skipped", 1)]
    [InlineData("build error", 1, "", "0 passed, 3 failed, 0 skipped", 1)]
    public void The_closing_line_counts_skips_as_failures_on_ci_and_a_project_that_did_not_run_fails(
        string kind, int status, string ci, string closing, int exit)
    {
        // "build error" has no arm of its own, so a misspelt kind would also get the failed build
        // log.
        string log = kind switch
        {
            "all" => AllRan + "\n" + Line("Passed", 0, 0, 0, "E2E.Tests.dll"),
            "skipped" => WindowSkipped,
            "missing" => AllRan, // the E2E project never reported
            "failed" => AllRan.Replace(Line("Passed", 0, 800, 0, "Game.Tests.dll"), Line("Failed", 1, 799, 0, "Game.Tests.dll"))
                + "\n" + Line("Passed", 0, 0, 0, "E2E.Tests.dll"),
            _ => "error CS1002: ; expected\nBuild FAILED.",
        };
        using var folder = new PatrolHauler.Testing.TempFolder();
        Directory.CreateDirectory(folder.Path);
        File.WriteAllText(folder.File("log"), log + "\n");
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(RepositoryRoot, ".ci", "summary"), folder.File("log"), status.ToString(),
                     "Platform.Tests.dll", "Game.Tests.dll", "E2E.Tests.dll" })
            psi.ArgumentList.Add(a);
        // Set even when empty, so the value inherited from the machine running the tests can't
        // decide the result.
        psi.Environment["CI"] = ci;
        using var p = Process.Start(psi)!;
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Without the trim, the last element would be the empty string after the final newline.
        var lines = stdout.TrimEnd('\n').Split('\n');
        Assert.Equal(closing, lines[^1]);
        Assert.Equal(exit, p.ExitCode);
        if (kind == "missing") Assert.Contains("test project did not run: E2E.Tests.dll", stdout);
    }

    static string RepositoryRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "PatrolHauler.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("no PatrolHauler.sln above " + AppContext.BaseDirectory);
        }
    }
}
