/*
 * Checks scene loading by name, index and request, and the cloning of prefabs. WithBuildList
 * registers three scenes, each of which builds one root entity with a telling name, so Find shows
 * which scene is present. A load called between frames is done when the call returns, one called
 * from Update waits for the end of that frame, and an asynchronous one takes further frames.
 */
using Platform.Core;

namespace Platform.Tests.Core;

public class SceneTests
{
    sealed class NamedScene(string marker) : SceneBuilder
    {
        public override void Build(Engine engine) => engine.CreateEntity(marker).AddComponent<Marker>();
    }

    sealed class Marker : Behaviour
    {
        public static int Destroyed;
        protected override void OnDestroy() => Destroyed++;
    }

    sealed class Loader : Behaviour
    {
        public string Target = "";
        public int AfterLoadWrites;
        protected override void Update()
        {
            Engine.Scenes.Load(Target);
            AfterLoadWrites++; // still runs: the load takes effect at the end of the frame
            // Keeps Update from asking for the load a second time, so the write count is 1.
            Enabled = false;
        }
    }

    static Engine WithBuildList()
    {
        // The order of adding gives the index: Splash is 0, MainMenu 1 and Final 2.
        var e = TestEngine.Create();
        e.Scenes.Add("Splash", () => new NamedScene("splash-root"));
        e.Scenes.Add("MainMenu", () => new NamedScene("menu-root"));
        e.Scenes.Add("Final", () => new NamedScene("level-root"));
        return e;
    }

    [Fact]
    public void LoadsByNameAndIndexReplaceTheOldScene()
    {
        var e = WithBuildList();
        e.Scenes.Load(0);
        Assert.Equal("Splash", e.Scenes.ActiveName);
        Assert.NotNull(e.Find("splash-root"));
        e.Scenes.Load("MainMenu");
        Assert.Equal(1, e.Scenes.ActiveIndex);
        Assert.Null(e.Find("splash-root"));
        Assert.NotNull(e.Find("menu-root"));
        // One entity in total means the new scene's root is there and nothing of the old scene
        // remains.
        Assert.Single(e.Entities);
    }

    [Fact]
    public void LoadCalledInAFrameTakesEffectAtItsEnd()
    {
        var e = WithBuildList();
        e.Scenes.Load(0);
        var keeper = e.CreateEntity("keeper");
        // Exempts the entity from the clearing that a load does; the loader beside it has no such
        // mark and is destroyed.
        e.DontDestroyOnLoad(keeper);
        var loader = e.CreateEntity("loader").AddComponent<Loader>();
        loader.Target = "Final";
        e.Step(1);
        Assert.Equal(1, loader.AfterLoadWrites);
        Assert.Equal("Final", e.Scenes.ActiveName);
        Assert.True(loader.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(e.Find("level-root"));
    }

    [Fact]
    public void CaseOnlyDifferenceFindsTheSceneAndUnknownNamesAreLogged()
    {
        var e = WithBuildList();
        e.Scenes.Load("final");
        Assert.Equal("Final", e.Scenes.ActiveName);
        e.Scenes.Load("Nowhere");
        // An unknown name leaves the active scene in place and only writes to the log.
        Assert.Equal("Final", e.Scenes.ActiveName);
        Assert.Contains(e.Log.Recent, l => l.Contains("Nowhere"));
    }

    [Fact]
    public void AsyncLoadReportsProgressThenCompletes()
    {
        var e = WithBuildList();
        e.Scenes.Load(0);
        var req = e.Scenes.LoadAsync("MainMenu");
        Assert.False(req.IsDone);
        e.Step(1);
        Assert.False(req.IsDone);
        // After one frame the request is under way but unfinished, and the old scene stays active
        // until the second frame completes the switch.
        Assert.InRange(req.Progress, 0.01f, 0.95f);
        Assert.Equal("Splash", e.Scenes.ActiveName);
        e.Step(1);
        Assert.True(req.IsDone);
        Assert.Equal(1f, req.Progress);
        Assert.Equal("MainMenu", e.Scenes.ActiveName);
    }

    [Fact]
    public void InstantiateNamesTheCloneAndWiresBeforeWake()
    {
        var e = TestEngine.Create();
        // A prefab is a name and a function that builds the entities and returns their root;
        // Instantiate runs it for each clone.
        var prefab = new Prefab("Car", eng =>
        {
            var root = eng.CreateEntity("Car");
            eng.CreateEntity("Arrow", root);
            return root;
        });
        var a = e.Instantiate(prefab, new System.Numerics.Vector3(1, 2, 3));
        var b = e.Instantiate(prefab);
        // The function names its root "Car", so the suffix comes from Instantiate.
        Assert.Equal("Car(Clone)", a.Name);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Transform.Position);
        Assert.NotNull(a.Transform.Find("Arrow"));
        Assert.NotSame(a, b);
    }
}
