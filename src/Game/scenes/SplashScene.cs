using System.Numerics;
using Game.Ads;
using Game.Flow;
using Platform.Core;
using Platform.Rendering;

namespace Game.Scenes;

/// <summary>
/// The splash at build index 0: the ad configuration start-up, the start-up ad scene with its cross-promotion icon,
/// a background icon that fetches the new-version link, and the loading panel with the new-version dialog.
/// </summary>
public sealed class SplashScene : SceneBuilder
{
    static readonly Color Backdrop = Color.FromHex(0x1E2A3A);
    static readonly Color Panel = Color.FromHex(0x2E4057);
    static readonly Color Accent = Color.FromHex(0xE8B23C);

    public override void Build(Engine engine)
    {
        AdsHost.Attach(engine);

        var cam = engine.CreateEntity("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.ClearColor = Backdrop;

        engine.CreateEntity("GameStartScript").AddComponent<GameStartScript>();

        var adPanel = engine.CreateEntity("AdPanel");
        adPanel.SetActive(false);

        var icon = Quad(engine, "MiniAdIcon1", new Vector3(2.4f, 1.2f, 6f), 1.2f, Color.White);
        icon.AddComponent<MiniADdIcon_script>();
        var close = Quad(engine, "CloseButton", new Vector3(0.45f, 0.45f, -0.01f), 0.25f, Accent, icon.Transform);
        close.SetActive(false);
        var hide = icon.AddComponent<MiniAd_Hide>();
        hide.closebtn = close;
        hide.miniAd = icon;
        icon.SetActive(false);

        var nativeAd = engine.CreateEntity("NativeAdScene").AddComponent<NativeAdScene>();
        nativeAd.AdPanel = adPanel;
        nativeAd.MiniAdIcon1 = icon;

        // fetches the entry behind the new-version link and caches its frames; it shows nothing itself
        engine.CreateEntity("MiniAdBackend").AddComponent<MiniADdIcon2_script>();

        var dialog = Quad(engine, "DownloadNewGameDialog", new Vector3(0f, 0f, 6f), 3f, Panel);
        Quad(engine, "Download", new Vector3(-0.22f, -0.3f, -0.01f), 0.3f, Accent, dialog.Transform);
        Quad(engine, "Cancel", new Vector3(0.22f, -0.3f, -0.01f), 0.3f, Color.FromHex(0x8A8F98), dialog.Transform);
        dialog.SetActive(false);

        var loadingPanel = Quad(engine, "Loading_Panel_NativeAd", new Vector3(0f, 0f, 6.5f), 4f, Panel);
        var ringEntity = engine.CreateEntity("Ring", loadingPanel.Transform);
        var ring = loadingPanel.AddComponent<Healthbar_NativeAd>();
        ring.circularSilder = ringEntity.AddComponent<RadialFill>();
        ring.time = 3f;
        ring.Enabled = false;
        loadingPanel.AddComponent<NativeAdClickHandler>();
        loadingPanel.SetActive(false);

        var spinner = Quad(engine, "Spinner", new Vector3(0f, -1.5f, 6f), 0.4f, Accent);

        var show = engine.CreateEntity("ShowLoadingPanel").AddComponent<ShowLoadingPanel>();
        show.DownloadNewGameDialog = dialog;
        show.Loading_Panel_NativeAd = loadingPanel;
        show.Spinner = spinner;
    }

    static Entity Quad(Engine engine, string name, Vector3 localPosition, float size, Color color, Transform? parent = null)
    {
        var e = engine.CreateEntity(name, parent);
        e.Transform.LocalPosition = localPosition;
        e.Transform.LocalScale = new Vector3(size, size, 1f);
        e.AddComponent<MeshRenderer>().Set(PrimitiveType.Quad, new Material(color, name) { Shader = "Unlit/Color" });
        return e;
    }
}
