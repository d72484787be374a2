using System.Numerics;
using Platform.Core;
using Platform.Packages.Paths;

namespace Platform.Tests.Packages;

public class PathMoverTests
{
    // an L: 6 m along +x, then 4 m along +z (10 m in all)
    static readonly Vector3[] L = { new(0, 0, 0), new(6, 0, 0), new(6, 0, 4) };

    static (Engine engine, PathMover mover) Make(PathEndMode mode, float speed, params Vector3[] points)
    {
        var engine = TestEngine.Create();
        var mover = engine.Build(() =>
        {
            var m = engine.CreateEntity("mover").AddComponent<PathMover>();
            m.Points.AddRange(points);
            m.Speed = speed;
            m.EndMode = mode;
            return m;
        });
        return (engine, mover);
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(5f, 120)]   // 10 m at 5 m/s: 2 s
    [InlineData(2f, 300)]   // 5 s
    [InlineData(20f, 30)]   // 0.5 s, two corners within a few frames
    public void Reaches_the_end_in_length_over_speed_and_reports_it_once(float speed, int frames)
    {
        var (engine, mover) = Make(PathEndMode.Stop, speed, L);
        int ends = 0;
        mover.EndReached += _ => ends++;

        engine.Step(frames - 1);
        Assert.False(mover.IsFinished);
        Assert.Equal(0, ends);

        engine.Step(1);
        Assert.True(mover.IsFinished);
        AssertNear(L[2], mover.Transform.Position);
        Assert.Equal(2, mover.CurrentWaypoint);

        engine.Step(60);
        Assert.Equal(1, ends);
        AssertNear(L[2], mover.Transform.Position);
    }

    [Fact]
    public void Current_waypoint_and_position_follow_the_legs()
    {
        var (engine, mover) = Make(PathEndMode.Stop, 6f, L);
        var reached = new List<int>();
        mover.WaypointReached += (_, i) => reached.Add(i);

        engine.Step(30); // 3 m along the first leg
        AssertNear(new Vector3(3, 0, 0), mover.Transform.Position);
        Assert.Equal(1, mover.CurrentWaypoint);

        engine.Step(40); // 7 m: 1 m up the second leg
        AssertNear(new Vector3(6, 0, 1), mover.Transform.Position);
        Assert.Equal(2, mover.CurrentWaypoint);
        Assert.Equal(new[] { 1 }, reached);
    }

    public static TheoryData<PathEndMode, float, Vector3, int> EndModes => new()
    {
        // square of side 2, speed 2 m/s: one leg per second; a loop lap is 8 m, a ping-pong run 6 m
        { PathEndMode.Stop, 5.5f, new Vector3(0, 0, 2), 1 },
        { PathEndMode.Loop, 4.5f, new Vector3(1, 0, 0), 1 },   // lap done at 4 s, half the first leg again
        { PathEndMode.Loop, 8.5f, new Vector3(1, 0, 0), 2 },
        { PathEndMode.Loop, 3.5f, new Vector3(0, 0, 1), 0 },   // on the closing leg: no lap yet
        { PathEndMode.PingPong, 3.5f, new Vector3(1, 0, 2), 1 }, // turned at 3 s, half-way back along the third leg
        { PathEndMode.PingPong, 6.5f, new Vector3(1, 0, 0), 2 }, // back at the start at 6 s, out again
    };

    [Theory]
    [MemberData(nameof(EndModes))]
    public void End_modes(PathEndMode mode, float seconds, Vector3 expected, int ends)
    {
        var (engine, mover) = Make(mode, 2f, new(0, 0, 0), new(2, 0, 0), new(2, 0, 2), new(0, 0, 2));
        engine.Step((int)Math.Round(seconds * 60));
        AssertNear(expected, mover.Transform.Position);
        Assert.Equal(ends, mover.EndCount);
        Assert.Equal(mode == PathEndMode.Stop, mover.IsFinished);
    }

    [Fact]
    public void Pause_holds_the_mover_and_resume_continues_from_the_same_place()
    {
        var (engine, mover) = Make(PathEndMode.Stop, 5f, L);
        engine.Step(60); // 5 m
        mover.Pause();
        var held = mover.Transform.Position;
        engine.Step(120);
        Assert.True(mover.IsPaused);
        Assert.Equal(held, mover.Transform.Position);

        mover.Resume();
        Assert.False(mover.IsPaused);
        engine.Step(12); // 1 m more: the corner
        AssertNear(new Vector3(6, 0, 0), mover.Transform.Position);
        engine.Step(47);
        Assert.False(mover.IsFinished);
        engine.Step(1); // 2 s of travel in all, whatever the pause lasted
        Assert.True(mover.IsFinished);
    }

    [Fact]
    public void A_handler_can_pause_at_a_waypoint()
    {
        var (engine, mover) = Make(PathEndMode.Stop, 60f, L); // 1 m per frame
        mover.WaypointReached += (m, i) => { if (i == 1) m.Pause(); };
        engine.Step(7); // reaches (6,0,0) in frame 6 with budget left
        AssertNear(L[1], mover.Transform.Position);
        Assert.True(mover.IsPaused);
    }

    [Fact]
    public void Time_scale_zero_stops_it_and_scale_one_moves_it_on()
    {
        var (engine, mover) = Make(PathEndMode.Stop, 5f, L);
        engine.Step(12);
        var held = mover.Transform.Position;
        engine.Time.TimeScale = 0f;
        engine.Step(120);
        Assert.Equal(held, mover.Transform.Position);

        engine.Time.TimeScale = 2f;
        engine.Step(6); // 0.2 s of game time: 1 m
        AssertNear(held + new Vector3(1, 0, 0), mover.Transform.Position);
    }

    [Fact]
    public void Follows_waypoint_transforms_where_they_are_now()
    {
        var engine = TestEngine.Create();
        Transform a = null!, b = null!;
        var mover = engine.Build(() =>
        {
            a = engine.CreateEntity("a").Transform;
            b = engine.CreateEntity("b").Transform;
            b.Position = new Vector3(0, 0, 10);
            var m = engine.CreateEntity("mover").AddComponent<PathMover>();
            m.Waypoints.Add(a);
            m.Waypoints.Add(b);
            m.Speed = 6f;
            return m;
        });
        engine.Step(30); // 3 m toward b
        b.Position = new Vector3(0, 0, 4);
        engine.Step(10); // 1 m more reaches the moved waypoint
        Assert.True(mover.IsFinished);
        AssertNear(new Vector3(0, 0, 4), mover.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 61, 90f)]    // turns at once at the corner
    [InlineData(90f, 90, 45f)]   // half a second past the corner
    [InlineData(90f, 150, 90f)]  // a second past it: round
    public void Faces_along_the_path_turning_at_the_turn_speed(float turnSpeed, int frames, float degreesFromX)
    {
        // corner after 1 s at 6 m/s, then 2 s up +z
        var (engine, mover) = Make(PathEndMode.Stop, 6f, new(0, 0, 0), new(6, 0, 0), new(6, 0, 12));
        mover.TurnSpeed = turnSpeed;
        engine.Step(1);
        AssertNear(Vector3.UnitX, mover.Transform.Forward);
        engine.Step(frames - 1);
        var fwd = mover.Transform.Forward;
        Assert.Equal(degreesFromX, Platform.Maths.Vec.Angle(Vector3.UnitX, fwd), 1.5f);
        Assert.True(fwd.Z >= -1e-4f && MathF.Abs(fwd.Y) < 1e-4f, $"turned the wrong way: {fwd}");
    }

    [Fact]
    public void Start_away_from_the_path_travels_to_the_first_point()
    {
        var engine = TestEngine.Create();
        var mover = engine.Build(() =>
        {
            var m = engine.CreateEntity("mover").AddComponent<PathMover>();
            m.Transform.Position = new Vector3(0, 0, -3);
            m.StartAtFirstPoint = false;
            m.Points.AddRange(L);
            m.Speed = 3f;
            return m;
        });
        engine.Step(1);
        Assert.Equal(0, mover.CurrentWaypoint);
        engine.Step(59); // 3 m: at the first point
        AssertNear(L[0], mover.Transform.Position);
        Assert.Equal(1, mover.CurrentWaypoint);
    }

    [Fact]
    public void A_closed_path_of_one_repeated_point_does_not_spin_forever()
    {
        var (engine, mover) = Make(PathEndMode.Loop, 10f, Vector3.One, Vector3.One, Vector3.One);
        engine.Step(3);
        Assert.Equal(Vector3.One, mover.Transform.Position);
    }
}
