using System.Diagnostics;
using Platform.Core;

namespace Desktop;

/// <summary>The game loop without a window: frames of exactly 1/60 s, no drawing, no sound, no device input.</summary>
static class HeadlessLoop
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>With a frame count or a script the frames run back to back unless <paramref name="realTime"/>; otherwise
    /// they are paced to real time until the game quits or Ctrl+C. A script is the only input; its host time is the
    /// fixed clock.</summary>
    public static void Run(Engine engine, int frames, StopSignal stop, ScriptRunner? script = null, bool realTime = false)
    {
        var clock = Stopwatch.StartNew();
        for (long n = 0; !stop.Requested && !engine.QuitRequested && (frames <= 0 || n < frames); n++)
        {
            if (script != null)
            {
                script.BeforeFrame(n * FrameSeconds);
                script.Player.FeedTo(engine.Input);
            }
            engine.Frame(FrameSeconds);
            script?.AfterFrame(null);
            if ((frames > 0 || script != null) && !realTime) continue;
            double ahead = (n + 1) * FrameSeconds - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
    }
}
