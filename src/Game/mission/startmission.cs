/*
 * Shows a mission's briefing and starts its clock. The missionstart coroutine writes the text for
 * GlobalScripts.CurrLevelIndex and opens the panel; StartMission, the button's side, closes it,
 * enables the camera's timer and brings up the game UI. The mission coroutine is a second way to
 * the timer that leaves the panel alone.
 */
using System.Collections;
using Game.Level;
using Platform.Audio;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Mission;

/// <summary>The mission start of the lift game's scenes: the mission panel with the chosen level's text and its start
/// button.</summary>
#pragma warning disable CS8981 // the scene binds the class by this name
internal sealed class startmission : Behaviour
{
    public Entity? missionDialoge;
    public Text? statementtxt;
    public AudioClip? btnsound;

    static string? MissionText(int index) => index switch
    {
        0 => "Plant the bomb on tank",
        1 => "Park Two Cars on Truck",
        2 or 7 or 12 => "Follow Arrow, Drive Truck to Destination",
        3 or 4 => "Park Two Cars on Parking Destination",
        5 or 6 => "Park Two Jeep on Truck",
        8 or 9 => "Park Two Jeep on Parking Destination",
        10 or 11 => "Park Two Limo on Truck",
        13 or 14 => "Park Two Limo on Parking Destination",
        _ => null,
    };

    public void StartMission()
    {
        GetComponent<AudioSource>()?.PlayOneShot(btnsound);
        missionDialoge?.SetActive(false);
        var main = FindWithTag(RenderWorld.MainCameraTag);
        EnableTimer(main);
        main?.GetComponent<GameDialogs>()?.ShowUI();
        LevelControl.Of(Engine)?.Still();
        Log.Info("StartMission");
    }

    public IEnumerator missionstart()
    {
        // An index outside 0 to 14 gives null, and the label then keeps the text it had; the panel
        // still opens after the wait.
        string? text = MissionText(GlobalScripts.CurrLevelIndex);
        if (text != null && statementtxt != null) statementtxt.Value = text;
        yield return new WaitSeconds(2.5f);
        missionDialoge?.SetActive(true);
    }

    public IEnumerator mission()
    {
        // Gives up the current frame first, so the camera is looked up on a later one.
        yield return null;
        EnableTimer(FindWithTag(RenderWorld.MainCameraTag));
    }

    /// <summary>
    /// Does nothing when the camera or its TimeController is absent.
    /// </summary>
    static void EnableTimer(Entity? main)
    {
        var timer = main?.GetComponent<TimeController>();
        if (timer != null) timer.Enabled = true;
    }
}
#pragma warning restore CS8981
