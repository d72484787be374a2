using System.Numerics;
using Game.Ads;
using Game.Scenes;
using Platform.Core;
using Platform.Input;
using Platform.Packages.Ads;
using Platform.UI;

namespace Game.Tests.Flow;

/// <summary>An engine with the game's build list and recognisable ad units; helpers to press keys and click.</summary>
public sealed class MenuFlow : IDisposable
{
    public MenuFlow(string platform = "android")
    {
        Engine = TestEngine.Create(o => o.Platform = platform);
        AdIDs._bannerAdUnitId = "test-banner";
        AdIDs._interstitialOnGpEndId = "test-gpend";
        AdIDs._interstitialOnSelectionId = "test-selection";
        BuildList.Register(Engine);
    }

    public Engine Engine { get; }

    public void Dispose()
    {
        Engine.Dispose();
        GameStatics.ResetAll();
    }

    public T Open<T>(string scene) where T : Behaviour
    {
        Engine.Scenes.Load(scene);
        Engine.Step(1);
        return Engine.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in {scene}");
    }

    public string Scene => Engine.Scenes.ActiveName;

    public IEnumerable<(AdCallKind Kind, string Unit)> AdCalls => Engine.Ads.Calls.Select(c => (c.Kind, c.UnitId));

    /// <summary>One-shots started on any source so far in the current frame's audio.</summary>
    public int OneShots => Engine.Audio.OneShotCount;

    public void PressKey(Key key)
    {
        Engine.Input.FeedKey(key, true);
        Engine.Step(1);
    }

    public void ReleaseKey(Key key)
    {
        Engine.Input.FeedKey(key, false);
        Engine.Step(1);
    }

    /// <summary>A mouse click at a canvas point: press in one frame, release in the next.</summary>
    public void Click(Vector2 at)
    {
        Engine.Input.FeedPointer(at, true);
        Engine.Step(1);
        Engine.Input.FeedPointer(at, false);
        Engine.Step(1);
    }

    public static Vector2 CentreOf(Entity e) => e.GetComponent<RectTransform>()!.GetCanvasRect().Center;
}
