/*
 * Measures the CPU cost of making the music tracks and how far that work slows a level load. Run
 * times each track on the calling thread, then LevelLoads alternates a load on its own with one
 * made while a background thread builds the tracks. Medians go into a table, two targets are
 * judged, and both are printed and written to the results. With --wav and a directory it only
 * exports the tracks.
 */
using System.Diagnostics;
using Bench.Scenes;
using Game.Music;
using Platform.Core;

namespace Bench.Music;

/// <summary>
/// What the music costs: each track made on one thread (its CPU time, median of runs), and the level scene's warm load
/// on its own against the same load while the tracks are being made on the background thread, as at start-up.
/// </summary>
static class MusicBench
{
    /// <summary>
    /// Used for both the tracks and the level loads. An odd number gives Median a true middle
    /// value.
    /// </summary>
    const int Runs = 5;
    const string Level = "Final";

    public static int Run(string[] args)
    {
        // --wav DIR: write the tracks as WAV files to listen to, and measure nothing
        if (args.Length == 2 && args[0] == "--wav") return WriteWavs(args[1]);
        var rows = new List<string>
        {
            "| track | seconds of music | CPU ms to make (median) | CPU ms per second of music | MB as float PCM |",
            "|---|---:|---:|---:|---:|",
        };
        double totalMs = 0;
        foreach (var name in MusicTracks.Names)
        {
            MusicLibrary.Make(name); // compiled
            var times = new List<double>();
            float seconds = 0f;
            long bytes = 0;
            for (int r = 0; r < Runs; r++)
            {
                // The thread's own CPU time leaves out periods when it was not scheduled, so other
                // load on the machine distorts the figure less than wall time would.
                double t0 = ThreadCpu.Milliseconds();
                var clip = MusicLibrary.Make(name);
                times.Add(ThreadCpu.Milliseconds() - t0);
                seconds = clip.Length;
                // The size is that of the float samples in memory, four bytes each, not of a
                // 16-bit export.
                bytes = clip.Data.Length * sizeof(float);
            }
            double ms = Median(times);
            // The total for the first target is the sum of the medians, so one slow run of a track
            // does not count against it.
            totalMs += ms;
            rows.Add($"| {name} | {seconds:0.0} | {ms:0} | {ms / seconds:0.0} | {bytes / 1048576.0:0.0} |");
        }

        List<double> alone = [], alongside = [];
        Results.InScratch(dir =>
        {
            (alone, alongside) = LevelLoads(dir);
            return 0;
        });
        string table = string.Join("\n", rows) + "\n\n"
            + "| level scene warm load | median ms | best ms |\n|---|---:|---:|\n"
            + $"| alone | {Median(alone):0.0} | {alone.Min():0.0} |\n"
            + $"| while the tracks are made in the background | {Median(alongside):0.0} | {alongside.Min():0.0} |";
        // A ratio of medians: 110 ms against 100 ms gives 1.10, which still meets the target.
        double slower = Median(alongside) / Median(alone);
        // A missed target is only reported. The method returns 0 either way.
        var targets = new[]
        {
            $"- all four tracks made in under 2 s of CPU on one core: {(totalMs < 2000 ? "met" : "NOT met")} ({totalMs:0} ms)",
            $"- the level load no slower by more than 10 % while the tracks are made: {(slower <= 1.10 ? "met" : "NOT met")} ({slower:0.00} x)",
        };
        Console.WriteLine(table);
        foreach (var t in targets) Console.WriteLine(t);
        Results.WriteSection("music", Results.Section("Music",
        [
            "`dotnet run -c Release --project bench -- music`: each track of `Game.Music.MusicTracks` made by",
            "`MusicSequencer.Render` on the calling thread (its own CPU time, median of " + Runs + " runs after one to compile), then",
            $"the level scene \"{Level}\" loaded warm {Runs} times on its own and {Runs} times while the four tracks are",
            "being made on the background thread as `MusicLibrary` does at start-up (wall time from the load call to the",
            "end of the scene's first frame).",
        ], table, targets));
        return 0;
    }

    static int WriteWavs(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var name in MusicTracks.Names)
        {
            var clip = MusicLibrary.Make(name);
            var pcm = clip.ToMonoPcm16();
            string path = Path.Combine(dir, name + ".wav");
            // Declared inside the loop, so each file is flushed and closed before the next track
            // is made.
            using var w = new BinaryWriter(File.Create(path));
            // The RIFF size leaves out its own eight bytes: a 44-byte header less 8 is 36, plus
            // two bytes per sample. BinaryWriter writes little-endian, as the format requires.
            w.Write("RIFF"u8); w.Write(36 + pcm.Length * 2); w.Write("WAVE"u8);
            // A 16-byte format block: type 1 is PCM, followed by one channel, which matches the
            // mono samples from ToMonoPcm16.
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
            // With one 16-bit channel a frame is 2 bytes, so the byte rate is twice the frequency.
            // The last two values are bytes per frame and bits per sample.
            w.Write(clip.Frequency); w.Write(clip.Frequency * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(pcm.Length * 2);
            foreach (short v in pcm) w.Write(v);
            Console.WriteLine($"written: {path} ({clip.Length:0.0} s)");
        }
        return 0;
    }

    static (List<double> Alone, List<double> Alongside) LevelLoads(string dir)
    {
        using var engine = SceneBench.NewEngine(dir);
        Game.Scenes.BuildList.Register(engine);
        // Two loads are thrown away so that compilation and first-time loading do not count in the
        // timed ones.
        Load(engine);
        Load(engine);
        var alone = new List<double>();
        var alongside = new List<double>();
        for (int r = 0; r < Runs; r++)
        {
            // Alternating the two kinds of load in each round spreads any drift of the machine
            // over both lists.
            alone.Add(Load(engine));
            // LongRunning asks for a dedicated thread, so the lowered priority does not stay
            // behind on a pool thread.
            var making = Task.Factory.StartNew(() =>
            {
                Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
                foreach (var name in MusicTracks.Names) MusicLibrary.Make(name);
            }, TaskCreationOptions.LongRunning);
            alongside.Add(Load(engine));
            // Waiting here keeps leftover track work from slowing the next round's load that
            // should run alone. It also brings out an exception from the task.
            making.Wait();
        }
        return (alone, alongside);
    }

    /// <summary>
    /// Goes to the main menu first, so that each timed load starts from the same scene. The clock
    /// covers the load call and one frame after it.
    /// </summary>
    static double Load(Engine engine)
    {
        engine.Scenes.Load("MainMenu");
        engine.Frame(1.0 / 60);
        long t0 = Stopwatch.GetTimestamp();
        engine.Scenes.Load(Level);
        engine.Frame(1.0 / 60);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>
    /// Sorts a copy and takes the element at half the count: index 2 of 5. An even count would give
    /// the upper of the two middle values, and an empty list throws.
    /// </summary>
    static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
