/*
 * Kills a saving child process again and again and checks that the settings file stays whole.
 * Lanes run in parallel, each with its own folder, and the rounds in a lane build on each other:
 * every child loads what the killed one before it left. RunAndKill returns the child's printed
 * lines, first "loaded N" and then one number per completed save, and the test compares these with
 * the next load and with the file itself.
 */
using System.Diagnostics;
using Platform.Core;
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>Real saves cut short: a child process saves the store in a loop and is killed with SIGKILL.</summary>
public class SaveKillTests
{
    const int Lanes = 10, RoundsPerLane = 30;

    static string ChildDll => Path.Combine(AppContext.BaseDirectory, "SaveChild.dll");

    [Fact]
    public void A_save_killed_at_any_moment_leaves_a_file_that_parses_with_the_last_or_the_previous_completed_save()
    {
        Assert.True(File.Exists(ChildDll), "the save child is not built: " + ChildDll);
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        int saves = 0;
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            using var folder = new TempFolder();
            Directory.CreateDirectory(folder.Path);
            // The seed fixes each lane's series of delays and differs between lanes, though the
            // exact point of the kill still varies.
            var random = new Random(1000 + lane);
            int completed = 0; // the last round a child reported saved
            // One failure in whichever lane ends the others at their next round.
            for (int round = 0; round < RoundsPerLane && failures.IsEmpty; round++)
            {
                var lines = RunAndKill(folder.Path, TimeSpan.FromMilliseconds(random.Next(0, 60)));
                if (lines.Count == 0 || !lines[0].StartsWith("loaded ", StringComparison.Ordinal))
                {
                    failures.Enqueue($"lane {lane} round {round}: the child did not load: {string.Join(" | ", lines)}");
                    return;
                }
                int loaded = int.Parse(lines[0]["loaded ".Length..]);
                // One round ahead is allowed because a child can die after its save reached the
                // disk but before it printed the number. If it printed 7 and was killed just after
                // writing 8, the next child loads 8.
                if (loaded != completed && loaded != completed + 1)
                    failures.Enqueue($"lane {lane} round {round}: the child loaded round {loaded} after {completed} completed");
                // With no save reported, the loaded round becomes the new baseline.
                completed = lines.Count > 1 ? int.Parse(lines[^1]) : loaded;
                Interlocked.Add(ref saves, lines.Count - 1);

                string file = Path.Combine(folder.Path, SettingsStore.FileName);
                if (completed == 0 && !File.Exists(file)) continue; // no save has completed yet: there is no file
                var log = new Log(toStderr: false);
                var (doc, source) = AtomicFile.Read(file, SettingsDocument.Parse, log, SettingsStore.MaxFileBytes);
                // Falling back to the backup counts as a failure too: the main file itself must be
                // readable after each kill.
                if (doc == null || source != AtomicFileSource.File)
                {
                    failures.Enqueue($"lane {lane} round {round}: {file} does not parse ({source}): {string.Join(" | ", log.Recent)}");
                    return;
                }
                int held = doc.Ints!.GetValueOrDefault("round");
                string payload = doc.Strings!.GetValueOrDefault("payload") ?? "";
                // The payload ties the strings to the round number, so a file mixed from two saves
                // is caught. Round 27 must hold 16,384 times 'b' (27 % 26 = 1) followed by 27.
                if (held != completed && held != completed + 1)
                    failures.Enqueue($"lane {lane} round {round}: the file holds round {held}, the child completed {completed}");
                else if (payload != new string((char)('a' + held % 26), 16 * 1024) + held)
                    failures.Enqueue($"lane {lane} round {round}: the payload does not belong to round {held}");
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
        // Guards against a test that passes idly: 300 runs must complete more than 300 saves, or
        // the kills hardly ever landed among real saves.
        Assert.True(saves > Lanes * RoundsPerLane, $"only {saves} saves completed in {Lanes * RoundsPerLane} runs");
    }

    /// <summary>Starts the child, waits until it has loaded, lets it save for <paramref name="saving"/>, then kills it
    /// (SIGKILL on Unix) and returns what it printed.</summary>
    static List<string> RunAndKill(string folder, TimeSpan saving)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(ChildDll);
        psi.ArgumentList.Add(folder);
        var lines = new List<string>();
        using var loaded = new ManualResetEventSlim();
        using var p = new Process { StartInfo = psi };
        // The handler runs on another thread, hence the lock on the list. Null data marks the end
        // of the output.
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            loaded.Set();
        };
        p.Start();
        p.BeginOutputReadLine();
        // The delay starts after the first line, so the kill falls into the saving and not into
        // the start-up. On a timeout the list is empty, which the caller reports.
        loaded.Wait(TimeSpan.FromSeconds(20));
        if (saving > TimeSpan.Zero) Thread.Sleep(saving);
        // Kill throws this when the child has already ended, and its lines are still wanted.
        try { p.Kill(); } catch (InvalidOperationException) { }
        // Without a timeout this call also waits for the redirected output to be drained, so the
        // copy below holds all lines that arrived.
        p.WaitForExit();
        lock (lines) return new List<string>(lines);
    }
}
