/*
 * Two independent checks drive the splash. Update counts frame time towards the exit to build
 * index 1, while OnGUI polls for a non-empty icon address, its sign that the configuration is in.
 * The first pass to see that address in scene 0 closes the static gate and picks a branch: without
 * the dialog the native-ad panel opens at once, otherwise it waits until either dialog button is
 * pressed. Neither branch stops or resets the timer.
 */
using Game.Ads;
using Platform.Core;
using Platform.Net;

namespace Game.Flow;

/// <summary>
/// The splash's loading panel: once the configuration has arrived it copies two switches into the settings store
/// (once per process), shows the new-version dialog or the native-ad loading panel and starts analytics; the splash
/// leaves for build index 1 after 41 s, or at once without internet.
/// </summary>
internal class ShowLoadingPanel : Behaviour
{
    public const float MaxSeconds = 41f;

    public Entity? DownloadNewGameDialog;
    public Entity? Loading_Panel_NativeAd;
    public Entity? Spinner;
    public float time;

    /// <summary>
    /// Being static, this outlives the panel: a splash loaded again in the same process skips the
    /// configuration block until ResetStatics clears the flag.
    /// </summary>
    public static bool adsAlreadyShown;

    protected override void Update()
    {
        if (time > MaxSeconds && Engine.Scenes.ActiveIndex == 0)
        {
            StopAllRoutines();
            Engine.Scenes.Load(1);
        }
        else
        {
            time += Time.DeltaTime;
        }
    }

    protected override void OnGUI()
    {
        if (Engine.InternetReachability == NetworkReachability.NotReachable && Engine.Scenes.ActiveIndex == 0)
            Engine.Scenes.Load(1);
        if (!string.IsNullOrEmpty(MiniADdIcon2_script.miniicon_url) && Engine.Scenes.ActiveIndex == 0 && !adsAlreadyShown)
        {
            adsAlreadyShown = true;
            var store = Engine.Settings;
            // Just the exact text "1" stores 1; null, "true" or " 1" stores 0, replacing a 1 kept
            // from an earlier run.
            store.SetInt(Progress.EnableDelayForbuttonsOnDialogs, AdIDs.EnableDelayForbuttonsOnDialogs == "1" ? 1 : 0);
            store.SetInt(Progress.EnableDelayForLevelSelectionLoadingPanel, AdIDs.EnableDelayForLevelSelectionLoadingPanel == "1" ? 1 : 0);
            if (AdIDs.ShowNewVersionDialog == "1")
            {
                DownloadNewGameDialog?.SetActive(true);
            }
            else
            {
                DownloadNewGameDialog?.SetActive(false);
                ShowNativeAdPanel();
            }
            Spinner?.SetActive(false);
            Engine.Analytics.Start(AdIDs.FlurryID ?? "");
            Engine.Analytics.LogEvent("Game started");
        }
    }

    void ShowNativeAdPanel()
    {
        if (Loading_Panel_NativeAd == null) return;
        Loading_Panel_NativeAd.SetActive(true);
        // The ring is optional: a panel without that component still shows.
        var ring = Loading_Panel_NativeAd.GetComponent<Healthbar_NativeAd>();
        if (ring != null) ring.Enabled = true;
    }

    public void OpenNewGameStoreLink()
    {
        ShowNativeAdPanel();
        Engine.OpenUrl(MiniADdIcon2_script.miniicon_url ?? "");
        DownloadNewGameDialog?.SetActive(false);
    }

    public void CanceledNewGameStoreLink()
    {
        ShowNativeAdPanel();
        DownloadNewGameDialog?.SetActive(false);
        if (AdIDs.ForceDownloadNewGameOnCancelButtonClick == "1") Engine.OpenUrl(MiniADdIcon2_script.miniicon_url ?? "");
    }

    internal static void ResetStatics() => adsAlreadyShown = false;
}
