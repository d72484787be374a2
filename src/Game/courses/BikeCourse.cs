using System.Collections;
using Game.Flow;
using Game.Mission;
using Game.Wheels;
using Game.Wheels.WheelsSystem;
using Platform.Core;
using Platform.UI;

namespace Game.Courses;

/// <summary>
/// One bike course: the bike chosen in the carousel rides; START on the briefing starts the clock and hands the
/// controls to the player; passing every gate in order and then the finish completes the course, opens the next
/// one ("Horse1" counts the open courses) and shows the success dialog.
/// </summary>
internal sealed class BikeCourse : Behaviour
{
    public int course;
    public GameDialogs? dialogs;
    public TimeController? timer;
    public Entity? briefing;
    public Dropdown? bikeList;
    public CrossPlatformControl? control;
    public List<CourseGate> gates = new();
    public Text? gateText;

    public int nextGate;
    public bool started, finished;

    /// <summary>Courses open after this one is finished: the next course, and after the third, the lift level.</summary>
    public int OpensUpTo => Math.Min(course + 1, 4);

    protected override void Start()
    {
        foreach (var hub in Engine.FindObjectsOfType<VehicleUserController>(true)) hub.isMain = false;
        StartRoutine(PickBike());
        UpdateGateText();
    }

    /// <summary>After the bike list has been filled (end of the first frame), the carousel's choice rides.</summary>
    IEnumerator PickBike()
    {
        yield return null;
        if (bikeList == null || control == null) yield break;
        int pick = Engine.Settings.GetInt(HorseSelection.SelectedHorse);
        string name = pick == 1 ? Scenes.Bikes.BikePrefabs.Quad : Scenes.Bikes.BikePrefabs.Moto;
        int index = control.vehicles.FindIndex(v => v.Name == name);
        if (index < 0) yield break;
        bikeList.SetValueWithoutNotify(index);
        control.SwichVehicles();
        HandOver();
    }

    /// <summary>Tells the main camera's owner of control which bike the player rides (the pause freezes it).</summary>
    public void HandOver()
    {
        if (Ridden is { } bike) Level.LevelControl.Of(Engine)?.Drive(bike.Entity);
    }

    /// <summary>The bike the player rides now.</summary>
    public Vehicle? Ridden
    {
        get
        {
            if (control == null) return null;
            foreach (var v in control.vehicles)
                if (v.Entity.ActiveInHierarchy) return v;
            return null;
        }
    }

    public void StartCourse()
    {
        if (started) return;
        started = true;
        briefing?.SetActive(false);
        if (timer != null) timer.Enabled = true;
        dialogs?.ShowUI();
        foreach (var hub in Engine.FindObjectsOfType<VehicleUserController>(true)) hub.isMain = true;
    }

    public void GatePassed(CourseGate gate)
    {
        if (!started || finished || nextGate >= gates.Count || gates[nextGate] != gate) return;
        nextGate++;
        UpdateGateText();
    }

    public void ReachedFinish()
    {
        if (!started || finished || nextGate < gates.Count) return;
        finished = true;
        var store = Engine.Settings;
        if (store.GetInt(HorselevelSelection.OpenKey) < OpensUpTo)
        {
            store.SetInt(HorselevelSelection.OpenKey, OpensUpTo);
            store.Save();
        }
        // the rider coasts to a stop, still balancing
        foreach (var hub in Engine.FindObjectsOfType<VehicleUserController>(true)) hub.isMain = false;
        VehicleInput.ResetValues();
        dialogs?.Dia_Success();
    }

    // "GATE n / m" for every gate, made with the first text rather than as each gate is passed
    string[] gateLabels = [];

    void UpdateGateText()
    {
        if (gateText == null) return;
        if (gateLabels.Length != gates.Count)
        {
            gateLabels = new string[gates.Count];
            for (int i = 0; i < gates.Count; i++) gateLabels[i] = $"GATE {i + 1} / {gates.Count}";
        }
        gateText.Value = gates.Count == 0 ? "" : nextGate < gates.Count ? gateLabels[nextGate] : "FINISH!";
    }

    /// <summary>The success dialog's next button: the next course, or the course screen after the last.</summary>
    public void NextCourse()
    {
        Time.TimeScale = 1f;
        Engine.Scenes.Load(course < 3 ? "Horse" + (course + 1) : SceneNames.HorselevelSelection);
    }
}
