/*
 * Builds the plane selection screen and keeps its caption in step with the plane on show.
 * BuildInside sets up the hangar, then makes one hidden stand per design and hands the stands to
 * HorseSelection1 as GOList, whose methods the buttons call. Turntable rotates a stand a little
 * each frame. PlaneCard polls the selection's _currentID and rewrites the text when it changes.
 * The stands and the card's designs come from the same array, so one index must mean the same
 * plane in both.
 */
using System.Numerics;
using Game.Flow;
using Game.Scenes.UI;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;
using Engine = Platform.Core.Engine;

namespace Game.Scenes.Flying;

/// <summary>
/// The plane selection screen ("PlaneSelection"): a hangar floor with one plane shown at a time, turning slowly,
/// its name and numbers, previous and next buttons (also the arrow keys), the play button, the lock over planes not
/// yet open and the back button to the main menu.
/// </summary>
internal sealed class PlaneSelectionScene : SceneBuilder
{
    public const string Name = "PlaneSelection";

    public override void Build(Engine engine) => engine.Build(() => BuildInside(engine));

    static void BuildInside(Engine engine)
    {
        SceneKit.DaySky(engine, 0.0008f);
        SceneKit.DaySun(engine, new Vector3(40f, -140f, 0f));
        var camera = SceneKit.MainCamera(engine, 42f, 400f);
        // The position is set before LookAt because the aim is worked out from where the camera
        // stands. From 26 m back and 6.5 m up it looks about 11 degrees down at the stands on the
        // origin, with the back wall behind them.
        camera.Transform.Position = new Vector3(0f, 6.5f, -26f);
        camera.Transform.LookAt(new Vector3(0f, 1.2f, 0f));
        camera.Entity.AddComponent<Platform.Audio.AudioListener>();

        var floor = new Material(Color.FromHex(0x9EA3A8), "HangarFloor");
        var wall = new Material(Color.FromHex(0x6E7C8A), "HangarWall");
        var stripe = new Material(Color.FromHex(0xF2C230), "FloorStripe");
        SceneKit.Part(engine, "Floor", PrimitiveType.Cube, new(0f, -0.05f, 0f), new(80f, 0.1f, 80f), floor);
        SceneKit.Part(engine, "Back Wall", PrimitiveType.Cube, new(0f, 12f, 30f), new(80f, 24f, 0.5f), wall);
        SceneKit.Part(engine, "Turntable", PrimitiveType.Cylinder, new(0f, 0.02f, 0f), new(34f, 0.04f, 34f), stripe).CastShadows = false;

        var screen = engine.CreateEntity("HorseSelection1");
        var clip = MenuScreen.Sound(screen);
        var selection = screen.AddComponent<HorseSelection1>();
        selection.buttonSound = clip;

        var designs = PlaneDesigns.All();
        var shown = new Entity[designs.Length];
        var throttle = engine.CreateEntity("Throttle").AddComponent<Game.Flying.ThrottleLever>();
        for (int i = 0; i < designs.Length; i++)
        {
            var d = designs[i];
            // Height that puts the tyres on the floor with the gear half compressed: hub height
            // less half the travel and the wheel radius, taking the lower of main and nose wheel.
            // For the Trainer both give -1.25 (-0.85 - 0.1 - 0.3 and -0.9 - 0.1 - 0.25), so the
            // model is raised 1.25.
            float rest = -MathF.Min(d.MainWheel.Y - d.Travel * 0.5f - d.MainRadius, d.NoseWheel.Y - d.Travel * 0.5f - d.NoseRadius);
            // The scale is 12 m over the larger of span and length, capped at 1: Cargo's 26 m span
            // gives about 0.46, while Trainer and Sport keep full size. The model hangs under the
            // stand, so its rest height shrinks by the same factor and the wheels still meet the
            // floor.
            var stand = engine.CreateEntity(d.Name + " Stand");
            // large planes are shown smaller, so each fills the turntable
            stand.Transform.LocalScale = new Vector3(MathF.Min(1f, 12f / MathF.Max(d.Span, d.FuselageLength)));
            stand.AddComponent<Turntable>();
            stand.Transform.Rotation = Rotations(-30f);
            var plane = PlaneBuilder.Build(engine, d, throttle, Vector3.Zero, Quaternion.Identity, Vector3.Zero);
            // on show only: the model, without its flight parts and body
            var model = plane.Transform.Find("Exterior")!;
            model.SetParent(stand.Transform, false);
            model.LocalPosition = new Vector3(0f, rest, 0f);
            // The model has to be moved to the stand before this, or it would be destroyed along
            // with the plane.
            engine.Destroy(plane);
            stand.SetActive(false);
            shown[i] = stand;
        }
        selection.GOList = shown;

        var canvas = UiBuild.Canvas(engine).Entity;
        MenuLook.Title(canvas, "CHOOSE A PLANE");
        var info = UiBuild.Panel(canvas, "Info", new UiRect(390, 520, 500, 92), new Color(0.05f, 0.08f, 0.12f, 0.7f), 14f).Entity;
        var caption = UiBuild.Label(info, "Caption", new UiRect(0, 6, 500, 44), "", 30, TextAnchor.MiddleCenter, Color.White, bold: true);
        var numbers = UiBuild.Label(info, "Numbers", new UiRect(0, 50, 500, 34), "", 20, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.8f));
        var card = info.AddComponent<PlaneCard>();
        card.Selection = selection;
        card.Caption = caption;
        card.Numbers = numbers;
        card.Designs = designs;

        MenuLook.BigButton(canvas, "Previous", new UiRect(60, 300, 110, 110), "◀", selection.ShowPrevious, MenuLook.Slate, 40);
        MenuLook.BigButton(canvas, "Next", new UiRect(1110, 300, 110, 110), "▶", selection.ShowNext, MenuLook.Slate, 40);
        var play = MenuLook.BigButton(canvas, "play", new UiRect(510, 628, 260, 74), "FLY", selection.ButtonNexLevel, MenuLook.Green, 34);
        // Shares its centre (x 640) and row with the play button, so only one of the two should be
        // visible; it starts hidden, and the selection receives both entities to switch between
        // them.
        var locks = UiBuild.Label(canvas, "locks", new UiRect(440, 628, 400, 74), "LOCKED", 34, TextAnchor.MiddleCenter, MenuLook.Red, bold: true);
        selection.play = MenuScreen.Holder(play);
        selection.locks = locks.Entity;
        locks.Entity.SetActive(false);
        MenuLook.BackButton(canvas, selection.ButtonBack);
    }

    static Quaternion Rotations(float yaw) => Platform.Maths.Rotations.Euler(0f, yaw, 0f);
}

/// <summary>Turns the plane on show slowly.</summary>
internal sealed class Turntable : Behaviour
{
    public float DegreesPerSecond = 12f;

    /// <summary>
    /// Scaling by the frame time keeps the speed independent of frame rate: 12 degrees a second is
    /// a full turn in 30 seconds.
    /// </summary>
    protected override void Update() => Transform.Rotate(0f, DegreesPerSecond * Time.DeltaTime, 0f);
}

/// <summary>The shown plane's name and figures under it.</summary>
internal sealed class PlaneCard : Behaviour
{
    public HorseSelection1? Selection;
    public Text? Caption, Numbers;
    public PlaneDesign[] Designs = [];

    /// <summary>
    /// Index the text was last written for; -1 matches no plane, so the first Update fills the card
    /// even when the selection starts at 0.
    /// </summary>
    int shown = -1;

    protected override void Update()
    {
        if (Selection == null || Selection._currentID == shown) return;
        shown = Selection._currentID;
        // The unsigned cast turns a negative index into a huge number, so one comparison rejects
        // both ends. The index is already remembered by then, so the old text stays until the
        // selection changes again.
        if ((uint)shown >= (uint)Designs.Length) return;
        var d = Designs[shown];
        if (Caption != null) Caption.Value = d.Caption;
        // StallSpeed is in m/s and 1.94 converts it to knots, so 30 m/s reads as 58 kn.
        if (Numbers != null)
            Numbers.Value = $"{d.Mass:0} kg · span {d.Span:0.#} m · {d.Engines.Length} engine{(d.Engines.Length > 1 ? "s" : "")} · stall {d.StallSpeed * 1.94f:0} kn";
    }
}
