using Platform.Core;
using Platform.Input;

namespace Platform.Packages.Flight;

/// <summary>Cycles a list of camera views: exactly the current one is active. With <see cref="InputEnabled"/> the
/// button "Camswitch" or <see cref="Key"/> switches to the next view; a game controller that reads the button itself
/// clears it and calls <see cref="Next"/>.</summary>
public sealed class FlightViewSwitcher : Behaviour
{
    public const string SwitchButton = "Camswitch";

    public List<Entity> Views = new();
    public int Current;
    public bool InputEnabled = true;
    public Key Key = Key.C;

    public Entity? CurrentView => Current >= 0 && Current < Views.Count ? Views[Current] : null;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (InputEnabled && (Input.GetButtonDown(SwitchButton) || Input.GetKeyDown(Key))) Next();
    }

    public void Next()
    {
        if (Views.Count == 0) return;
        Current = (Current + 1) % Views.Count;
        Apply();
    }

    void Apply()
    {
        if (Views.Count == 0) return;
        Current = Math.Clamp(Current, 0, Views.Count - 1);
        for (int i = 0; i < Views.Count; i++) Views[i].SetActive(i == Current);
    }
}
