/*
 * Builds the bike choice screen in one pass: Build hands BuildAll to the engine, which sets up
 * sky, light, camera and a lawn with a turntable, then places both bikes on the same spot. The
 * bikes are taken out of play and the quad is hidden. HorseSelection receives the pair and the
 * button clicks. BikeShowcase is wired last because it needs that carousel, the turntable and the
 * two labels to exist.
 */
using System.Numerics;
using Game.Courses;
using Game.Flow;
using Game.Scenes.UI;
using Game.Wheels;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;
using static Game.Scenes.SceneKit;

namespace Game.Scenes.Bikes;

/// <summary>The bike carousel "HorseSelection": the motorbike and the quad with their riders on a turntable.</summary>
public sealed class HorseSelectionScene : SceneBuilder
{
    public override void Build(Engine engine) => engine.Build(() => BuildAll(engine));

    static void BuildAll(Engine engine)
    {
        SceneKit.DaySky(engine, 0.002f);
        SceneKit.DaySun(engine, new Vector3(45f, -30f, 0f));
        var cam = SceneKit.MainCamera(engine, 40f, 200f);
        cam.Entity.AddComponent<Platform.Audio.AudioListener>();
        cam.Transform.SetPositionAndRotation(new Vector3(0f, 1.75f, -4.6f), Rotations.Euler(11f, 0f, 0f));

        var floor = engine.CreateEntity("Floor");
        // The box is 1 high and centred at -0.5, so its top lies at height 0; the visible lawn
        // cube below uses the same centre and size.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        Part(engine, "Lawn", null, PrimitiveType.Cube, new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), new Material(Color.FromHex(0x6E9C4A), "Lawn"));
        var table = engine.CreateEntity("Turntable");
        Part(engine, "Disc", table.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.01f, 0f), new Vector3(5f, 0.02f, 5f),
            new Material(Color.FromHex(0x3A4A63), "Turntable"));

        // each bike is the root of its own tree, as on a course: the turntable turns the one shown
        var moto = BikePrefabs.Motocross(engine, new Vector3(0f, 0.03f, 0f), Quaternion.Identity);
        var quad = BikePrefabs.SportQuad(engine, new Vector3(0f, 0.03f, 0f), Quaternion.Identity);
        foreach (var bike in new[] { moto.Entity, quad.Entity })
        {
            // on show: held on the turntable, not ridden
            bike.GetComponent<Rigidbody>()!.IsKinematic = true;
            // The prefabs must carry all three components looked up in this loop, since a missing
            // one throws here and the scene is not finished.
            bike.GetComponent<VehicleUserController>()!.isMain = false;
            bike.GetComponent<VehicleResset>()!.Enabled = false;
        }
        // Both bikes stand at the same point, so one has to start hidden; the motocross bike,
        // first in GOList, is the one left visible.
        quad.Entity.SetActive(false);

        var screen = engine.CreateEntity("HorseSelection");
        var clip = MenuScreen.Sound(screen);
        var sel = screen.AddComponent<HorseSelection>();
        sel.buttonSound = clip;
        // Keep this order in step with names and notes below: entry 0 is the motocross bike and
        // entry 1 the quad.
        sel.GOList = [moto.Entity, quad.Entity];

        var canvas = UiBuild.Canvas(engine).Entity;
        MenuLook.Title(canvas, "CHOOSE YOUR BIKE");
        var name = UiBuild.Label(canvas, "BikeName", new UiRect(0, 520, 1280, 60), "", MenuLook.HeadingSize + 6, TextAnchor.MiddleCenter,
            MenuLook.Gold, bold: true);
        name.ShadowColor = MenuLook.TextShadow;
        var notes = UiBuild.Label(canvas, "BikeNotes", new UiRect(0, 578, 1280, 36), "", MenuLook.SmallSize + 2, TextAnchor.MiddleCenter,
            Color.White, bold: true);
        notes.ShadowColor = MenuLook.TextShadow;
        MenuLook.BigButton(canvas, "Previous", new UiRect(60, 300, 110, 110), "◀", sel.ShowPrevious, MenuLook.Slate, 44);
        MenuLook.BigButton(canvas, "Next", new UiRect(1110, 300, 110, 110), "▶", sel.ShowNext, MenuLook.Slate, 44);
        MenuLook.BigButton(canvas, "Play", new UiRect(490, 626, 300, 80), "RIDE  ▶", sel.ButtonNexLevel, MenuLook.Green, 36);
        MenuLook.BackButton(canvas, sel.ButtonBack);

        var show = screen.AddComponent<BikeShowcase>();
        show.carousel = sel;
        show.turntable = table.Transform;
        show.caption = name;
        show.details = notes;
        show.names = ["MOTOCROSS BIKE", "SPORT QUAD"];
        // Multiplying by 3.6 turns metres per second into km/h and F0 rounds to a whole number, so
        // a constant of 20 would read 72 km/h.
        show.notes = [$"Top speed {BikePrefabs.MotoTopSpeed * 3.6f:F0} km/h · light and quick · leans into the turns",
            $"Top speed {BikePrefabs.QuadTopSpeed * 3.6f:F0} km/h · four wheels · hard to tip over"];
    }
}
