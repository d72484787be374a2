using System.Numerics;
using System.Text;
using Game.Cameras;
using Game.Mission;
using Platform.Audio;
using Platform.Core;
using Platform.Packages.Flight;
using Platform.UI;

namespace Game.JetMissions;

/// <summary>
/// One jet mission on the main camera entity: the start button closes the briefing and starts the countdown, every
/// target destroyed is counted on the HUD, and the last one ends the mission in the success dialog (whose unlock rule,
/// set by the scene, opens the next mission). A crash and the time limit end it through the jet's crash rule and the timer.
/// </summary>
internal sealed class JetMissionRun : Behaviour
{
    /// <summary>Seconds between the last target going up in flames and the success dialog.</summary>
    public const float SuccessDelay = 1.5f;

    public int Number = 1;
    public readonly List<FlightTarget> Targets = new();
    public PlayerController? Player;
    public JetWeapons? Weapons;
    public Entity? Briefing;
    public Text? CountText, LockText;
    public AudioClip? buttonSound;

    JetMissionCatalogue.Goal[] goals = [];
    int[] destroyed = [];
    readonly StringBuilder sb = new();
    FlightTarget? shownLock;
    bool lockShown;

    public bool Started { get; private set; }
    public bool AllDestroyed { get; private set; }
    public int DestroyedCount { get; private set; }

    protected override void Start()
    {
        goals = JetMissionCatalogue.All[Math.Clamp(Number, 1, JetMissionCatalogue.Count) - 1].Goals;
        destroyed = new int[goals.Length];
        foreach (var t in Targets) t.Destroyed += OnDestroyed;
        RefreshCount();
        LockText?.Entity.SetActive(false);
    }

    public void StartMission()
    {
        if (Started) return;
        Started = true;
        GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
        Briefing?.SetActive(false);
        var timer = GetComponent<TimeController>();
        if (timer != null) timer.Enabled = true;
        GetComponent<GameDialogs>()?.ShowUI();
        Log.Info($"JetMissionRun: mission {Number} started");
    }

    void OnDestroyed(FlightTarget target)
    {
        DestroyedCount++;
        for (int i = 0; i < goals.Length; i++)
            if (goals[i].Kind == target.Kind) { destroyed[i]++; break; }
        RefreshCount();
        if (AllDestroyed || DestroyedCount < Targets.Count) return;
        AllDestroyed = true;
        Invoke(nameof(Complete), SuccessDelay);
    }

    public void Complete()
    {
        var dialogs = GetComponent<GameDialogs>();
        if (dialogs == null || dialogs.diaCalled) return;
        // the dialogs' unlock rule opens the next mission
        dialogs.Dia_Success();
        if (Player != null)
        {
            // fly on straight and level under the dialog
            Player.Active = false;
            if (Player.flight != null)
            {
                Player.flight.AxisControl = Vector2.Zero;
                Player.flight.TurnControl = 0f;
            }
        }
        if (Weapons != null) Weapons.Firing = false;
    }

    /// <summary>The success dialog's next button: the next mission, or the selection screen after the last.</summary>
    public void NextMission()
    {
        GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
        Time.TimeScale = 1f;
        Engine.Scenes.Load(Number < JetMissionCatalogue.Count ? JetMissionCatalogue.SceneName(Number + 1) : JetMissionCatalogue.SelectionScene);
    }

    public void BackToSelection()
    {
        GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
        Time.TimeScale = 1f;
        Engine.Scenes.Load(JetMissionCatalogue.SelectionScene);
    }

    protected override void Update()
    {
        if (LockText == null || Weapons == null) return;
        var locked = Weapons.LockedTarget;
        bool show = locked != null && Started;
        if (show == lockShown && locked == shownLock) return;
        lockShown = show;
        shownLock = locked;
        LockText.Entity.SetActive(show);
        if (show) LockText.Value = LockCaption(locked!.Kind);
    }

    static string LockCaption(string kind) => kind switch
    {
        JetMissionCatalogue.Tank => "[ LOCKED: TANK ]",
        JetMissionCatalogue.Helicopter => "[ LOCKED: HELICOPTER ]",
        JetMissionCatalogue.Tower => "[ LOCKED: TOWER ]",
        JetMissionCatalogue.Truck => "[ LOCKED: TRUCK ]",
        JetMissionCatalogue.Warship => "[ LOCKED: WARSHIP ]",
        JetMissionCatalogue.Rifleman => "[ LOCKED: RIFLEMAN ]",
        JetMissionCatalogue.Jet => "[ LOCKED: JET ]",
        _ => "[ LOCKED ]",
    };

    void RefreshCount()
    {
        if (CountText == null) return;
        sb.Clear();
        for (int i = 0; i < goals.Length; i++)
        {
            if (i > 0) sb.Append("   ");
            sb.Append(JetMissionCatalogue.Plural(goals[i].Kind)).Append(' ').Append(destroyed[i]).Append('/').Append(goals[i].Count);
        }
        CountText.Value = sb.ToString();
    }

    /// <summary>Destroyed so far of one kind.</summary>
    public int DestroyedOf(string kind)
    {
        for (int i = 0; i < goals.Length; i++)
            if (goals[i].Kind == kind) return destroyed[i];
        return 0;
    }
}
