/*
 * Builds the chapter screen around one MissionOneSelection component, which is created first
 * because the card, back and alert handlers call its methods. The cards are made in a loop from
 * the Chapters table and a parallel list of click actions, then handed to the component as an
 * array. A toast strip with hints, an alert dialog and a loading panel follow, the last two given
 * to the component as well.
 */
using Game.Flow;
using Game.Scenes.UI;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Scenes;

/// <summary>The chapter screen "mission": four chapter cards, open as far as "Tank1" says.</summary>
internal sealed class MissionScene : SceneBuilder
{
    /// <summary>
    /// Texts and colours only: the level ranges are shown, not evaluated, so they must be kept in
    /// step with the chapter screens by hand.
    /// </summary>
    static readonly (string Heading, string Levels, Color Color)[] Chapters =
    {
        ("CHAPTER 1", "LEVELS 1 – 5", MenuLook.Blue),
        ("CHAPTER 2", "LEVELS 6 – 11", MenuLook.Green),
        ("CHAPTER 3", "LEVELS 12 – 16", Color.FromHex(0xE08A2E)),
        ("CHAPTER 4", "LEVELS 17 – 20", MenuLook.Red),
    };

    public override void Build(Engine engine)
    {
        MenuScreen.MainCamera(engine, MenuLook.SkyTop);
        var screen = engine.CreateEntity("MissionOneSelection");
        var clip = MenuScreen.Sound(screen);
        var sel = screen.AddComponent<MissionOneSelection>();
        sel.buttonSound = clip;

        var canvas = UiBuild.Canvas(engine).Entity;
        MenuLook.Backdrop(canvas);
        MenuLook.Title(canvas, "SELECT CHAPTER");
        var lockIcon = MenuTextures.Lock();

        // Matched to Chapters by index; both need four entries in the same order, or a card opens
        // the wrong chapter.
        var actions = new Action[] { sel.OnBtnLevel1, sel.OnBtnLevel2, sel.OnBtnLevel3, sel.OnBtnLevel4 };
        var cards = new Entity[4];
        // the cards stay one group in the middle of any window
        var row = UiBuild.Element(canvas, "Chapters", new UiRect(0, 0, 1280, 720));
        row.GetComponent<RectTransform>()!.Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1280, 720));
        const float w = 250f, h = 330f, gap = 34f;
        // Four cards and three gaps take 1102, which leaves 89 on either side.
        float x0 = (1280f - (4 * w + 3 * gap)) / 2f;
        for (int i = 0; i < 4; i++)
        {
            var (heading, levels, color) = Chapters[i];
            cards[i] = MenuLook.ChapterCard(row, "Chapter" + (i + 1), new UiRect(x0 + i * (w + gap), 200, w, h), heading, levels, color,
                actions[i], lockIcon).Entity;
        }
        sel.levelsContent = cards;
        MenuLook.BackButton(canvas, sel.OnBtnBack);
        var toast = MenuLook.ToastStrip(canvas, 574f);
        // Starts at the second card, since no chapter comes before the first.
        for (int i = 1; i < 4; i++)
            MenuLook.LockedHint(cards[i].GetComponent<Button>()!, toast, $"FINISH CHAPTER {i} TO OPEN CHAPTER {i + 1}", screen.GetComponent<Platform.Audio.AudioSource>());

        var alert = MenuLook.Dialog(canvas, "_AlertMessage", new UiRect(390, 230, 500, 260), "LOCKED");
        var card = alert.Transform.GetChild(1).Entity;
        UiBuild.Label(card, "Message", new UiRect(30, 90, 440, 70), "Finish the previous chapter to open this one.", MenuLook.SmallSize,
            TextAnchor.MiddleCenter);
        MenuLook.BigButton(card, "Ok", new UiRect(170, 176, 160, 60), "OK", () => sel.ShowAlertMessage(false), MenuLook.Green);
        alert.SetActive(false);
        sel._AlertMessage = alert;

        // This screen keeps no reference to the loading bar, only to the panel.
        var loading = MenuLook.LoadingPanel(canvas, out _);
        sel.loading = loading;
    }
}
