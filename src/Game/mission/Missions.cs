/*
 * Picks a mission text by the scene's mission index and types it into a label through a chain of
 * short routines: each one waits, clicks, adds one character and starts its successor. Begin is
 * the way into the chain and stops one that is still running. The chain ends through
 * isMissionTyping, which TypeStep sets once the index l has reached the end of the text.
 */
using System.Collections;
using Platform.Audio;
using Platform.Core;
using Platform.UI;

namespace Game.Mission;

/// <summary>Types the jet mission's text into a label, one character per interval with a click each.</summary>
internal sealed class Missions : Behaviour
{
    public string mission1 = "";
    public string mission2 = "";
    /// <summary>Characters typed so far; never reset, so a second text goes on where the first stopped.</summary>
    public int l;
    public Text? missionTextMesh;
    public AudioSource? audioSource;
    public AudioClip? clip;
    /// <summary>
    /// True once the text has been typed out, not while typing goes on; Typing quits when it sees
    /// it.
    /// </summary>
    public bool isMissionTyping;

    static string? TextFor(int buildIndex) => buildIndex switch
    {
        3 => "Destroy and eliminate 2 enemy tanks and 2 enemy helicopters.",
        4 => "Destroy and eliminate 2 enemy towers and 3 enemy tanks.",
        5 => "Destroy and eliminate 3 enemy towers and 2 enemy trucks parked in the enemy base.",
        6 => "Destroy and eliminate 4 warships in the sea.",
        7 => "Destroy and eliminate 3 enemy towers, 2 enemy trucks, 2 enemy tanks in the enemy base.",
        8 => "Destroy and eliminate 3 enemy towers, 3 enemy tanks and 3 riflemen.",
        9 => "Destroy and eliminate 3 enemy towers and 4 enemy jets.",
        10 => "Destroy and eliminate 6 warships and 5 riflemen.",
        11 => "Destroy and eliminate 3 warships, 3 helicopters, 4 tanks and 5 riflemen.",
        12 => "Destroy and eliminate 2 warships, 3 helicopters, 2 jets, 5 tanks, 3 trucks and 6 riflemen.",
        _ => null,
    };

    protected override void Start()
    {
        string? text = TextFor(Game.Scenes.BuildList.MissionsIndex(Engine));
        if (text == null) return;
        mission1 = text;
        StartMissionMessage(0.1f, text);
    }

    /// <summary>
    /// The characters typed are read from mission1, not from str, so mission1 must be set first, as
    /// Start does.
    /// </summary>
    public void StartMissionMessage(float showtime, string str) => Begin(showtime, str, second: false);

    public void StartMissionMessage() => Begin(0.1f, mission2, second: true);

    void Begin(float showtime, string str, bool second)
    {
        // Two chains at once would both advance l and type at double pace.
        StopAllRoutines();
        missionTextMesh?.Entity.SetActive(true);
        // A finished run leaves this true, which would end the new chain before its first
        // character.
        isMissionTyping = false;
        StartRoutine(Typing(showtime, str, second));
    }

    IEnumerator Typing(float showtime, string str, bool second)
    {
        if (isMissionTyping) yield break;
        yield return new WaitSeconds(showtime);
        audioSource?.PlayOneShot(clip);
        if (second) missionTwo(); else missionOne();
        StartRoutine(Typing(showtime, str, second));
    }

    void missionOne() => TypeStep(mission1);

    void missionTwo() => TypeStep(mission2);

    void TypeStep(string text)
    {
        text ??= "";
        // The click comes before this check, so the 44 characters for index 6 take 45 steps, at
        // least 4.5 s at 0.1 s each.
        if (l >= text.Length)
        {
            isMissionTyping = true;
            Invoke(nameof(DeActiveUIlable), 2f);
            return;
        }
        if (missionTextMesh != null) missionTextMesh.Value += text[l];
        l++;
    }

    public void DeActiveUIlable() { }
}
