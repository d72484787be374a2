using System.Collections;
using System.Numerics;
using Game.Cameras;
using Game.Flow;
using Game.Level;
using Game.Mission;
using Platform.Audio;
using Platform.Core;
using Platform.Packages.Vehicles;
using Platform.Physics;

namespace Game.Vehicles;

/// <summary>
/// What the three loading controllers of the lift levels share: the car, bay and truck lists, the trailer start, the
/// car control start, the two arrival reports, the lift motion and return, and the hand-over to the next car. The
/// variants decide the start-up, the first report, the counting of deliveries, the end of loading and the lift
/// buttons.
/// </summary>
internal abstract class LoadingController : Behaviour
{
    /// <summary>Speed of the lift platforms, m/s.</summary>
    public const float LiftSpeed = 1.2f;
    public const string ArrowName = "Arrow";

    // per car
    public List<Entity> cars = new();
    public List<Entity> dummycarslift = new();
    public List<Entity> truckparkingpts = new();
    public List<Entity> dummycartruck = new();
    // per bay
    public List<Entity> liftobjs = new();
    public List<Entity> liftparkpts = new();
    public List<Entity> liftdestpts = new();
    public List<Entity> liftfrontsidecol = new();
    public List<Entity> liftbacksidecol = new();

    public Entity? Truck, Trailer;
    public Animation_specific? Traileranim;
    public Entity? animbt, animbt2, animbt3, animbt4, animbt5, animbt6;
    public Entity? truckParking, cambutton;
    public Entity? arrow;
    public Transform? liftbox, liftdest;
    public AudioSource? audio;
    public AudioClip? liftsound, traliersound;

    public int carcount, liftcount, parkingcount, patterncounter, pattern, camcount;
    public bool liftempty, liftupcheck, liftbackcheck;
    public Vector3[] liftResetPositions = new Vector3[3];

    protected GameDialogs? Dialogs => GetComponent<GameDialogs>();
    protected int BuildIndex => Engine.Scenes.ActiveIndex;

    /// <summary>Loading is over once the rounds reach the scene's pattern.</summary>
    public bool LoadingOver => patterncounter >= pattern;
    /// <summary>From the start button to the end of the trailer's animation, when the first car is handed over.</summary>
    public bool TrailerReadying { get; private set; }

    // ---- start ----

    /// <summary>The state and hiding every variant's start-up ends with.</summary>
    protected void ResetAndHide()
    {
        parkingcount = 0;
        liftempty = true;
        liftbackcheck = false;
        liftupcheck = false;
        foreach (var list in new[] { cars, truckparkingpts, liftparkpts, liftobjs, dummycartruck, dummycarslift })
            SetAll(list, false);
    }

    protected void HideCarArrows()
    {
        foreach (var car in cars) ArrowOf(car)?.SetActive(false);
    }

    public void startanimbt()
    {
        animbt?.SetActive(false);
        TrailerReadying = true;
        Traileranim?.animplayspecificframe(0, 18);
        if (TrailerSound) PlayLooped(traliersound);
        StartRoutine(nameof(displayfirst));
    }

    /// <summary>Whether the start button plays the trailer sound.</summary>
    protected virtual bool TrailerSound => true;

    public IEnumerator displayfirst()
    {
        yield return new WaitSeconds(18f);
        TrailerReadying = false;
        if (TrailerSound) StopSound();
        Dialogs?.ShowUI();
        onstartcarcontrol();
    }

    /// <summary>Index of the bay entry point and back barrier at the car control start.</summary>
    protected virtual int StartBay => liftcount;

    public void onstartcarcontrol()
    {
        SetKinematic(Truck, true);
        SetKinematic(Trailer, true);
        SetAll(liftobjs, true);
        At(liftbacksidecol, StartBay)?.SetActive(false);
        HideCarArrows();
        for (int i = 0; i < liftobjs.Count && i < liftResetPositions.Length; i++) liftResetPositions[i] = liftobjs[i].Transform.Position;
        var car = At(cars, carcount);
        car?.SetActive(true);
        var bay = At(liftparkpts, StartBay);
        bay?.SetActive(true);
        ShowArrow(car, bay);
        ChaseCameraOn(car);
    }

    // ---- arrival reports ----

    /// <summary>Called twice per car: once when it stands on its bay, once when it stands on its truck point.</summary>
    public void onupdatecarcontrol()
    {
        if (LoadingOver) return;
        if (liftempty)
        {
            liftempty = false;
            FirstReport();
            return;
        }
        liftempty = true;
        liftcount++;
        CountDelivery();
        if (liftcount == 3) BayWrap();
        if (patterncounter < pattern && !liftbackcheck) NextCar(bus: true);
        else if (patterncounter < pattern && liftbackcheck)
        {
            SceneCameraOn();
            Follow?.Truck_Cam_rotation3();
            PlayLooped(liftsound);
            StartRoutine(nameof(liftdown), 20f);
        }
        else EndOfLoading();
    }

    protected abstract void FirstReport();

    /// <summary>The delivery count of the second report (before the bay wrap).</summary>
    protected virtual void CountDelivery()
    {
        parkingcount++;
        if (parkingcount == 2) patterncounter = 3;
    }

    protected virtual void BayWrap()
    {
        liftcount = 0;
        patterncounter++;
        liftbackcheck = false;
        ResetPlatforms();
    }

    protected abstract void EndOfLoading();

    /// <summary>Hand-over to the next car: the delivered one becomes its static copy on the truck.</summary>
    protected void NextCar(bool bus)
    {
        At(cars, carcount)?.SetActive(false);
        At(truckparkingpts, carcount)?.SetActive(false);
        At(dummycartruck, carcount)?.SetActive(true);
        carcount++;
        if (bus) OnNextCar();
        var car = At(cars, carcount);
        car?.SetActive(true);
        var bay = At(liftparkpts, liftcount);
        bay?.SetActive(true);
        ShowArrow(car, bay);
        ChaseCameraOn(car);
        At(liftbacksidecol, liftcount)?.SetActive(false);
        At(liftfrontsidecol, liftcount)?.SetActive(true);
    }

    /// <summary>The bus enclosure step of the hand-over, where a variant has one.</summary>
    protected virtual void OnNextCar() { }

    /// <summary>The closing shot: the view over the loaded truck for 15 s, then success.</summary>
    public IEnumerator displaysecondcam()
    {
        cambutton?.SetActive(false);
        Follow?.Truck_Cam_rotation22();
        yield return new WaitSeconds(15f);
        Dialogs?.Dia_Success();
    }

    /// <summary>The loaded truck is released for the drive to the delivery zone; its own arrow points there and the
    /// keys drive it.</summary>
    protected void ReleaseTruck()
    {
        SetKinematic(Truck, false);
        SetKinematic(Trailer, false);
        truckParking?.SetActive(true);
        // the keys drive the truck; the view stays the scripted one over it
        var control = LevelControl.Of(Engine);
        control?.Drive(Truck);
        control?.Cinematic();
        Follow?.Truck_Cam_rotationtruck();
        cambutton?.SetActive(true);
        if (carcount >= 1)
        {
            At(cars, 8)?.SetActive(false);
            At(dummycartruck, 8)?.SetActive(true);
        }
        for (int i = 0; i < 3 && i < liftobjs.Count; i++) liftobjs[i].SetActive(false);
        ShowArrow(Truck, truckParking);
    }

    /// <summary>The truck leaves loaded as it stands, with no car to load first (the truck-drive jobs).</summary>
    public void DeliverNow()
    {
        if (LoadingOver) return;
        patterncounter = pattern;
        ShowLiftButtons(false);
        ReleaseTruck();
    }

    // ---- the lift ----

    /// <summary>The steps every lift button shares; the ride itself only where the lift may move.</summary>
    protected void LiftUp(List<Entity> targets, float wait, bool rideAllowed)
    {
        PlayLooped(liftsound);
        SceneCameraOn();
        Follow?.Truck_Cam_rotation3();
        if (!rideAllowed) return;
        liftbox = At(liftobjs, liftcount)?.Transform;
        liftdest = At(targets, liftcount)?.Transform;
        liftupcheck = true;
        StartRoutine(nameof(liftstart), wait);
    }

    /// <summary>Lift motion is allowed in the scenes at build indices 2 to 40.</summary>
    protected bool LiftScene => LiftRoles.InLiftRange(BuildIndex);

    public IEnumerator liftstart(float time)
    {
        yield return new WaitSeconds(time);
        ArrivalCheck();
    }

    protected abstract void ArrivalCheck();

    /// <summary>A ride that ended at the right height: the car goes to its lift point and heads for the truck.</summary>
    protected void RightHeight()
    {
        StopSound();
        liftupcheck = false;
        var point = At(truckparkingpts, carcount);
        point?.SetActive(true);
        var car = At(cars, carcount);
        ShowArrow(car, point);
        var to = At(dummycarslift, carcount);
        if (car != null && to != null)
        {
            var vc = car.GetComponent<VehicleController>();
            // facing along the deck from the point: a car that rode up a little askew would otherwise start into a rail
            if (vc != null) vc.Place(to.Transform.Position, to.Transform.Rotation);
            else car.Transform.SetPositionAndRotation(to.Transform.Position, to.Transform.Rotation);
        }
        ChaseCameraOn(car);
    }

    public IEnumerator liftdown(float time)
    {
        yield return new WaitSeconds(time);
        liftbackcheck = false;
        StopSound();
        ResetPlatforms();
        NextCar(bus: false);
    }

    protected override void Update()
    {
        float step = LiftSpeed * Time.DeltaTime;
        if (liftupcheck && liftbox != null && liftdest != null)
            liftbox.Position = MoveTowards(liftbox.Position, liftdest.Position, step);
        if (liftbackcheck)
        {
            for (int i = 0; i < liftobjs.Count && i < liftResetPositions.Length; i++)
            {
                var t = liftobjs[i].Transform;
                t.Position = MoveTowards(t.Position, liftResetPositions[i], step);
            }
            if (CountsCamera) camcount++;
        }
    }

    protected virtual bool CountsCamera => true;

    // ---- camera ----

    public void camset()
    {
        var f = Follow;
        switch (camcount)
        {
            case 0: f?.front_cam(); camcount++; break;
            case 1: f?.left_cam(); camcount++; break;
            case 2: f?.right_cam(); camcount++; break;
            case 3: f?.Truck_Cam_rotationtruck(); camcount = 0; break;
        }
    }

    protected SmoothFollow? Follow => GetComponent<SmoothFollow>();

    /// <summary>The player drives the given car behind the car follow camera.</summary>
    protected void ChaseCameraOn(Entity? car) => LevelControl.Of(Engine)?.Drive(car);

    /// <summary>The scripted camera's view; the keys stay with the car they were on.</summary>
    protected void SceneCameraOn() => LevelControl.Of(Engine)?.Cinematic();

    // ---- helpers ----

    public static float calculatedistance(Transform a, Transform b) => Vector3.Distance(a.Position, b.Position);

    protected void ShowLiftButtons(bool show)
    {
        animbt2?.SetActive(show);
        animbt3?.SetActive(show);
        animbt4?.SetActive(show);
        animbt5?.SetActive(show);
        animbt6?.SetActive(show);
    }

    protected void ShowArrow(Entity? car, Entity? target)
    {
        var a = ArrowOf(car);
        if (a == null) return;
        a.SetActive(true);
        arrow = a;
        a.GetComponent<TargetPod>()?.setarowtarget(target);
    }

    protected void ResetPlatforms()
    {
        for (int i = 0; i < liftobjs.Count && i < liftResetPositions.Length; i++) liftobjs[i].Transform.Position = liftResetPositions[i];
    }

    protected void PlayLooped(AudioClip? clip)
    {
        if (audio == null) return;
        audio.Clip = clip;
        audio.Loop = true;
        audio.Volume = 0.2f;
        audio.Play();
    }

    protected void StopSound()
    {
        if (audio == null) return;
        audio.Stop();
        audio.Clip = null;
        audio.Loop = false;
    }

    protected static void SetKinematic(Entity? e, bool kinematic)
    {
        var rb = e?.GetComponentInParent<Rigidbody>(includeInactive: true);
        if (rb != null) rb.IsKinematic = kinematic;
    }

    protected static Entity? ArrowOf(Entity? car) => car?.Transform.Find(ArrowName)?.Entity;

    protected static Entity? At(List<Entity> list, int i) => i >= 0 && i < list.Count ? list[i] : null;

    protected static void SetAll(List<Entity> list, bool active)
    {
        foreach (var e in list) e.SetActive(active);
    }

    protected int StoredLevelKey(string prefix) => Engine.Settings.GetInt(prefix + currentLevelForKeys.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The level number the stored keys are read for.</summary>
    protected int currentLevelForKeys;

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len < 1e-6f ? to : from + d / len * maxStep;
    }
}
