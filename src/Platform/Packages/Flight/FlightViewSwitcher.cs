using Platform.Core;

namespace Platform.Packages.Flight;

/// <summary>Cycles a list of camera views: exactly the current one is active.</summary>
public sealed class FlightViewSwitcher : Behaviour
{
    public List<Entity> Views = new();
    public int Current;

    protected override void Start() => Apply();

    public void Next()
    {
        if (Views.Count == 0) return;
        Current = (Current + 1) % Views.Count;
        Apply();
    }

    void Apply()
    {
        for (int i = 0; i < Views.Count; i++) Views[i].SetActive(i == Current);
    }
}
