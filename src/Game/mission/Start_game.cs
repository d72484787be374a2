/*
 * Shows the level's briefing, runs camera shots and releases the level to the player. Start
 * switches to the follow view and starts the first shot, but its closing call to stopstartanim
 * ends that routine at once, puts up the briefing and returns to the play view. From there
 * startmission closes the panel and enables the TimeController that sits beside the dialogs on the
 * main camera. The shots form two chains, first to second and third to fourth; they aim the camera
 * through CameraTarget, while LevelControl chooses the view.
 */
using System.Collections;
using Game.Cameras;
using Game.Flow;
using Game.Level;
using Platform.Audio;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Mission;

/// <summary>
/// The start of a main-game level: the briefing panel with the level's instruction, the scripted intro shots on the
/// main camera's <see cref="SmoothFollow"/>, and the start button that enables the countdown and the in-level UI.
/// </summary>
internal sealed class Start_game : Behaviour
{
    public Entity? dialogmission;
    public Text? statementtxt;
    public Entity? animationstopbt;
    public Entity? animbt;
    public Transform? cam, cam1, cam2, cam3;
    public AudioClip? metalsound;
    public AudioSource? audio;

    /// <summary>Briefing texts by level; index 0 is unused.</summary>
    internal static readonly string[] Briefings =
    [
        "",
        "Park the Police Car on the Truck and dont Bump into traffic",
        "Park the quad bike on the truck. Hurry Up!",
        "Drive Safe !! , Speed thrills but kills",
        "Park the Quad Bike into the Police Cargo Plane.",
        "Park the Police Car into the Police Cargo Plane. Authorities are waiting!",
        "Fly the Jet to the HQ City Airstrip. ",
        "Hurry up & load these vehicles in truck safely!!!",
        "Hurry up & load these vehicles in truck safely!!!",
        "Be Safe on the Road!!! Reach the parking area in time!",
        "Be on top of your duty, So Transport cars to the Police station safely & in time!!!",
        "Transport Vehicles to the Police station safely & in time!",
        "Good Work! Now park vehicles back on the truck we gotta transfer them back to HQ.",
        "Hurry UP!! . Be Fast but be Safe..",
        "Back to the Airport now ...!",
        "Good work! Now its time to take off to the old City be carefull during flight..!!!",
        "Mind the Air Traffic , There are other planes flying on this route . !!!",
        "Parking is quite a challange, be aware of the time you reach !!!",
        "Safely drive & park it to destination !!!!!",
        "Try driving safe & secure as there is alot of traffic on the way!!! Reach parking area in time!!",
        "We are almost Done back to the Police Parking Compound!!",
    ];

    protected override void Start()
    {
        SetSmoothFollow(true);
        StartRoutine(nameof(displayfirstcam));
        stopstartanim();
    }

    public void stopstartanim()
    {
        // Ends a shot that is still waiting, which would otherwise go on to the next one and come
        // back here later. When displaysecondcam is the caller it is stopped too, which costs
        // nothing as this call is its last step.
        StopAllRoutines();
        int level = Engine.Settings.GetInt(Progress.CurrentLevel);
        // Levels 1 to 20 have a text; for 0 or 21 the label keeps what it holds.
        if (statementtxt != null && level >= 1 && level < Briefings.Length) statementtxt.Value = Briefings[level];
        dialogmission?.SetActive(true);
        SetSmoothFollow(false);
        animationstopbt?.SetActive(false);
    }

    public void startmission()
    {
        dialogmission?.SetActive(false);
        var main = FindWithTag(RenderWorld.MainCameraTag);
        var timer = main?.GetComponent<TimeController>();
        // The countdown runs in the timer's Update, so it needs this to begin; the timer's own
        // Start switches it off again when the scene has no limit.
        if (timer != null) timer.Enabled = true;
        main?.GetComponent<GameDialogs>()?.ShowUI();
        Log.Info("mission started");
    }

    public void kardisable() => LevelControl.Of(Engine)?.Play();

    public void hideanimbt() => animbt?.SetActive(false);

    /// <summary>
    /// Waits 13 s, then displaysecondcam waits 10 s, so the pair brings up the briefing after about
    /// 23 s unless stopped.
    /// </summary>
    public IEnumerator displayfirstcam()
    {
        CameraTarget(cam, 10f, 5f);
        yield return new WaitSeconds(13f);
        StartRoutine(nameof(displaysecondcam));
    }

    public IEnumerator displaysecondcam()
    {
        CameraTarget(cam1, 10f, 5f);
        yield return new WaitSeconds(10f);
        stopstartanim();
    }

    /// <summary>
    /// Takes about 4 s together with displayfourthcam, whose closing steps leave the briefing text
    /// as it is, unlike stopstartanim.
    /// </summary>
    public IEnumerator displaythirdcam()
    {
        audio?.PlayOneShot(metalsound);
        CameraTarget(cam2, 9.51f, 2.87f);
        yield return new WaitSeconds(2f);
        StartRoutine(nameof(displayfourthcam));
    }

    public IEnumerator displayfourthcam()
    {
        audio?.PlayOneShot(metalsound);
        CameraTarget(cam3, 9.51f, 2.87f);
        yield return new WaitSeconds(2f);
        dialogmission?.SetActive(true);
        animationstopbt?.SetActive(false);
        SetSmoothFollow(false);
        audio?.PlayOneShot(metalsound);
    }

    public IEnumerator displayfirst()
    {
        yield return new WaitSeconds(15f);
        if (audio != null)
        {
            audio.Stop();
            audio.Clip = null;
            audio.Loop = false;
        }
        var follow = FindWithTag(RenderWorld.MainCameraTag)?.GetComponent<SmoothFollow>();
        // The target is a field of the follow camera itself, so the component is needed here
        // before CameraTarget looks it up again.
        if (follow != null) CameraTarget(follow.truck_cam3, 25.23f, 15f);
        animbt?.SetActive(true);
    }

    /// <summary>
    /// Sets the follow camera's values without switching the view to it. A null target is written
    /// as it stands, and without a SmoothFollow on the main camera nothing happens.
    /// </summary>
    void CameraTarget(Transform? target, float distance, float height)
    {
        var follow = FindWithTag(RenderWorld.MainCameraTag)?.GetComponent<SmoothFollow>();
        if (follow == null) return;
        follow.target = target;
        follow.distance = distance;
        follow.height = height;
    }

    /// <summary>On: the intro's smooth follow view; off: back to the play view.</summary>
    void SetSmoothFollow(bool on)
    {
        var control = LevelControl.Of(Engine);
        if (on) control?.Cinematic();
        else control?.Play();
    }
}
