/*
 * Drives ShadowCasterCache through simulated frames and checks when a kept shadow map may be
 * reused. Scene.Frame turns the renderers' present poses into render items and passes them to
 * Cache.Update, after which the tests read MovingCount, Still and KeptMatches. Calling Kept marks
 * the state of the latest update as the one the map holds, so it has to follow a Frame, and a
 * later Frame shows whether that state still matches.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Core;

namespace Platform.Tests.Rendering;

public class ShadowCasterCacheTests
{
    /// <summary>
    /// Owns an engine, which the using statements in the tests dispose, and the renderers in the
    /// order they were added. That order is also the order of the items, and so of the entries in
    /// Cache.Still.
    /// </summary>
    sealed class Scene : IDisposable
    {
        public readonly Engine Engine = TestEngine.Create();
        public readonly ShadowCasterCache Cache = new();
        public readonly List<MeshRenderer> Renderers = new();

        public MeshRenderer Add(Vector3 at)
        {
            var r = Engine.CreateEntity("r").AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, new Material(Color.Gray));
            r.Transform.Position = at;
            Renderers.Add(r);
            return r;
        }

        /// <summary>One frame of the cache over the renderers' current poses.</summary>
        public void Frame(bool sameBox = true, IEnumerable<MeshRenderer>? only = null)
        {
            // Passing a subset leaves the other renderers alive in the engine but out of the
            // update, as when a caster leaves the shadow range.
            var items = (only ?? Renderers).Select(r =>
            {
                r.TryGetDrawData(out var mesh, out var world);
                return new RenderItem { Renderer = r, Mesh = mesh, World = world };
            }).ToArray();
            Cache.Update(items, sameBox);
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void Casters_become_still_after_holding_their_pose_and_the_kept_map_holds_while_nothing_changes()
    {
        using var s = new Scene();
        s.Add(Vector3.Zero);
        s.Add(new Vector3(5, 0, 0));
        // The first StillFrames updates still count both casters as moving; the update after them
        // is the first to call them still.
        for (int i = 0; i < ShadowCasterCache.StillFrames; i++)
        {
            s.Frame();
            Assert.Equal(2, s.Cache.MovingCount);
        }
        s.Frame();
        Assert.Equal(0, s.Cache.MovingCount);
        Assert.Equal([true, true], s.Cache.Still[..2].ToArray());
        // nothing kept yet: the map must be drawn
        Assert.False(s.Cache.KeptMatches);
        s.Cache.Kept();
        for (int i = 0; i < 100; i++)
        {
            s.Frame();
            Assert.True(s.Cache.KeptMatches);
        }
        // A changed box makes the map stale even though no caster moved. Calling Kept accepts the
        // new box, and the next frame with the same box matches again.
        s.Frame(sameBox: false);
        Assert.False(s.Cache.KeptMatches);
        s.Cache.Kept();
        s.Frame();
        Assert.True(s.Cache.KeptMatches);
        s.Cache.Invalidate();
        s.Frame();
        Assert.False(s.Cache.KeptMatches);
    }

    public static TheoryData<string> Changes => new() { "moves", "leaves the range", "new mesh", "mesh changed" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_a_kept_caster_makes_the_kept_map_stale(string change)
    {
        using var s = new Scene();
        var a = s.Add(Vector3.Zero);
        var b = s.Add(new Vector3(5, 0, 0));
        // The <= runs StillFrames + 1 updates, just enough for both casters to become still before
        // the map is kept.
        for (int i = 0; i <= ShadowCasterCache.StillFrames; i++) s.Frame();
        s.Cache.Kept();
        s.Frame();
        Assert.True(s.Cache.KeptMatches);

        IEnumerable<MeshRenderer>? only = null;
        switch (change)
        {
            case "moves": b.Transform.Position += new Vector3(0, 0, 0.01f); break;
            case "leaves the range": only = [a]; break;
            case "new mesh": b.Mesh = Mesh.Create(PrimitiveType.Sphere); break;
            case "mesh changed":
                var m = new Mesh("m") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] };
                b.Mesh = m;
                // The new mesh must settle and be kept first. Otherwise the stale result could
                // come from swapping the mesh and not from the edit to its vertices below.
                for (int i = 0; i <= ShadowCasterCache.StillFrames; i++) s.Frame();
                s.Cache.Kept();
                m.Vertices = [Vector3.Zero, Vector3.UnitX * 2, Vector3.UnitY];
                break;
        }
        s.Frame(only: only);
        Assert.False(s.Cache.KeptMatches);
        if (change == "moves")
        {
            // the moved caster is drawn every frame until it holds still again; the other stays kept
            Assert.Equal(1, s.Cache.MovingCount);
            Assert.Equal([true, false], s.Cache.Still[..2].ToArray());
            // The map kept now holds just the still caster, so the other one being in motion
            // doesn't make it stale.
            s.Cache.Kept();
            s.Frame();
            Assert.True(s.Cache.KeptMatches);
        }
    }
}
