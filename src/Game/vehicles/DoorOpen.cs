/*
 * Slides its entity between two points as a function of game time. open and close record the
 * direction, the start time and the distance, and Update works out the position from them each
 * frame.
 */
using System.Numerics;
using Platform.Core;

namespace Game.Vehicles;

/// <summary>A sliding door or barrier between two points, at 2 m/s.</summary>
internal sealed class DoorOpen : Behaviour
{
    public Transform? startpos1, endpos1;
    public float starttime, strtodest;
    public bool manage, manage1;

    public void open()
    {
        manage = true;
        manage1 = false;
        starttime = Time.GameTime;
        strtodest = Length();
    }

    public void close()
    {
        manage = false;
        manage1 = true;
        starttime = Time.GameTime;
        strtodest = Length();
    }

    float Length() => startpos1 != null && endpos1 != null ? Vector3.Distance(startpos1.Position, endpos1.Position) : 0f;

    protected override void Update()
    {
        // Also covers the time before the first open or close, when the length is still 0 and
        // would be a divisor below.
        if (startpos1 == null || endpos1 == null || strtodest <= 0f) return;
        // With points 4 m apart, 1 s gives 0.5 and 2 s gives 1; the clamp then holds the door at
        // its end.
        float t = Math.Clamp((Time.GameTime - starttime) / strtodest * 2f, 0f, 1f);
        if (manage) Transform.Position = Vector3.Lerp(startpos1.Position, endpos1.Position, t);
        else if (manage1) Transform.Position = Vector3.Lerp(endpos1.Position, startpos1.Position, t);
    }
}
