using Platform.Core;
using Platform.Maths;

namespace Platform.Animation;

/// <summary>Maps play time onto clip time by wrap mode, and finds the events play passes between two times.</summary>
static class ClipTimeline
{
    const int MaxPassesPerStep = 256;

    public static WrapMode Resolve(WrapMode state, AnimationClip clip)
    {
        var w = state != WrapMode.Default ? state : clip.WrapMode;
        return w == WrapMode.Default ? WrapMode.Once : w;
    }

    /// <summary>The clip time shown at a play time.</summary>
    public static float Local(float time, float length, WrapMode wrap)
    {
        if (length <= 0f) return 0f;
        return wrap switch
        {
            WrapMode.Loop => Mathx.Repeat(time, length),
            WrapMode.PingPong => Mathx.PingPong(time, length),
            _ => Math.Clamp(time, 0f, length),
        };
    }

    /// <summary>
    /// Fires every event that play passes going from play time <paramref name="from"/> to <paramref name="to"/>,
    /// once per pass and in the order passed; an event exactly at <paramref name="from"/> fires only when
    /// <paramref name="includeStart"/> (play has just begun there).
    /// </summary>
    public static void FireEvents(AnimationSystem system, Entity target, AnimationClip clip, WrapMode wrap,
        float from, float to, bool includeStart)
    {
        var events = clip.Events;
        if (events.Count == 0) return;
        float length = clip.Length;
        if (length <= 0f || (wrap != WrapMode.Loop && wrap != WrapMode.PingPong))
        {
            float a = Math.Clamp(from, 0f, length), b = Math.Clamp(to, 0f, length);
            Window(system, target, events, a, b, includeStart);
            return;
        }
        bool forward = to >= from;
        int k0 = (int)MathF.Floor(from / length), k1 = (int)MathF.Floor(to / length);
        int passes = Math.Min(Math.Abs(k1 - k0), MaxPassesPerStep);
        for (int step = 0; step <= passes; step++)
        {
            int k = forward ? k0 + step : k0 - step;
            float start = k * length, end = start + length;
            float uFrom = forward ? MathF.Max(from, start) : MathF.Min(from, end);
            float uTo = forward ? MathF.Min(to, end) : MathF.Max(to, start);
            bool backwardSegment = wrap == WrapMode.PingPong && (k & 1) != 0;
            float xFrom = backwardSegment ? end - uFrom : uFrom - start;
            float xTo = backwardSegment ? end - uTo : uTo - start;
            // a new loop pass starts at a new instant; a ping-pong turn was the end of the last segment
            bool inclusive = step == 0 ? includeStart : wrap == WrapMode.Loop;
            Window(system, target, events, xFrom, xTo, inclusive);
            if (target.IsDestroyed) return;
        }
    }

    static void Window(AnimationSystem system, Entity target, IReadOnlyList<AnimationEvent> events, float from, float to,
        bool includeStart)
    {
        if (from <= to)
        {
            for (int i = 0; i < events.Count && !target.IsDestroyed; i++)
            {
                float e = events[i].Time;
                if ((e > from || (includeStart && e == from)) && e <= to) system.Dispatch(target, events[i]);
            }
        }
        else
        {
            for (int i = events.Count - 1; i >= 0 && !target.IsDestroyed; i--)
            {
                if (i >= events.Count) continue;
                float e = events[i].Time;
                if ((e < from || (includeStart && e == from)) && e >= to) system.Dispatch(target, events[i]);
            }
        }
    }
}
