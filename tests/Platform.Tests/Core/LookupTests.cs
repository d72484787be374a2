/*
 * Checks how components and entities are found, and how inactive entities drop out of the results
 * unless they are asked for. The first test searches up and down a chain of three entities, before
 * and after the middle one is switched off. The second searches the whole scene by name, tag and
 * type, with one entity hidden and then shown again.
 */
using Platform.Core;

namespace Platform.Tests.Core;

public class LookupTests
{
    sealed class A : Behaviour { }
    sealed class B : Behaviour { }

    [Fact]
    public void ComponentsAreFoundOnSelfChildrenAndAncestors()
    {
        var e = TestEngine.Create();
        var root = e.CreateEntity("root");
        var mid = e.CreateEntity("mid", root);
        var leaf = e.CreateEntity("leaf", mid);
        var a = root.AddComponent<A>();
        var b1 = mid.AddComponent<B>();
        var b2 = leaf.AddComponent<B>();

        Assert.Same(a, leaf.GetComponentInParent<A>());
        Assert.Same(b1, root.GetComponentInChildren<B>());
        // The order matters here: the parent's component comes before its child's.
        Assert.Equal(new[] { b1, b2 }, root.GetComponentsInChildren<B>());
        // This takes leaf out as well, since an entity counts as active only when its ancestors
        // are.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<B>());
        Assert.Same(b1, root.GetComponentInChildren<B>(includeInactive: true));
        Assert.Equal(2, root.GetComponentsInChildren<B>(includeInactive: true).Count);
        Assert.Null(leaf.GetComponentInParent<B>());                      // leaf and mid are inactive
        // The upward search starts at leaf itself, so it returns leaf's own component and not the
        // one on mid.
        Assert.Same(b2, leaf.GetComponentInParent<B>(includeInactive: true));
        Assert.Same(a, leaf.GetComponentInParent<A>());                   // root is still active
    }

    [Fact]
    public void SceneLookupsByNameTagAndTypeSeeActiveEntitiesOnly()
    {
        var e = TestEngine.Create();
        var cam = e.CreateEntity("Main Camera");
        cam.Tag = "MainCamera";
        var hidden = e.CreateEntity("Hidden");
        hidden.Tag = "Player";
        hidden.AddComponent<A>();
        hidden.SetActive(false);
        var shown = e.CreateEntity("Shown");
        shown.Tag = "Player";

        Assert.Same(cam, e.FindWithTag("MainCamera"));
        Assert.Null(e.Find("Hidden"));
        // Two entities carry this tag, but the hidden one is left out until it is activated below.
        Assert.Equal(new[] { shown }, e.FindAllWithTag("Player"));
        Assert.Null(e.FindObjectOfType<A>());
        Assert.NotNull(e.FindObjectOfType<A>(includeInactive: true));
        hidden.SetActive(true);
        Assert.Equal(2, e.FindAllWithTag("Player").Count);
    }
}
