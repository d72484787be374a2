/*
 * Builds the course menu: a backdrop, a title, a centred row of four cards, a back button and a
 * loading panel. BuildAll takes the wording and colour of a card from Cards and its click handler
 * from a parallel array, and Card assembles the panels. The finished cards go to
 * HorselevelSelection in course order, locked and with their buttons off, so that component has to
 * open them before they can be used.
 */
using Game.Flow;
using Game.Scenes.UI;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Scenes.Bikes;

/// <summary>The course screen "HorselevelSelection": three bike courses and the second lift level, open as far as
/// "Horse1" says.</summary>
public sealed class HorselevelSelectionScene : SceneBuilder
{
    /// <summary>
    /// The position in this table is the course number less one: entry i is paired with actions[i]
    /// and becomes "Course" i + 1, so reordering rows without the actions would start the wrong
    /// course.
    /// </summary>
    static readonly (string Heading, string Text, Color Color)[] Cards =
    {
        ("DIRT TRACK", "jumps and a wide bend", MenuLook.Green),
        ("HILL CLIMB", "two hills, one valley road", MenuLook.Blue),
        ("CITY LOOP", "once round the block", Color.FromHex(0xE08A2E)),
        ("LIFT LEVEL", "load the cars: level 2", MenuLook.Red),
    };

    public override void Build(Engine engine) => engine.Build(() => BuildAll(engine));

    static void BuildAll(Engine engine)
    {
        MenuScreen.MainCamera(engine, MenuLook.SkyTop);
        var screen = engine.CreateEntity("HorselevelSelection");
        var clip = MenuScreen.Sound(screen);
        var sel = screen.AddComponent<HorselevelSelection>();
        sel.buttonSound = clip;

        var canvas = UiBuild.Canvas(engine).Entity;
        MenuLook.Backdrop(canvas);
        MenuLook.Title(canvas, "SELECT A COURSE");
        var lockIcon = MenuTextures.Lock();
        var actions = new Action[] { sel.OnBtnLevel1, sel.OnBtnLevel2, sel.OnBtnLevel3, sel.OnBtnLevel4 };
        var cards = new Entity[4];
        const float w = 250f, h = 330f, gap = 34f;
        // Centres the row on the 1280 wide layout: 4 * 250 + 3 * 34 = 1102, which leaves 89 on
        // either side.
        float x0 = (1280f - (4 * w + 3 * gap)) / 2f;
        // one holder for the row (the cards' edges reach 8 below them), so a wide window keeps it together in the middle
        var row = UiBuild.Element(canvas, "Cards", new UiRect(x0, 200, 4 * w + 3 * gap, h + 8));
        for (int i = 0; i < 4; i++)
        {
            var (heading, text, color) = Cards[i];
            // Positions are relative to the row, so the cards start at 0, 284, 568 and 852, and
            // the last ends at 1102, the row's full width.
            cards[i] = Card(row, "Course" + (i + 1), new UiRect(i * (w + gap), 0, w, h), heading, text, color, actions[i], lockIcon);
        }
        sel.levelsContent = cards;
        MenuLook.BackButton(canvas, sel.OnBtnBack);
        sel.loading = MenuLook.LoadingPanel(canvas, out _, "LOADING...");
    }

    /// <summary>A course card: child 0 the lock cover (a shade and a lock badge, hidden when the course opens), then
    /// the heading, the play sign and the line under them. Its button starts switched off.</summary>
    static Entity Card(Entity parent, string name, UiRect r, string heading, string text, Color color, Action onClick, Texture2D lockIcon)
    {
        // Created before the face and 8 lower, so the face covers all but a darker strip along the
        // bottom.
        UiBuild.Panel(parent, name + "Edge", new UiRect(r.X, r.Y + 8, r.Width, r.Height), MenuLook.Darker(color, 0.5f), 30f).RaycastTarget = false;
        var face = UiBuild.Panel(parent, name, r, color, 30f);
        // This has to stay the first child added to the face, because the lock cover is expected
        // at child index 0.
        var cover = UiBuild.Panel(face.Entity, "Lock", new UiRect(0, 0, r.Width, r.Height), new Color(0.05f, 0.07f, 0.12f, 0.62f), 30f);
        cover.RaycastTarget = false;
        // The corner radius is half of the 88 side, which makes the badge a circle; the play disc
        // does the same with 72 and 36.
        var badge = UiBuild.Panel(cover.Entity, "Badge", new UiRect(r.Width * 0.5f - 44, 84, 88, 88), MenuLook.Darker(color, 0.35f), 44f);
        badge.RaycastTarget = false;
        var icon = UiBuild.Panel(badge.Entity, "Icon", new UiRect(18, 16, 52, 52), Color.White, 0f);
        icon.Texture = lockIcon;
        icon.RaycastTarget = false;
        var head = UiBuild.Label(face.Entity, "Heading", new UiRect(0, 26, r.Width, 44), heading, MenuLook.HeadingSize, TextAnchor.MiddleCenter,
            bold: true);
        head.ShadowColor = MenuLook.TextShadow;
        var play = UiBuild.Panel(face.Entity, "PlayDisc", new UiRect(r.Width * 0.5f - 36, 176, 72, 72), new Color(1f, 1f, 1f, 0.22f), 36f);
        play.RaycastTarget = false;
        UiBuild.Label(play.Entity, "Arrow", new UiRect(5, 0, 72, 72), "▶", 32, TextAnchor.MiddleCenter, bold: true);
        UiBuild.Label(face.Entity, "Text", new UiRect(10, r.Height - 80, r.Width - 20, 50), text, MenuLook.SmallSize, TextAnchor.MiddleCenter,
            new Color(1f, 1f, 1f, 0.9f), bold: true);
        var b = face.Entity.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        // The click handler is already attached, so unlocking a card takes no more than enabling
        // the button and hiding child 0.
        b.Enabled = false;
        return face.Entity;
    }
}
