using Platform.Core;

namespace Game.Flow;

/// <summary>Marks a dialog that hides the screen behind it: while one is open, what the GUI pass would draw over the
/// canvases (the colour picker) stays away.</summary>
internal sealed class ModalDialog : Behaviour
{
    static readonly List<ModalDialog> open = new();

    protected override void OnEnable() => open.Add(this);
    protected override void OnDisable() => open.Remove(this);

    public static bool AnyOpen(Engine engine)
    {
        for (int i = 0; i < open.Count; i++)
            if (open[i].Engine == engine) return true;
        return false;
    }

    internal static void ResetStatics() => open.Clear();
}
