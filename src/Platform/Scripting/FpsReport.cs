using System.Text.Json;
using Platform.Core;

namespace Platform.Scripting;

/// <summary>Frame intervals of a real window, written as JSON when the run ends (the render benchmark reads it).</summary>
public sealed class FpsReport(string path)
{
    /// <summary>Frames left out at the start while shaders, fonts and caches warm up.</summary>
    public const int WarmupFrames = 30;

    readonly FrameStats intervals = new(4096);
    int seen;
    TimeSpan cpuAtWarmup;

    public string Path { get; } = path;
    public FrameStats Intervals => intervals;

    /// <summary>Frames kept after each scene load, the load's own frame first.</summary>
    public const int LoadFrames = 60;

    readonly List<(string Scene, int Frame, List<double> Ms)> loads = new();
    string? lastScene;

    /// <summary>The scene loads seen: the scene, the frame that loaded it, and the intervals of that frame (the load,
    /// the scene's first frame and its first drawing) and the next ones, in ms.</summary>
    public IReadOnlyList<(string Scene, int Frame, List<double> Ms)> Loads => loads;

    /// <summary>Seconds from the previous frame's start to this one's.</summary>
    public void Add(double seconds)
    {
        if (++seen > WarmupFrames) intervals.Add(seconds * 1000.0);
        else if (seen == WarmupFrames) cpuAtWarmup = Environment.CpuUsage.TotalTime;
    }

    /// <summary>Processor time of the whole process (every thread, the software renderer's included) per measured
    /// frame: steadier than the frame rate when other work shares the machine.</summary>
    public double CpuMsPerFrame => intervals.Count == 0 ? 0 : (Environment.CpuUsage.TotalTime - cpuAtWarmup).TotalMilliseconds / intervals.Count;

    /// <summary>As <see cref="Add(double)"/>; <paramref name="scene"/> is the active scene after the previous frame,
    /// whose interval this is, so that the frames after each load are kept.</summary>
    public void Add(double seconds, string scene)
    {
        Add(seconds);
        if (lastScene != null && scene != lastScene) loads.Add((scene, seen, new List<double>(LoadFrames)));
        lastScene = scene;
        if (loads.Count > 0 && loads[^1].Ms.Count < LoadFrames) loads[^1].Ms.Add(Math.Round(seconds * 1000.0, 2));
    }

    public double FramesPerSecond => intervals.Count == 0 ? 0 : intervals.Count / (intervals.Sum / 1000.0);

    public byte[] ToJson(string scene, int width, int height)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", scene);
            w.WriteNumber("width", width);
            w.WriteNumber("height", height);
            w.WriteNumber("frames", intervals.Count);
            w.WriteNumber("warmupFrames", WarmupFrames);
            w.WriteNumber("fps", Math.Round(FramesPerSecond, 2));
            w.WriteNumber("meanMs", Math.Round(intervals.Mean, 3));
            w.WriteNumber("p99Ms", Math.Round(intervals.Percentile(99), 3));
            w.WriteNumber("maxMs", Math.Round(intervals.Max, 3));
            w.WriteNumber("cpuMsPerFrame", Math.Round(CpuMsPerFrame, 3));
            w.WriteStartArray("loads");
            foreach (var (name, frame, ms) in loads)
            {
                w.WriteStartObject();
                w.WriteString("scene", name);
                w.WriteNumber("frame", frame);
                w.WriteStartArray("framesMs");
                foreach (double m in ms) w.WriteNumberValue(m);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    public void Write(Engine engine, int width, int height)
    {
        try
        {
            string full = System.IO.Path.GetFullPath(Path);
            string? dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(full, ToJson(engine.Scenes.ActiveName, width, height));
            engine.Log.Info($"fps report: {FramesPerSecond:0.0} frames per second over {intervals.Count} frames -> {full}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"fps report not written: {ex.Message}");
        }
    }
}
