/*
 * Shows the player's settings and lets them be changed, with PlayerSettings and KeyBindings
 * holding the values. A handler writes the new value there and then calls Refresh, which reads
 * everything back, so the labels show what is stored and not what was clicked. The field waiting
 * joins the two halves of a rebind: Rebind marks a slot, and a later Update gives it the first
 * accepted key. Opening, closing or changing page drops that wait. Close also records the frame,
 * so the opener can tell that the back key was already used.
 */
using Game.Settings;
using Platform.Audio;
using Platform.Core;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;

namespace Game.Flow;

/// <summary>
/// The settings screen, opened from the main menu and the pause panel: sound, graphics, display, control hints, the
/// developer's test ads (the GENERAL page) and the key bindings with their conflicts and the gamepad's layout (the
/// CONTROLS page). Every change is stored at once and put into effect at once.
/// </summary>
internal sealed class SettingsMenu : Behaviour
{
    /// <summary>
    /// Indexed by the numeric value of WindowMode, so the order and length must match that enum;
    /// NextWindowMode also wraps by this length.
    /// </summary>
    static readonly string[] WindowModes = { "WINDOWED", "BORDERLESS", "FULLSCREEN" };
    /// <summary>
    /// The keys a slot may be given, gathered once. Distinct is needed because Enum.GetValues
    /// repeats a value that has more than one name.
    /// </summary>
    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => !KeyBindings.Reserved(k)).Distinct().ToArray();
    /// <summary>
    /// The 101 labels "0%" to "100%" are built once, so a Refresh during a slider drag creates no
    /// percent strings.
    /// </summary>
    static readonly string[] Percent = Enumerable.Range(0, 101).Select(p => p + "%").ToArray();
    static readonly Color KeyColour = Color.FromHex(0x3A4A63), ConflictColour = Color.FromHex(0xE5484D), WaitColour = Color.FromHex(0xFFC83D);

    public Entity? panel;
    public Entity? generalPage, controlsPage;
    public Slider? master, music, effects;
    public Text? masterValue, musicValue, effectsValue;
    public Text? quality, windowMode, windowSize, frameCap, vsync, hints, testAds;
    public Button? generalTab, controlsTab;
    /// <summary>One button a key slot, in <see cref="KeyBindings.Slots"/> order.</summary>
    public Button[] keyButtons = Array.Empty<Button>();
    public Text? conflictNote;
    public AudioSource? source;
    public AudioClip? clickSound;
    /// <summary>Runs when the screen closes (the opener shows itself again).</summary>
    public Action? closed;

    int waiting = -1, closedFrame = -1;

    public bool IsOpen => panel != null && panel.ActiveSelf;
    /// <summary>Open, or closed in this frame: the back key of this frame was the screen's.</summary>
    public bool HoldsBackKey => IsOpen || closedFrame == Time.FrameCount;
    /// <summary>The slot waiting for a key, or -1.</summary>
    public int Waiting => waiting;

    public void Open()
    {
        Click();
        panel?.SetActive(true);
        ShowPage(false);
        Refresh();
    }

    public void Close()
    {
        Click();
        // A wait left over here would take the first key pressed after the screen opens again.
        waiting = -1;
        panel?.SetActive(false);
        // MainMenuScene checks HoldsBackKey in its own Update. Without this mark, the press that
        // closes the screen could also count there as a back press if that Update ran later in the
        // same frame.
        closedFrame = Time.FrameCount;
        // Called last, so the opener finds the panel hidden and IsOpen false.
        closed?.Invoke();
    }

    public void ShowGeneral() { Click(); ShowPage(false); }
    public void ShowControls() { Click(); ShowPage(true); }

    void ShowPage(bool controls)
    {
        // Ends a pending rebind, so a key pressed on the other page is not taken as a binding.
        waiting = -1;
        generalPage?.SetActive(!controls);
        controlsPage?.SetActive(controls);
        Tint(generalTab, controls ? KeyColour : Color.FromHex(0x2F80ED));
        Tint(controlsTab, controls ? Color.FromHex(0x2F80ED) : KeyColour);
        Refresh();
    }

    void Click() => source?.PlayOneShot(clickSound);

    // ---- the general page ----

    public void MasterChanged(float v) { PlayerSettings.SetVolume(Engine, PlayerSettings.MasterVolumeKey, v); Refresh(); }
    public void MusicChanged(float v) { PlayerSettings.SetVolume(Engine, PlayerSettings.MusicVolumeKey, v); Refresh(); }
    public void EffectsChanged(float v) { PlayerSettings.SetVolume(Engine, PlayerSettings.EffectsVolumeKey, v); Refresh(); }

    public void NextQuality()
    {
        Click();
        PlayerSettings.SetQuality(Engine, (PlayerSettings.Quality(Engine) + 1) % PlayerSettings.QualityNames.Length);
        Refresh();
    }

    public void NextWindowMode()
    {
        Click();
        // Steps through the modes and wraps: with three names, value 2 gives (2 + 1) % 3 = 0.
        PlayerSettings.SetWindowMode(Engine, (WindowMode)(((int)PlayerSettings.Display(Engine).Mode + 1) % WindowModes.Length));
        Refresh();
    }

    /// <summary>
    /// The window size last written by Refresh; Update compares it with the current one to notice a
    /// resize.
    /// </summary>
    int shownWidth, shownHeight;

    public void NextWindowSize()
    {
        Click();
        PlayerSettings.NextWindowSize(Engine);
        Refresh();
    }

    public void NextFrameCap()
    {
        Click();
        var caps = PlayerSettings.FrameCaps;
        // A stored cap missing from the list gives -1, and (-1 + 1) picks the first entry, so the
        // button still works.
        int i = Array.IndexOf(caps, PlayerSettings.Display(Engine).FrameCap);
        PlayerSettings.SetFrameCap(Engine, caps[(i + 1) % caps.Length]);
        Refresh();
    }

    public void ToggleVsync() { Click(); PlayerSettings.SetVsync(Engine, !PlayerSettings.Display(Engine).Vsync); Refresh(); }
    public void ToggleHints() { Click(); PlayerSettings.SetControlHints(Engine, !PlayerSettings.ControlHints(Engine)); Refresh(); }
    public void ToggleTestAds() { Click(); PlayerSettings.SetTestAds(Engine, !PlayerSettings.TestAds(Engine)); Refresh(); }

    // ---- the controls page ----

    public void Rebind(int slot)
    {
        Click();
        // A second click on the waiting slot cancels it; a click on another slot moves the wait
        // there.
        waiting = waiting == slot ? -1 : slot;
        Refresh();
    }

    public void ResetKeys()
    {
        Click();
        waiting = -1;
        KeyBindings.ResetAll(Engine);
        Refresh();
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        // the window dragged to another size while the screen is open
        var d = PlayerSettings.Display(Engine);
        if (d.Width != shownWidth || d.Height != shownHeight) Refresh();
        // The back key closes the screen only when no slot is waiting. During a wait the code
        // below runs instead, so Escape cancels the wait and leaves the screen open.
        if (waiting < 0)
        {
            if (Input.GetKeyDown(Key.Back)) Close();
            return;
        }
        // Escape gives up the wait; any other key not kept for itself is the new binding
        if (Input.GetKeyDown(Key.Escape))
        {
            waiting = -1;
            Refresh();
            return;
        }
        foreach (var k in AllKeys)
        {
            // The first pressed key in AllKeys order wins, one per frame. A reserved key is not in
            // the list, so pressing it leaves the slot waiting.
            if (!Input.GetKeyDown(k)) continue;
            // A key already used by another slot is accepted too; Refresh then marks the conflict.
            KeyBindings.Set(Engine, KeyBindings.Slots[waiting].Id, k);
            waiting = -1;
            Click();
            Refresh();
            return;
        }
    }

    /// <summary>Writes every shown value from the store.</summary>
    public void Refresh()
    {
        var e = Engine;
        SetSlider(master, masterValue, PlayerSettings.MasterVolume(e));
        SetSlider(music, musicValue, PlayerSettings.MusicVolume(e));
        SetSlider(effects, effectsValue, PlayerSettings.EffectsVolume(e));
        var d = PlayerSettings.Display(e);
        SetText(quality, PlayerSettings.QualityNames[PlayerSettings.Quality(e)]);
        SetText(windowMode, WindowModes[(int)d.Mode]);
        SetText(windowSize, $"{d.Width} x {d.Height}");
        (shownWidth, shownHeight) = (d.Width, d.Height);
        SetText(frameCap, d.FrameCap == 0 ? "NO CAP" : d.FrameCap + " FPS");
        SetText(vsync, d.Vsync ? "ON" : "OFF");
        SetText(hints, PlayerSettings.ControlHints(e) ? "SHOWN" : "HIDDEN");
        SetText(testAds, PlayerSettings.TestAds(e) ? "ON" : "OFF");

        bool anyConflict = false;
        // Button i stands for slot i, so the two arrays must keep the same order; the shorter one
        // ends the loop.
        for (int i = 0; i < keyButtons.Length && i < KeyBindings.Slots.Length; i++)
        {
            bool conflict = KeyBindings.Conflicts(e, i);
            anyConflict |= conflict;
            var b = keyButtons[i];
            SetText(b.Entity.GetComponentInChildren<Text>(), i == waiting ? "PRESS A KEY" : KeyName(KeyBindings.Get(e, KeyBindings.Slots[i].Id)));
            // The waiting colour comes before the conflict colour, so the slot being changed
            // stands out even when its old key clashes.
            Tint(b, i == waiting ? WaitColour : conflict ? ConflictColour : KeyColour);
        }
        conflictNote?.Entity.SetActive(anyConflict);
    }

    static string KeyName(Key k) => Platform.Packages.Touch.TouchLayout.KeyName(k).ToUpperInvariant();

    static void SetSlider(Slider? s, Text? label, float v)
    {
        // Setting the value without notifying keeps Refresh from calling the change handlers,
        // which would store the value and call Refresh again.
        s?.SetValueWithoutNotify(v);
        // The clamp keeps the index within the 101 labels; 0.456 gives 45.6, which rounds to 46
        // and shows "46%".
        SetText(label, Percent[(int)MathF.Round(Math.Clamp(v, 0f, 1f) * 100f)]);
    }

    static void SetText(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }

    static void Tint(Button? b, Color c)
    {
        // A missing button or one without an Image on its own entity is left as it is.
        var img = b?.Entity.GetComponent<Image>();
        if (img != null) img.Color = c;
    }
}
