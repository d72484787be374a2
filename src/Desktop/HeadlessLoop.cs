using System.Diagnostics;
using Platform.Core;

namespace Desktop;

/// <summary>The game loop without a window: frames of exactly 1/60 s, no drawing, no sound, no device input.</summary>
static class HeadlessLoop
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>With a frame count the frames run back to back; without one they are paced to real time until the game
    /// quits or Ctrl+C.</summary>
    public static void Run(Engine engine, int frames, StopSignal stop)
    {
        var clock = Stopwatch.StartNew();
        for (long n = 0; !stop.Requested && !engine.QuitRequested && (frames <= 0 || n < frames); n++)
        {
            engine.Frame(FrameSeconds);
            if (frames > 0) continue;
            double ahead = (n + 1) * FrameSeconds - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
    }
}
