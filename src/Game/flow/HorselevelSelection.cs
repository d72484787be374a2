/*
 * Start brings the stored open count into range and keeps it in levelOpen, from which Update
 * unlocks that many entries of levelsContent. The button handlers go through Open, which checks
 * that the scene is in the build before loading it. Both ways back load build index 1.
 */
using Platform.Audio;
using Platform.Core;
using Platform.UI;

namespace Game.Flow;

/// <summary>The bike course screen: "Horse1" courses open; three bike courses and the second lift level.</summary>
internal sealed class HorselevelSelection : Behaviour
{
    public const string OpenKey = "Horse1";

    public Entity? loading;
    public AudioClip? buttonSound;
    public int levelOpen;
    public Entity[] levelsContent = [];

    protected override void Start()
    {
        var store = Engine.Settings;
        int v = store.GetInt(OpenKey);
        // Keeps the stored count within 1 to 4: 0 becomes 1, 7 becomes 4, and 2 is left alone.
        if (v <= 0) store.SetInt(OpenKey, 1);
        else if (v > 3) store.SetInt(OpenKey, 4);
        levelOpen = store.GetInt(OpenKey);
        Log.Info($"HorselevelSelection: {OpenKey} = {levelOpen}");
    }

    protected override void Update()
    {
        // Repeated every frame and bounded by both counts, so a short list is fine. Child 0 of an
        // open entry is hidden.
        for (int i = 0; i < levelOpen && i < levelsContent.Length; i++)
        {
            var entry = levelsContent[i];
            if (entry == null) continue;
            var button = entry.GetComponent<Button>();
            if (button != null) button.Enabled = true;
            if (entry.Transform.ChildCount > 0) entry.Transform.GetChild(0).Entity.SetActive(false);
        }
        if (MenuSound.BackReleased(Engine))
        {
            MenuSound.Play(this, buttonSound);
            // The back key clicks on every platform but leaves the screen only on Android.
            if (MenuSound.IsAndroid(Engine)) Engine.Scenes.Load(1);
        }
    }

    public void OnBtnLevel1() => Open(SceneNames.Horse1);
    public void OnBtnLevel2() => Open(SceneNames.Horse2);
    public void OnBtnLevel3() => Open(SceneNames.Horse3);
    public void OnBtnLevel4() => Open(SceneNames.LiftLevel2);

    void Open(string scene)
    {
        MenuSound.Play(this, buttonSound);
        // Checked before the loading panel appears, so a missing scene does not leave the panel
        // covering the screen.
        if (Engine.Scenes.IndexOf(scene) < 0) { Log.Warning($"HorselevelSelection: no scene {scene} in this build"); return; }
        loading?.SetActive(true);
        Engine.Scenes.Load(scene);
    }

    public void OnBtnBack()
    {
        MenuSound.Play(this, buttonSound);
        Engine.Scenes.Load(1);
    }
}
