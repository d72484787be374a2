/*
 * Builds the two menu screens that lead to a lift level. Each Build creates the camera, a
 * selection component, the canvas and the tiles, then hands the tiles and panels to that
 * component. The chosen mission passes from the first screen to the second through the static
 * VorMissionSelection.MissionSelect, which sets the second screen's title and tile numbers. The
 * two city buttons leave this path and load a city screen directly. Click handlers run only after
 * Build has returned, so they can use a selection component whose fields are filled in last.
 */
using Game.Flow;
using Game.Lift;
using Game.Scenes.UI;
using Platform.Core;
using Platform.UI;

namespace Game.Scenes.Lift;

/// <summary>The lift mission screen: two mission tiles, open as far as "MissionOpen" says; a tile records the mission
/// and opens the lift level screen. Back (button or Esc) returns to the main menu.</summary>
internal sealed class LiftMissionsScene : SceneBuilder
{
    public override void Build(Engine engine)
    {
        MenuScreen.MainCamera(engine, MenuLook.SkyTop);
        var screen = engine.CreateEntity(nameof(VorMissionSelection));
        var sel = screen.AddComponent<VorMissionSelection>();
        sel.buttonSound = MenuScreen.Sound(screen);
        screen.AddComponent<BackKeyToMenu>();

        var canvas = UiBuild.Canvas(engine).Entity;
        var bg = MenuLook.Backdrop(canvas);
        MenuLook.Title(bg, "LIFT GAME");
        UiBuild.Label(bg, "Subtitle", new UiRect(0, 150, 1280, 40), "SELECT A MISSION", MenuLook.SmallSize + 4, TextAnchor.MiddleCenter,
            MenuLook.Gold, bold: true);
        var scroll = UiBuild.Element(canvas, "scroll", new UiRect(0, 0, 1280, 720));
        var lockIcon = MenuTextures.Lock();
        var tiles = new Entity[2];
        for (int m = 1; m <= 2; m++)
        {
            // A copy for each pass: the click handler captures the variable, and a for loop has a
            // single m, which would read 3 in both handlers by the time of a click.
            int mission = m;
            var tile = MenuLook.LevelTile(scroll, "Mission" + m, new UiRect(m == 1 ? 390 : 700, 250, 190, 190), m, () =>
            {
                // The mission has to be recorded before the load, because the level screen reads
                // it while it is being built.
                sel.ChangeScene(mission);
                engine.Scenes.Load(LiftRoles.LiftLevels);
            }, lockIcon);
            Caption(tile, "MISSION");
            UiBuild.Label(scroll, "Levels" + m, new UiRect(m == 1 ? 390 : 700, 452, 190, 36), m == 1 ? "LEVELS 1 – 10" : "LEVELS 6 – 15",
                MenuLook.SmallSize, TextAnchor.MiddleCenter, MenuLook.Gold, bold: true);
            tiles[m - 1] = tile.Entity;
        }
        // Mission m sits at index m - 1, so the order of this array must follow the mission
        // numbers.
        sel.levelsContent = tiles;
        // the two city screens, each with jobs of its own
        MenuLook.BigButton(scroll, "City2", new UiRect(370, 520, 260, 70), "THE CITY 2", () => OpenCity(engine, sel, CityJobs.CityTwoScreen),
            MenuLook.Blue, MenuLook.ButtonSize - 4);
        MenuLook.BigButton(scroll, "City3", new UiRect(650, 520, 260, 70), "THE CITY 3", () => OpenCity(engine, sel, CityJobs.CityThreeScreen),
            MenuLook.Blue, MenuLook.ButtonSize - 4);
        UiBuild.Label(canvas, "Hint", new UiRect(0, 620, 1280, 36), "Click a mission.  Esc: back to the menu", MenuLook.SmallSize,
            TextAnchor.MiddleCenter, new Platform.Rendering.Color(1f, 1f, 1f, 0.7f));

        var btns = UiBuild.Element(canvas, "btns", new UiRect(0, 0, 1280, 720));
        MenuLook.BackButton(btns, sel.OnBtnBack);
        sel.loading = MenuLook.LoadingPanel(canvas, out _);
        sel.bg = bg;
        sel.scroll = scroll;
        sel.btns = btns;
    }

    /// <summary>
    /// Plays the click sound through the mission screen's component and loads the screen by name.
    /// It does not call ChangeScene, so the mission tiles' choice plays no part here.
    /// </summary>
    static void OpenCity(Engine engine, VorMissionSelection sel, string screen)
    {
        MenuSound.Play(sel, sel.buttonSound);
        engine.Scenes.Load(screen);
    }

    /// <summary>
    /// Replaces the text of a tile's "Caption" child; a tile without that child, or without a Text
    /// on it, is left as it is.
    /// </summary>
    internal static void Caption(Button tile, string text)
    {
        var t = tile.Transform.Find("Caption")?.Entity.GetComponent<Text>();
        if (t != null) t.Value = text;
    }
}

/// <summary>The lift level screen: ten level tiles of the chosen mission ("Level1" to "Level10"), numbered with the
/// lift level each loads. Back (button or Esc) returns to the lift mission screen.</summary>
internal sealed class LiftLevelsScene : SceneBuilder
{
    public override void Build(Engine engine)
    {
        MenuScreen.MainCamera(engine, MenuLook.SkyTop);
        var screen = engine.CreateEntity(nameof(VorLevelSelection));
        var sel = screen.AddComponent<VorLevelSelection>();
        sel.buttonSound = MenuScreen.Sound(screen);

        var canvas = UiBuild.Canvas(engine).Entity;
        var bg = MenuLook.Backdrop(canvas);
        // A mission of 0, as when none has been chosen yet, counts as mission 1; otherwise the
        // level numbers below would start at -4.
        int mission = Math.Max(1, VorMissionSelection.MissionSelect);
        MenuLook.Title(bg, "MISSION " + mission);
        UiBuild.Label(bg, "Subtitle", new UiRect(0, 150, 1280, 40), "SELECT A LIFT LEVEL", MenuLook.SmallSize + 4, TextAnchor.MiddleCenter,
            MenuLook.Gold, bold: true);
        var lockIcon = MenuTextures.Lock();
        var tiles = new Entity[10];
        const float size = 150f, gap = 30f;
        // Five tiles of 150 and four gaps of 30 make 870, so the grid starts at x = 205 and leaves
        // the same margin on the right.
        float x0 = (1280f - (5 * size + 4 * gap)) / 2f;
        // one holder for the grid, so a wide window keeps it together in the middle
        var grid = UiBuild.Element(canvas, "Tiles", new UiRect(x0, 210, 5 * size + 4 * gap, 2 * size + 40));
        for (int k = 0; k < 10; k++)
        {
            string name = "Level" + (k + 1);
            // Missions start five levels apart but show ten each, so they overlap: mission 1 gives
            // 1 to 10 and mission 2 gives 6 to 15. A third mission would run to 20, past the
            // fifteen entries of the level tables in LiftLevels.
            int level = k + 1 + 5 * (mission - 1);
            // Column is k % 5 and row k / 5: k = 7 lands at x = 360, y = 190. The tile shows the
            // lift level, but the handler passes the name, which is only the position on the
            // screen: in mission 2 "Level1" shows 6.
            var tile = MenuLook.LevelTile(grid, name, new UiRect((k % 5) * (size + gap), (k / 5) * (size + 40), size, size), level,
                () => sel.OnBtnLevel(name), lockIcon);
            tiles[k] = tile.Entity;
        }
        sel.levelsContent = tiles;
        UiBuild.Label(canvas, "Hint", new UiRect(0, 566, 1280, 32), "Click a level.  Esc: back to the missions", MenuLook.SmallSize,
            TextAnchor.MiddleCenter, new Platform.Rendering.Color(1f, 1f, 1f, 0.7f));
        MenuLook.BackButton(canvas, () => sel.SceneChange(engine.Scenes.IndexOf(LiftRoles.LiftMissions)));
        sel.loading = MenuLook.LoadingPanel(canvas, out _);
    }
}
