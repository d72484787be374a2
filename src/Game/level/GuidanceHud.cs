using Game.Scenes.Level;
using Platform.Core;
using Platform.UI;

namespace Game.Level;

/// <summary>
/// The guidance beside the timer: the distance still to go and the minimap, both following whichever guidance arrow
/// is shown (the vehicle the player has now).
/// </summary>
internal sealed class GuidanceHud : Behaviour
{
    public Text? Distance;
    public Minimap? Map;

    readonly List<GuidanceArrow> arrows = new();
    GuidanceArrow? shown;
    Transform? mapped;
    int shownMetres = -1;
    bool? visible;
    bool found;

    /// <summary>The arrow the HUD follows now, or null.</summary>
    public GuidanceArrow? Arrow => shown;

    protected override void Awake()
    {
        // made before the drive, so the read-out allocates nothing while it counts down
        if (Texts[PrefilledMetres - 1] == null)
            for (int m = 0; m < PrefilledMetres; m++) Text(m);
    }

    // the minimap sits on the HUD beside the timer panel this read-out lives on: it goes with it
    protected override void OnDisable()
    {
        Map?.Entity.SetActive(false);
        visible = null;
    }

    protected override void Update()
    {
        if (!found)
        {
            found = true;
            arrows.AddRange(Engine.FindObjectsOfType<GuidanceArrow>(includeInactive: true));
        }
        if (shown == null || !shown.Entity.ActiveInHierarchy)
        {
            shown = null;
            foreach (var a in arrows)
                if (!a.Entity.IsDestroyed && a.Entity.ActiveInHierarchy) { shown = a; break; }
        }
        // scenes whose vehicles carry no guidance arrow (the lift yards) show neither read-out
        bool any = shown != null;
        if (any != visible)
        {
            visible = any;
            Distance?.Transform.Parent?.Entity.SetActive(any);
            Map?.Entity.SetActive(any);
        }
        if (shown == null) return;

        int metres = (int)MathF.Round(shown.Remaining);
        if (Distance != null && metres != shownMetres)
        {
            shownMetres = metres;
            Distance.Value = Text(metres);
        }
        if (Map != null)
        {
            Map.Vehicle = shown.Transform.Parent;
            if (shown.Destination != mapped)
            {
                mapped = shown.Destination;
                var guide = FindWithTag("MainCamera")?.GetComponent<LevelGuide>();
                Map.SetRoute(guide?.Route(guide.Level), mapped);
            }
        }
    }

    /// <summary>"320 m"; each text is made once per process.</summary>
    internal static string Text(int metres)
    {
        metres = Math.Max(metres, 0);
        if (metres >= Texts.Length) return metres + " m";
        return Texts[metres] ??= metres + " m";
    }

    static readonly string?[] Texts = new string?[10000];
    const int PrefilledMetres = 3000;
}
