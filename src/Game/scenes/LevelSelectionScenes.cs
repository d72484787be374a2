/*
 * Builds one chapter's level-selection screen from a chapter number, a first level and a level
 * count. The screen component is created before the UI because the tile and back-button handlers
 * call into it; its references to tiles, panels and loading bar are filled in as those are made.
 * Clicking a tile passes its level number, as text, to ChangeScene.
 */
using Game.Flow;
using Game.Scenes.UI;
using Platform.Core;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The four level-selection screens: a row of level tiles (level numbers in the button texts), a back button
/// and the loading panel with its bar.
/// </summary>
internal sealed class LevelSelectionScene<T> : SceneBuilder where T : LevelSelectionScreen<T>, new()
{
    /// <summary>
    /// Levels run from first to first + count - 1: first 6 with count 6 gives levels 6 to 11.
    /// </summary>
    readonly int chapter, first, count;

    public LevelSelectionScene(int chapter, int first, int count)
    {
        this.chapter = chapter;
        this.first = first;
        this.count = count;
    }

    public override void Build(Engine engine)
    {
        MenuScreen.MainCamera(engine, MenuLook.SkyTop);
        var screen = engine.CreateEntity(typeof(T).Name);
        var clip = MenuScreen.Sound(screen);
        var sel = screen.AddComponent<T>();
        sel.buttonSound = clip;

        var canvas = UiBuild.Canvas(engine).Entity;
        var bg = MenuLook.Backdrop(canvas);
        MenuLook.Title(bg, $"CHAPTER {chapter}");
        UiBuild.Label(bg, "Subtitle", new UiRect(0, 150, 1280, 40), "SELECT A LEVEL", MenuLook.SmallSize + 4, TextAnchor.MiddleCenter,
            MenuLook.Gold, bold: true);

        var scroll = UiBuild.Element(canvas, "scroll", new UiRect(0, 0, 1280, 720));
        // the tiles stay one group in the middle of any window
        scroll.GetComponent<RectTransform>()!.Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1280, 720));
        var lockIcon = MenuTextures.Lock();
        var tiles = new Entity[count];
        // one row of five or fewer, two rows of three for six
        int perRow = count == 6 ? 3 : count;
        float size = count == 6 ? 170f : 190f, gap = 36f;
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow, col = i % perRow;
            int inRow = Math.Min(perRow, count - row * perRow);
            // Centres the row: five tiles take 5 * 190 + 4 * 36 = 1094, so x0 is 93; three of 170
            // take 582, so x0 is 349.
            float x0 = (1280f - (inRow * size + (inRow - 1) * gap)) / 2f;
            float y = count == 6 ? 215f + row * (size + 40f) : 290f;
            // Declared inside the loop so that each click handler keeps its own level text.
            string level = (first + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
            tiles[i] = MenuLook.LevelTile(scroll, "Level" + level, new UiRect(x0 + col * (size + gap), y, size, size), first + i,
                () => sel.ChangeScene(level), lockIcon).Entity;
        }
        sel.levelsContent = tiles;
        var toast = MenuLook.ToastStrip(canvas, count == 6 ? 640f : 540f);
        // The first tile's hint names the previous chapter, the others the level before: with
        // first 6, i = 2 asks for level 7 to open level 8.
        for (int i = 0; i < count; i++)
            MenuLook.LockedHint(tiles[i].GetComponent<Button>()!, toast,
                i == 0 ? $"FINISH CHAPTER {chapter - 1} TO OPEN LEVEL {first}" : $"FINISH LEVEL {first + i - 1} TO OPEN LEVEL {first + i}",
                screen.GetComponent<Platform.Audio.AudioSource>());

        var btns = UiBuild.Element(canvas, "btns", new UiRect(0, 0, 1280, 720));
        MenuLook.BackButton(btns, sel.OnBtnBack);

        var loading = MenuLook.LoadingPanel(canvas, out var bar);
        sel.loading = loading;
        sel.bg = bg;
        sel.scroll = scroll;
        sel.btns = btns;
        sel.loadingSlider = bar;
    }
}
