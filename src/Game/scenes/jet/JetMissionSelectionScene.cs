/*
 * Builds the menu where a jet mission is picked, with its tiles, back button and loading panel.
 * The JetMissionSelection component is the hub: tiles and back button call it, and it is handed
 * the tile entities, the backdrop and the loading panel as each is made. Tiles are numbered from
 * 1, matching the mission numbers.
 */
using Game.Cameras;
using Game.Flow;
using Game.JetMissions;
using Game.Scenes.UI;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Scenes.Jet;

/// <summary>The jet missions' selection screen "JetMissions": ten mission tiles in two rows, a back button, and the
/// loading panel with its spinner and bar.</summary>
internal sealed class JetMissionSelectionScene : SceneBuilder
{
    public override void Build(Engine engine)
    {
        MenuScreen.MainCamera(engine, MenuLook.SkyTop);
        var screen = engine.CreateEntity("JetMissionSelection");
        var clip = MenuScreen.Sound(screen);
        var canvas = UiBuild.Canvas(engine).Entity;
        var bg = MenuLook.Backdrop(canvas);
        MenuLook.Title(bg, "JET MISSIONS");
        UiBuild.Label(bg, "Subtitle", new UiRect(0, 150, 1280, 40), "SELECT A MISSION", MenuLook.SmallSize + 4, TextAnchor.MiddleCenter,
            MenuLook.Gold, bold: true);

        // built after the tiles' holder, so the tiles can call it
        var sel = screen.AddComponent<JetMissionSelection>();
        sel.buttonSound = clip;
        var lockIcon = MenuTextures.Lock();
        var tiles = new Entity[JetMissionCatalogue.Count];
        const float size = 160f, gap = 34f;
        // Five tiles and four gaps take 5 * 160 + 4 * 34 = 936, which leaves (1280 - 936) / 2 =
        // 172 on each side.
        float x0 = (1280f - (5 * size + 4 * gap)) / 2f;
        // one holder for the grid, so a wide window keeps it together in the middle
        var grid = UiBuild.Element(bg, "Tiles", new UiRect(x0, 215, 5 * size + 4 * gap, 2 * size + 44));
        for (int i = 0; i < tiles.Length; i++)
        {
            // The click handler captures n, which is new on each pass; capturing i would give
            // every tile the loop's final value. For i = 7, n is 8, in row 1 and column 2, at X =
            // 2 * 194 = 388 and Y = 204 inside the grid.
            int n = i + 1, row = i / 5, col = i % 5;
            var tile = MenuLook.LevelTile(grid, "Mission" + n, new UiRect(col * (size + gap), row * (size + 44), size, size), n,
                () => sel.Choose(n), lockIcon);
            var caption = tile.Transform.Find("Caption")?.Entity.GetComponent<Text>();
            if (caption != null) caption.Value = "MISSION";
            tiles[i] = tile.Entity;
        }
        sel.levelsContent = tiles;
        MenuLook.BackButton(bg, sel.OnBtnBack);
        sel.bg = bg;

        var loading = MenuLook.LoadingPanel(canvas, out var bar, "TAKING OFF...");
        var tip = loading.Transform.Find("Tip")?.Entity.GetComponent<Text>();
        if (tip != null) tip.Value = "Lock on with the nose, hold FIRE for rockets. Destroy every target before the time runs out.";
        bar.Value = 0f;
        loading.AddComponent<DemoSlider>().loading = bar.Entity;
        UiBuild.Panel(loading, "SpinnerTrack", new UiRect(610, 200, 60, 60), new Color(1f, 1f, 1f, 0.15f), 0f).Texture = Level.LevelLook.Ring();
        // Lies exactly over the faint track ring. Its radial fill is what lets SpinnerScript show
        // a partial ring.
        var ring = UiBuild.Panel(loading, "Spinner", new UiRect(610, 200, 60, 60), MenuLook.Gold, 0f);
        ring.Texture = Level.LevelLook.Ring();
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.RaycastTarget = false;
        var spinner = loading.AddComponent<SpinnerScript>();
        spinner.circularSilder = ring;
        spinner.time = 1f;
        sel.loading = loading;
    }
}
