using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Platform.Packages.Paths;

/// <summary>What a mover does when it reaches the last waypoint.</summary>
public enum PathEndMode
{
    /// <summary>Stays on the last waypoint and reports the end once.</summary>
    Stop,
    /// <summary>Goes on to the first waypoint (a closed path) and round again.</summary>
    Loop,
    /// <summary>Turns back along the waypoints, and again at the first one.</summary>
    PingPong,
}

/// <summary>
/// Moves its entity along a list of waypoints at a constant speed in game time. Waypoint transforms are read every
/// step, so a moving waypoint is followed; when no transforms are given, the fixed points are used.
/// </summary>
public sealed class PathMover : Behaviour
{
    const float ReachTolerance = 1e-5f;
    const int MaxSegmentsPerStep = 1024;

    /// <summary>Waypoint transforms, followed in order. Used when not empty.</summary>
    public List<Transform> Waypoints { get; } = new();
    /// <summary>World points, used when <see cref="Waypoints"/> is empty.</summary>
    public List<Vector3> Points { get; } = new();

    /// <summary>Metres per second of game time.</summary>
    public float Speed = 5f;
    public PathEndMode EndMode = PathEndMode.Stop;
    /// <summary>Turn the entity's forward (+z) along the direction of travel.</summary>
    public bool FaceAlongPath = true;
    /// <summary>Degrees per second the facing may turn; 0 or less turns at once.</summary>
    public float TurnSpeed;
    /// <summary>Put the entity on the first waypoint at start-up (otherwise it travels there from where it is).</summary>
    public bool StartAtFirstPoint = true;
    /// <summary>Move in the fixed step instead of the frame update (for kinematic bodies).</summary>
    public bool MoveInFixedStep;

    /// <summary>Raised when the last waypoint is reached; for a loop when a lap is closed at the first waypoint, for
    /// a ping-pong path at either end.</summary>
    public event Action<PathMover>? EndReached;
    /// <summary>Raised with the index of each waypoint reached.</summary>
    public event Action<PathMover, int>? WaypointReached;

    public bool IsPaused { get; private set; }
    /// <summary>A stopping path has reached its end.</summary>
    public bool IsFinished { get; private set; }
    /// <summary>Index of the waypoint being travelled to (the last one once finished).</summary>
    public int CurrentWaypoint { get; private set; }
    /// <summary>+1 while travelling forward, -1 on the way back of a ping-pong path.</summary>
    public int Direction { get; private set; } = 1;
    /// <summary>Completed ends: laps of a loop, turns of a ping-pong, 1 for a finished stopping path.</summary>
    public int EndCount { get; private set; }

    bool closingLeg;

    public int Count => Waypoints.Count > 0 ? Waypoints.Count : Points.Count;

    public Vector3 GetPoint(int index) => Waypoints.Count > 0 ? Waypoints[index].Position : Points[index];

    /// <summary>Length from the first waypoint to the last, plus the closing leg when looping.</summary>
    public float PathLength
    {
        get
        {
            int n = Count;
            float length = 0f;
            for (int i = 1; i < n; i++) length += Vector3.Distance(GetPoint(i - 1), GetPoint(i));
            if (EndMode == PathEndMode.Loop && n > 1) length += Vector3.Distance(GetPoint(n - 1), GetPoint(0));
            return length;
        }
    }

    public void Pause() => IsPaused = true;
    public void Resume() => IsPaused = false;

    /// <summary>Starts over from the first waypoint (placing the entity there when <see cref="StartAtFirstPoint"/>).</summary>
    public void Restart()
    {
        IsFinished = false;
        Direction = 1;
        EndCount = 0;
        CurrentWaypoint = 0;
        closingLeg = false;
        if (Count == 0 || !StartAtFirstPoint) return;
        Transform.Position = GetPoint(0);
        if (Count > 1)
        {
            CurrentWaypoint = 1;
            if (FaceAlongPath) Face(GetPoint(1) - GetPoint(0), 0f, snap: true);
        }
        else
        {
            Finish();
        }
    }

    protected override void Start() => Restart();

    protected override void Update()
    {
        if (!MoveInFixedStep) Advance(Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (MoveInFixedStep) Advance(Time.DeltaTime);
    }

    /// <summary>Moves along the path by <paramref name="dt"/> seconds of travel.</summary>
    public void Advance(float dt)
    {
        int n = Count;
        if (IsPaused || IsFinished || n == 0 || Speed <= 0f || dt <= 0f) return;
        if (CurrentWaypoint >= n) CurrentWaypoint = n - 1;

        float budget = Speed * dt;
        Vector3 pos = Transform.Position;
        Vector3 heading = Vector3.Zero;
        for (int guard = 0; guard < MaxSegmentsPerStep; guard++)
        {
            Vector3 target = GetPoint(CurrentWaypoint);
            Vector3 d = target - pos;
            float len = d.Length();
            if (len > 1e-6f) heading = d / len;
            if (len > budget + ReachTolerance)
            {
                pos += heading * budget;
                break;
            }
            pos = target;
            budget = MathF.Max(0f, budget - len);
            Transform.Position = pos;
            if (!ReachWaypoint(n) || budget <= 0f) break;
        }
        Transform.Position = pos;
        if (FaceAlongPath && heading != Vector3.Zero) Face(heading, dt, snap: false);
    }

    // false when travel stops here (end of a stopping path, or paused by a handler)
    bool ReachWaypoint(int n)
    {
        int reached = CurrentWaypoint;
        WaypointReached?.Invoke(this, reached);
        if (n == 1) { Finish(); return false; }

        switch (EndMode)
        {
            case PathEndMode.Stop:
                if (reached == n - 1) { Finish(); return false; }
                CurrentWaypoint = reached + 1;
                break;
            case PathEndMode.Loop:
                if (reached == 0 && closingLeg) ReportEnd();
                closingLeg = reached == n - 1;
                CurrentWaypoint = closingLeg ? 0 : reached + 1;
                break;
            case PathEndMode.PingPong:
                int next = reached + Direction;
                if (next < 0 || next >= n)
                {
                    Direction = -Direction;
                    next = reached + Direction;
                    ReportEnd();
                }
                CurrentWaypoint = next;
                break;
        }
        return !IsPaused && !IsFinished && Enabled;
    }

    void Finish()
    {
        IsFinished = true;
        ReportEnd();
    }

    void ReportEnd()
    {
        EndCount++;
        EndReached?.Invoke(this);
    }

    void Face(Vector3 direction, float dt, bool snap)
    {
        if (direction.LengthSquared() < 1e-12f) return;
        var want = Rotations.LookRotation(direction, Vector3.UnitY);
        Transform.Rotation = snap || TurnSpeed <= 0f ? want : Rotations.RotateTowards(Transform.Rotation, want, TurnSpeed * dt);
    }
}
