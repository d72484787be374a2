/*
 * Checks what GamePlayerScript switches on, switches off or leaves alone for each level number,
 * and where it places the car and the quad bike. The constructor hands Build to the fixture, which
 * runs it while the level scene is being built, so the entity fields hold nothing before f.Load
 * and are replaced by each further load. The Levels table gives the expected result per level as
 * letter codes, and the theory runs each row from two opposite starting states.
 */
using System.Numerics;
using Game.Mission;
using Platform.Core;

namespace Game.Tests.Mission;

public class GamePlayerScriptTests : IDisposable
{
    readonly MissionFixture f = new();
    Entity car = null!, quad = null!, canvas = null!;
    Entity[] levels = null!;
    Transform[] spawns = null!;
    /// <summary>
    /// Read by Build, so it has to be set before f.Load; changing it later does not touch a scene
    /// that is already built.
    /// </summary>
    bool startActive;

    public GamePlayerScriptTests() => f.Extra = Build;

    public void Dispose() => f.Dispose();

    void Build(MissionFixture x)
    {
        var e = x.Engine;
        car = e.CreateEntity("Car");
        quad = e.CreateEntity("QuadBike");
        canvas = e.CreateEntity("Kar_Canvas");
        levels = [.. Enumerable.Range(0, 4).Select(i => e.CreateEntity("level" + i))];
        spawns = [e.CreateEntity("spawn0").Transform, e.CreateEntity("spawn1").Transform];
        // Both spawns lie away from the origin and differ from each other, so a vehicle left in
        // place or sent to the wrong spawn is noticed.
        spawns[0].Position = new Vector3(10, 0, 20);
        spawns[1].Position = new Vector3(-5, 1, 7);
        foreach (var v in (Entity[])[car, quad, canvas, .. levels]) v.SetActive(startActive);
        x.Follow.Enabled = startActive;
        var s = e.CreateEntity("GamePlayerScript").AddComponent<GamePlayerScript>();
        s.Car = car;
        s.QuadBike = quad;
        s.Kar_Canvas = canvas;
        s.levels = levels;
        s.position = spawns;
    }

    // S = shown / on, H = hidden / off, - = left as the scene had it
    public static IEnumerable<object[]> Levels()
    {
        // level, Kar_Canvas, follow camera, Car, QuadBike, levels[0..3], spawn used by Car / QuadBike
        yield return [1, "S", "S", "S", "-", "S---", 0, -1];
        // Read as: canvas and follow camera on, quad bike on and moved to spawns[1] at (-5, 1, 7),
        // levels[1] on; the car and the other roots keep their state, and the car stays at the
        // origin.
        yield return [2, "S", "S", "-", "S", "-S--", -1, 1];
        yield return [3, "S", "S", "-", "-", "--S-", -1, -1];
        foreach (int l in (int[])[4, 5, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 18, 19])
            yield return [l, "S", "S", "-", "-", "----", -1, -1];
        yield return [6, "H", "H", "-", "-", "----", -1, -1];
        yield return [17, "-", "-", "-", "-", "----", -1, -1];
        yield return [20, "S", "S", "-", "-", "---S", -1, -1];
        // 0 and 21 sit just outside the range 1 to 20 and must leave the scene untouched.
        yield return [0, "-", "-", "-", "-", "----", -1, -1];
        yield return [21, "-", "-", "-", "-", "----", -1, -1];
    }

    static bool Expect(char code, bool before) => code switch { 'S' => true, 'H' => false, _ => before };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Start_up_prepares_the_level(int level, string canvasCode, string followCode, string carCode, string quadCode,
        string levelCodes, int carSpawn, int quadSpawn)
    {
        // One starting state cannot tell "switched off" from "left off". Level 6 expects the
        // canvas off from both states, while level 17 expects it off after an inactive start and
        // on after an active one.
        foreach (bool before in (bool[])[false, true])
        {
            startActive = before;
            f.Load(level);
            f.Step();
            Assert.Equal(Expect(canvasCode[0], before), canvas.ActiveSelf);
            Assert.Equal(Expect(followCode[0], before), f.Follow.Enabled);
            Assert.Equal(Expect(carCode[0], before), car.ActiveSelf);
            Assert.Equal(Expect(quadCode[0], before), quad.ActiveSelf);
            for (int i = 0; i < 4; i++) Assert.Equal(Expect(levelCodes[i], before), levels[i].ActiveSelf);
            // A spawn of -1 means the vehicle is not moved and remains at the zero position it was
            // created with.
            Assert.Equal(carSpawn < 0 ? Vector3.Zero : spawns[carSpawn].Position, car.Transform.Position);
            Assert.Equal(quadSpawn < 0 ? Vector3.Zero : spawns[quadSpawn].Position, quad.Transform.Position);
        }
    }

    [Fact]
    public void A_scene_with_fewer_scenery_roots_or_spawns_than_the_level_needs_is_skipped_not_broken()
    {
        // Replaces the hook set in the constructor, so Build has to be called here before the
        // arrays are emptied. Level 1 would use levels[0] and position[0]; with an empty and a
        // null array the canvas and camera must still come on.
        f.Extra = x =>
        {
            Build(x);
            var s = x.Engine.FindObjectOfType<GamePlayerScript>()!;
            s.levels = [];
            s.position = null;
        };
        f.Load(1);
        f.Step();
        Assert.True(canvas.ActiveSelf);
        Assert.True(f.Follow.Enabled);
        Assert.Equal(Vector3.Zero, car.Transform.Position);
    }
}
