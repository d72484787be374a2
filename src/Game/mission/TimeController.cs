using System.Collections;
using Platform.Audio;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Mission;

/// <summary>
/// The level countdown: takes the limit of the loaded scene by build index, counts it down in game time while the game
/// is not paused, shows it as minutes and seconds and opens the time-up dialog once. Held disabled in the scene until
/// the mission starts. Also the pause button's operation.
/// </summary>
internal sealed class TimeController : Behaviour
{
    public static bool isGamePaused;
    public static bool isTimeOver;

    public Text? timeTM;
    public int[] timeToCompleteLevels = [3000, 300, 300, 300, 400, 300, 300, 300, 300, 300, 200, 200, 20];
    public float timeToCompleteLevel;
    public Entity? buttonPaused;
    public Entity? zoomSprite;
    public Entity? GameControls;

    // the display string is rebuilt only when a shown digit changes
    int shownMinutes = int.MinValue, shownSeconds = int.MinValue;

    protected override void Start()
    {
        var source = GetComponent<AudioSource>();
        if (source != null) source.Loop = true;
        int b = Engine.Scenes.ActiveIndex;
        if (timeToCompleteLevels == null || b < 0 || b >= timeToCompleteLevels.Length)
        {
            // no limit for this scene: counting from an unset value would end the level at once
            Log.Error($"{this}: no time limit for build index {b}; the countdown stays off");
            Enabled = false;
            return;
        }
        timeToCompleteLevel = timeToCompleteLevels[b];
        for (int m = 0; m <= timeToCompleteLevel / 60f && m < ShownMinutes; m++)
            for (int sec = 0; sec < 60; sec++) Format(m, sec);
        isTimeOver = false;
        isGamePaused = false;
    }

    protected override void Update()
    {
        float r = timeToCompleteLevel;
        int s = (int)r % 60;
        int m = (int)MathF.Abs(r / 60f);
        if (r >= 0f && !isGamePaused) timeToCompleteLevel = r - Time.DeltaTime;
        if (timeToCompleteLevel < 0f && !isTimeOver)
        {
            FindWithTag(RenderWorld.MainCameraTag)?.GetComponent<GameDialogs>()?.Dia_TimesUp();
            isTimeOver = true;
        }
        if (timeTM != null && (m != shownMinutes || s != shownSeconds))
        {
            shownMinutes = m;
            shownSeconds = s;
            timeTM.Value = Format(m, s);
        }
    }

    /// <summary>The countdown text: "0", the minutes, ":", the seconds with a leading "0" up to 9.</summary>
    internal static string Format(int minutes, int seconds) =>
        minutes >= 0 && minutes < ShownMinutes && seconds > -60 && seconds < 60
            ? Texts[minutes * 119 + seconds + 59] ??= Compose(minutes, seconds)
            : Compose(minutes, seconds);

    static string Compose(int minutes, int seconds) => "0" + minutes + ":" + (seconds <= 9 ? "0" : "") + seconds;

    // each shown text is made once per process and reused, so counting down allocates nothing
    const int ShownMinutes = 60;
    static readonly string?[] Texts = new string?[ShownMinutes * 119];

    public void Pasue()
    {
        GetComponent<GameDialogs>()?.Dia_Paused(true);
        isGamePaused = true;
        buttonPaused?.SetActive(false);
        GameControls?.SetActive(false);
        Find("Main Camera")?.GetComponent<GameDialogs>()?.ClearUI();
        zoomSprite?.SetActive(false);
        Time.TimeScale = 0f;
    }

    public IEnumerator Delay(float t)
    {
        yield return new WaitSeconds(t);
        FindWithTag(RenderWorld.MainCameraTag)?.GetComponent<GameDialogs>()?.Dia_TimesUp();
    }

    internal static void ResetStatics()
    {
        isGamePaused = false;
        isTimeOver = false;
    }
}
