namespace Platform.Core;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The engine's log. Lines go to every sink; by default to standard error.</summary>
public sealed class Log
{
    readonly List<Action<LogLevel, string>> sinks = new();
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;
    /// <summary>Lines kept in memory for tests and the state dump (the newest last).</summary>
    public List<string> Recent { get; } = new();
    public int RecentCapacity { get; set; } = 200;

    public Log(bool toStderr = true)
    {
        if (toStderr) sinks.Add((lvl, msg) => Console.Error.WriteLine($"[{lvl}] {msg}"));
    }

    public void AddSink(Action<LogLevel, string> sink) => sinks.Add(sink);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        if (Recent.Count >= RecentCapacity) Recent.RemoveAt(0);
        Recent.Add(message);
        foreach (var s in sinks) s(level, message);
    }

    public void Debug(string m) => Write(LogLevel.Debug, m);
    public void Info(string m) => Write(LogLevel.Info, m);
    public void Warning(string m) => Write(LogLevel.Warning, m);
    public void Error(string m) => Write(LogLevel.Error, m);
}
