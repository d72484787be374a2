using System.Collections.Concurrent;
using Platform.Audio;

namespace Game.Music;

/// <summary>
/// The tracks' clips, made once per process on a background thread (about half a second of CPU in all), so no scene
/// load waits for them; a track is served as soon as it is made, the menu's first.
/// </summary>
internal static class MusicLibrary
{
    static readonly ConcurrentDictionary<string, AudioClip> made = new(StringComparer.Ordinal);
    static readonly Lazy<Task> making = new(() => Task.Factory.StartNew(MakeAll, CancellationToken.None,
        TaskCreationOptions.LongRunning, TaskScheduler.Default));

    /// <summary>Starts making the tracks (once per process; later calls do nothing).</summary>
    public static void Start() => _ = making.Value;

    /// <summary>The track's clip once it is made.</summary>
    public static bool TryGet(string name, out AudioClip clip) => made.TryGetValue(name, out clip!);

    /// <summary>Waits until every track is made (tests, benchmarks).</summary>
    public static void WaitAll()
    {
        Start();
        making.Value.GetAwaiter().GetResult();
    }

    /// <summary>Makes a track's clip now, on the calling thread.</summary>
    public static AudioClip Make(string name) => MusicSequencer.Render(MusicTracks.Score(name), MusicTracks.Peak(name));

    static void MakeAll()
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        foreach (var name in MusicTracks.Names) made.TryAdd(name, Make(name));
    }
}
