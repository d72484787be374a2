using System.Collections;
using System.Numerics;
using Game.Ads;
using Game.Flow;
using Game.Level;
using Game.Vehicles;
using Platform.Animation;
using Platform.Audio;
using Platform.Core;
using Platform.Maths;
using Platform.Packages.Ads;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Game.Mission;

/// <summary>
/// The result and pause layer of the level scene, on the main camera entity: success, failure, time up, game over and
/// pause dialogs with their ad step and camera switch, the unlock step on success, the panel buttons, the rate-us
/// offer after levels 2 and 5 and the lift message.
/// </summary>
internal sealed class GameDialogs : Behaviour
{
    public Entity? success, failed, timesup, gameover, paused;
    public Entity? congratulations;
    public Entity? DiagetHealth;
    public Entity? GetMoreNitros;
    public Entity? rateUspanel;
    public Entity? liftmessage;
    public Entity? DirectionPanal, DialogMission;
    public Entity? mobilecontrols, btn_Paused, timebg;
    public Entity? PlaneCanvas;
    public Entity? zoomSprite;
    public AudioClip? lvlfail, buttonSound;

    public bool diaCalled;
    public bool rateUspanel2;
    public int currentLevel;
    public Entity? outerr;

    /// <summary>The main game's level scene: the level-dependent panels (rate us, congratulations, health) and the
    /// chapter unlock follow "CurrentLevel". Scenes of the other modes clear it and keep their own progress.</summary>
    public bool mainGameLevels = true;
    /// <summary>The unlock rule the success dialog applies for the stored level; the main game's when unset.</summary>
    public Action<Platform.Storage.SettingsStore, int>? unlockRule;

    // the body the pause froze and whether it was frozen before, so resuming gives back what was there
    Rigidbody? pausedBody;
    bool pausedBodyWasKinematic;
    // and how it moved: freezing a body stops it, and an aircraft given back at rest in mid-air would fall
    System.Numerics.Vector3 pausedVelocity, pausedAngularVelocity;

    /// <summary>How fast the rate-us panel slides into place, in canvas units per second.</summary>
    const float RateUsSlideSpeed = 700f;

    protected override void Awake()
    {
        // scenes without their own clips use the engine's
        buttonSound ??= Engine.Audio.Sounds.Get("click");
        lvlfail ??= Engine.Audio.Sounds.Get("fail");
    }

    protected override void Start()
    {
        rateUspanel2 = false;
        Time.TimeScale = 1f;
        diaCalled = false;
        // the result's chapter table and ad service are made now, not in the frame the level is won
        Progress.ChapterOf(0);
        OrvellAds.Prepare();
    }

    // ---- in-level UI ----

    public void ClearUI()
    {
        mobilecontrols?.SetActive(false);
        btn_Paused?.SetActive(false);
        timebg?.SetActive(false);
    }

    public void ShowUI()
    {
        mobilecontrols?.SetActive(true);
        btn_Paused?.SetActive(true);
        timebg?.SetActive(true);
    }

    public void ShowAdd()
    {
        OrvellAds.initBigBanner(OrvellAds._bannerAdUnitId);
        OrvellAds.showAd(OrvellAds._interstitialOnGpEndId);
        btn_Paused?.SetActive(false);
    }

    // ---- result dialogs ----

    public void Dia_Success()
    {
        Log.Info("Dia_Success");
        CommonOpening();
        mobilecontrols?.SetActive(false);
        var settings = Engine.Settings;
        if (mainGameLevels && settings.GetInt(Progress.CurrentLevel) >= 20) DiagetHealth?.SetActive(true);
        if (!diaCalled)
        {
            diaCalled = true;
            ClearUI();
            PlaneCanvas?.SetActive(false);
            TimeController.isGamePaused = true;
            success?.SetActive(true);
            currentLevel = settings.GetInt(Progress.CurrentLevel);
            if (rateUspanel != null && mainGameLevels)
            {
                if (currentLevel == 2) OfferRateUs();
                else if (currentLevel == 5)
                {
                    congratulations?.SetActive(true);
                    OfferRateUs();
                }
            }
            var unlock = unlockRule ?? (mainGameLevels ? Progress.ApplyUnlock : (Action<Platform.Storage.SettingsStore, int>?)null);
            unlock?.Invoke(settings, settings.GetInt(Progress.CurrentLevel));
            timebg?.SetActive(false);
            btn_Paused?.SetActive(false);
            if (!mainGameLevels || settings.GetInt(Progress.RateUsPanelCheck) != 0 || (currentLevel != 2 && currentLevel != 5))
                success?.SetActive(true);
        }
        ButtonDelayStep();
    }

    /// <summary>The failure panel's message, which <see cref="Dia_Failed(string)"/> sets to why the level failed.</summary>
    internal Platform.UI.Text? failedMessage;

    /// <summary>Fails the level and says why on the failure panel (the first result of a level stands).</summary>
    internal void Dia_Failed(string reason)
    {
        if (!diaCalled && failedMessage != null) failedMessage.Value = reason;
        Dia_Failed();
    }

    public void Dia_Failed()
    {
        Log.Info("Dia_Failed");
        CommonOpening();
        if (!diaCalled)
        {
            diaCalled = true;
            TimeController.isGamePaused = true;
            GetComponent<AudioSource>()?.PlayOneShot(lvlfail);
            timebg?.SetActive(false);
            ClearUI();
            failed?.SetActive(true);
            PlayOnMainCamera(lvlfail);
            btn_Paused?.SetActive(false);
            timebg?.SetActive(false);
            Time.TimeScale = 0f;
        }
        ButtonDelayStep();
    }

    public void Dia_TimesUp()
    {
        Log.Info("Dia_TimesUp");
        CommonOpening();
        StopAllRoutines();
        GetComponent<AudioSource>()?.PlayOneShot(lvlfail);
        TimeController.isGamePaused = true;
        Time.TimeScale = 0f;
        timesup?.SetActive(true);
        ClearUI();
        PlayOnMainCamera(lvlfail);
        timebg?.SetActive(false);
        btn_Paused?.SetActive(false);
        ClearUI();
        ButtonDelayStep();
    }

    public void Dia_GameOver()
    {
        Log.Info("Dia_GameOver");
        Control?.Cinematic(onVehicle: true);
        TimeController.isGamePaused = true;
        gameover?.SetActive(true);
        ShowAdd();
        ClearUI();
    }

    public void Dia_Paused(bool a)
    {
        Log.Info("Dia_Paused");
        ShowAdd();
        if (Control is { } control)
        {
            control.Still();
            var body = control.VehicleBody;
            if (body != null)
            {
                if (pausedBody != body)
                {
                    pausedBody = body;
                    pausedBodyWasKinematic = body.IsKinematic;
                    pausedVelocity = body.IsKinematic ? default : body.Velocity;
                    pausedAngularVelocity = body.IsKinematic ? default : body.AngularVelocity;
                }
                body.IsKinematic = true;
            }
        }
        PlaneCanvas?.SetActive(false);
        timebg?.SetActive(false);
        paused?.SetActive(a);
        ClearUI();
        ButtonDelayStep();
    }

    // ---- panel buttons ----

    public void Btn_Next(string sceneName)
    {
        Log.Info("Btn_Next");
        RequestBanner();
        ButtonSound();
        var settings = Engine.Settings;
        int level = settings.GetInt(Progress.CurrentLevel);
        string scene = Progress.ApplyNext(settings, level) ?? sceneName;
        MainCamera()?.GetComponent<Carcontrol>()?.onupdatecarcontrol();
        // last, so a call outside a frame (which loads at once) still sees the writes and the old scene
        Engine.Scenes.Load(scene);
    }

    public void Btn_Restart()
    {
        RequestBanner();
        Log.Info("Btn_Restart");
        ButtonSound();
        Time.TimeScale = 1f;
        Engine.Scenes.Load(Engine.Scenes.ActiveIndex);
    }

    public void Btn_Main()
    {
        RequestBanner();
        Log.Info("Btn_Main");
        Time.TimeScale = 1f;
        ButtonSound();
        Engine.Scenes.Load(Progress.MainMenuScene);
    }

    public void Btn_Resume()
    {
        Log.Info("Btn_Resume");
        RequestBanner();
        paused?.SetActive(false);
        btn_Paused?.SetActive(true);
        TimeController.isGamePaused = false;
        ShowUI();
        if (Control is not { } control) return;
        control.Play();
        var body = control.VehicleBody;
        if (body == null) return;
        // a vehicle that was frozen before the pause stays frozen; one that moved moves on as it did
        body.IsKinematic = body == pausedBody && pausedBodyWasKinematic;
        if (body == pausedBody && !body.IsKinematic)
        {
            body.Velocity = pausedVelocity;
            body.AngularVelocity = pausedAngularVelocity;
        }
        pausedBody = null;
    }

    /// <summary>
    /// Binds a resume button of the pause panel: <see cref="Btn_Resume"/>, then <see cref="TimeNormilization"/> with
    /// the given delay, which gives the time scale that the pause set to 0 back to the game.
    /// </summary>
    public void BindResumeButton(Button button, float normaliseDelay = 0f)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.OnClick.AddListener(Btn_Resume);
        button.OnClick.AddListener(() => StartRoutine(nameof(TimeNormilization), normaliseDelay));
    }

    public void GameResume()
    {
        Log.Info("GameResume");
        RequestBanner();
        ButtonSound();
        GetMoreNitros?.SetActive(false);
        btn_Paused?.SetActive(true);
        DiagetHealth?.SetActive(false);
        timebg?.SetActive(true);
        ShowUI();
        zoomSprite?.SetActive(true);
        Control?.Play();
    }

    public void Nitrocross()
    {
        ButtonSound();
        GetMoreNitros?.SetActive(false);
        GameResume();
    }

    public void cross()
    {
        ButtonSound();
        DiagetHealth?.SetActive(false);
        Dia_Failed();
    }

    public void rateuslink()
    {
        Log.Info("rateuslink");
        ButtonSound();
        var settings = Engine.Settings;
        settings.SetInt(Progress.RateUsPanelCheck, 1);
        rateUspanel?.SetActive(false);
        success?.SetActive(true);
        rateUspanel2 = false;
        // the identifier comes from the downloaded configuration: escaped so it cannot change the link's shape
        Engine.OpenUrl(Progress.StoreLinkPrefix + Uri.EscapeDataString(settings.GetString(Progress.BundleIdentifier)));
    }

    public void later()
    {
        ButtonSound();
        success?.SetActive(true);
        rateUspanel?.SetActive(false);
        rateUspanel2 = false;
    }

    public void congsOK() => congratulations?.SetActive(false);

    public void congsAll()
    {
        Log.Info("congsAll");
        RequestBanner();
        ButtonSound();
        Engine.Scenes.Load(Progress.MainMenuScene);
    }

    public void Dia_lift_message() => liftmessage?.SetActive(true);

    public void lift_message_Button() => liftmessage?.SetActive(false);

    public void PlayGame()
    {
        DirectionPanal?.SetActive(false);
        DialogMission?.SetActive(true);
    }

    public IEnumerator TimeNormilization(float delay)
    {
        Time.TimeScale = 1f;
        yield return new WaitSeconds(delay);
        Time.TimeScale = 1f;
        SetEnabled(GetComponent<Camera>(), true);
        ShowUI();
    }

    // ---- rate-us slide-in ----

    protected override void FixedUpdate()
    {
        if (rateUspanel == null || !rateUspanel2) return;
        if (Engine.Settings.GetInt(Progress.RateUsPanelCheck) != 0) return;
        float step = RateUsSlideSpeed * Time.DeltaTime;
        var rect = rateUspanel.GetComponent<RectTransform>();
        if (rect != null)
        {
            // canvas y grows downward: "above the rest position" is a negative y here
            var p = rect.AnchoredPosition;
            if (p.Y > 0f) return;
            float len = p.Length();
            rect.AnchoredPosition = len <= step ? Vector2.Zero : p - p / len * step;
            return;
        }
        var lp = rateUspanel.Transform.LocalPosition;
        if (lp.Y < 0f) return;
        rateUspanel.Transform.LocalPosition = Vec.MoveTowards(lp, Vector3.Zero, step);
    }

    // ---- steps shared by the dialogs ----

    void OfferRateUs()
    {
        int check = Engine.Settings.GetInt(Progress.RateUsPanelCheck);
        if (check == 0)
        {
            rateUspanel?.SetActive(true);
            rateUspanel2 = true;
        }
        else if (check == 1) rateUspanel?.SetActive(false);
    }

    void CommonOpening()
    {
        ShowAdd();
        Control?.Cinematic(onVehicle: true);
    }

    void ButtonDelayStep()
    {
        if (Engine.Settings.GetInt(Progress.EnableDelayForbuttonsOnDialogs, 0) != 1) return;
        outerr = Find("Outer");
        SetEnabled(outerr?.GetComponent<Animator>(), true);
    }

    void PlayOnMainCamera(AudioClip? clip)
    {
        var source = MainCamera()?.GetComponent<AudioSource>();
        if (source == null) return;
        source.Clip = clip;
        source.Play();
    }

    void ButtonSound() => GetComponent<AudioSource>()?.PlayOneShot(buttonSound);

    static void RequestBanner() => OrvellAds.initBanner(OrvellAds._bannerAdUnitId, AdPosition.TopLeft);

    Entity? MainCamera() => FindWithTag(RenderWorld.MainCameraTag);

    LevelControl? Control => LevelControl.Of(Engine);

    static void SetEnabled(Behaviour? b, bool on)
    {
        if (b != null) b.Enabled = on;
    }
}
