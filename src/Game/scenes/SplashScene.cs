/*
 * Sets up the splash: ad host, camera, script entities and then the UI they drive.
 * ShowLoadingPanel and NativeAdScene are created before the canvas so that the dialog's buttons
 * can bind to the former's methods, and both receive their panels at the very end, when these
 * exist. The ad panel, promotion icon, new-version dialog and loading panel are all built
 * inactive, which leaves the title and the spinner as what shows first.
 */
using Game.Ads;
using Game.Flow;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The splash at build index 0: the ad configuration start-up, the start-up ad scene with its cross-promotion icon,
/// a background icon that fetches the new-version link, and the loading panel with the new-version dialog.
/// </summary>
internal sealed class SplashScene : SceneBuilder
{
    static readonly Color Backdrop = Color.FromHex(0x1E2A3A);

    public override void Build(Engine engine)
    {
        AdsHost.Attach(engine);

        var camera = SceneKit.MainCamera(engine);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.ClearColor = Backdrop;

        engine.CreateEntity("GameStartScript").AddComponent<GameStartScript>();
        var show = engine.CreateEntity("ShowLoadingPanel").AddComponent<ShowLoadingPanel>();
        var nativeAd = engine.CreateEntity("NativeAdScene").AddComponent<NativeAdScene>();
        // fetches the entry behind the new-version link and caches its frames; it shows nothing itself
        engine.CreateEntity("MiniAdBackend").AddComponent<MiniADdIcon2_script>();

        var canvas = UiBuild.Canvas(engine).Entity;
        UiBuild.Label(canvas, "Title", new UiRect(240, 250, 800, 120), "PATROL HAULER", 72, TextAnchor.MiddleCenter, bold: true);

        var spinner = UiBuild.Panel(canvas, "Spinner", new UiRect(600, 520, 80, 80), UiBuild.AccentColor, 40f);
        // A corner radius of half the size makes the panel a disc, and the radial fill leaves out
        // a quarter of it.
        spinner.Type = ImageType.Filled;
        spinner.FillMethod = FillMethod.Radial360;
        spinner.FillAmount = 0.75f;

        var adPanel = UiBuild.Element(canvas, "AdPanel", new UiRect(290, 110, 700, 500));
        adPanel.SetActive(false);

        var iconImage = UiBuild.Panel(canvas, "MiniAdIcon1", new UiRect(1080, 40, 160, 160), Color.White, 16f);
        // The icon entity carries its script, a button that calls it and the hide helper, so
        // switching off this one entity takes all of them off the screen.
        var icon = iconImage.Entity.AddComponent<MiniADdIcon_script>();
        iconImage.Entity.AddComponent<Button>().OnClick.AddListener(icon.OnMiniaddicon);
        var hide = iconImage.Entity.AddComponent<MiniAd_Hide>();
        // Sits in the icon's top right corner: 124 + 36 = 160, the icon's width. It is switched
        // off by its own call as well as the icon's, and the hide helper gets references to both.
        var close = UiBuild.Button(iconImage.Entity, "CloseButton", new UiRect(124, 0, 36, 36), "X", hide.HideMiniAd,
            Color.FromHex(0xB9473A), 20);
        close.Entity.SetActive(false);
        hide.closebtn = close.Entity;
        hide.miniAd = iconImage.Entity;
        iconImage.Entity.SetActive(false);

        var dialog = UiBuild.Panel(canvas, "DownloadNewGameDialog", new UiRect(340, 180, 600, 360)).Entity;
        UiBuild.Label(dialog, "Message", new UiRect(40, 40, 520, 160), "A new version of the game is available.", 32,
            TextAnchor.MiddleCenter);
        UiBuild.Button(dialog, "Download", new UiRect(60, 250, 220, 70), "Download", show.OpenNewGameStoreLink);
        UiBuild.Button(dialog, "Cancel", new UiRect(320, 250, 220, 70), "Cancel", show.CanceledNewGameStoreLink, UiBuild.ControlColor);
        dialog.SetActive(false);

        var loadingPanel = UiBuild.Panel(canvas, "Loading_Panel_NativeAd", new UiRect(290, 110, 700, 500)).Entity;
        UiBuild.Label(loadingPanel, "Loading", new UiRect(0, 60, 700, 80), "Loading...", 36, TextAnchor.MiddleCenter);
        var ringImage = UiBuild.Panel(loadingPanel, "Ring", new UiRect(290, 200, 120, 120), UiBuild.AccentColor, 60f);
        ringImage.Type = ImageType.Filled;
        ringImage.FillMethod = FillMethod.Radial360;
        ringImage.FillOrigin = FillOrigin.RadialTop;
        var ring = loadingPanel.AddComponent<Healthbar_NativeAd>();
        ring.circularSilder = ringImage;
        ring.time = 3f;
        // Disabled in addition to the panel being inactive, so showing the panel does not by
        // itself start the ring; the component has to be enabled too.
        ring.Enabled = false;
        loadingPanel.AddComponent<NativeAdClickHandler>();
        loadingPanel.SetActive(false);

        // Hands the finished UI to the scripts made at the top. A panel added to this scene must
        // be assigned here too if a script is to show or hide it.
        nativeAd.AdPanel = adPanel;
        nativeAd.MiniAdIcon1 = iconImage.Entity;
        show.DownloadNewGameDialog = dialog;
        show.Loading_Panel_NativeAd = loadingPanel;
        show.Spinner = spinner.Entity;
    }
}
