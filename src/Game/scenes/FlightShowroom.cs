/*
 * Builds a flying test scene in one pass. Build sets up sky and sun, has Airfield lay out the
 * fixed scenery, then creates the jet before the cameras and the readout, because they hold
 * references to it. Hud puts the readout and the two ad buttons on one canvas. Scenery uses world
 * coordinates with the ground at y = 0 and the runway along +z, so moving the runway means moving
 * its markings, the taxiway and the jet's start as well.
 */
using System.Numerics;
using Game.Scenes.Prefabs;
using Game.Showroom;
using Platform.Core;
using Platform.Packages.Ads;
using Platform.Packages.Flight;
using Platform.Packages.Touch;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;
using static Game.Scenes.SceneKit;

namespace Game.Scenes;

/// <summary>An airfield to try the flight kit, the on-screen jet controls and the test ads: a runway with the cargo
/// jet at its end, a chase camera and a cockpit view (C), the jet controls, and buttons for a test banner and a test
/// interstitial.</summary>
internal sealed class FlightShowroom : SceneBuilder
{
    public const string BannerUnit = "showroom-banner", InterstitialUnit = "showroom-interstitial";

    public override void Build(Engine engine)
    {
        SceneKit.DaySky(engine, 0.0022f);

        SceneKit.DaySun(engine, new Vector3(50f, -35f, 0f));

        Airfield(engine);

        // The runway spans z = -600 to 800, so the jet starts 80 m in from the near end. With no
        // rotation its forward axis stays on +z, down the centre line.
        var jet = engine.Instantiate(Aircraft.CargoJet, new Vector3(0f, Aircraft.GroundClearance, -520f), Quaternion.Identity);

        // The runway's far end is 1320 m from the parked jet (800 + 520), inside the 1500 m far
        // clip; a much shorter clip would cut it off.
        var camera = SceneKit.MainCamera(engine, 55f, 1500f).Entity;
        var chase = camera.AddComponent<JetChaseCamera>();
        chase.Target = jet.Transform;
        chase.Distance = 26f;
        chase.Height = 8f;
        chase.LookAhead = 14f;

        var views = engine.CreateEntity("Views").AddComponent<FlightViewSwitcher>();
        views.Views.Add(camera);
        // The jet prefab must have a child with exactly this name: a missing one makes Find return
        // null, and reading Entity from it stops the build.
        views.Views.Add(jet.Transform.Find("Cockpit Camera")!.Entity);

        TouchLayout.BuildJetControls(engine);
        jet.AddComponent<Game.Cameras.PlayerController>().SimpleControl = true;
        Hud(engine, jet.GetComponent<JetFlightController>()!);

        // The banner button calls the ads service only when pressed, so initialising after the HUD
        // is built is early enough.
        engine.Ads.Initialize("showroom-app");
    }

    static void Airfield(Engine engine)
    {
        var grass = new Material(Color.FromHex(0x86A95A), "Grass");
        var grassDark = new Material(Color.FromHex(0x76994F), "GrassDark");
        var asphalt = new Material(Color.FromHex(0x4A4E55), "Asphalt");
        var paint = new Material(Color.FromHex(0xF2EFE6), "Paint");
        var concrete = new Material(Color.FromHex(0xB8B4AA), "Concrete");
        var hangarMat = new Material(Color.FromHex(0x8D99A6), "Hangar");
        var roof = new Material(Color.FromHex(0x5C6B7A), "Roof");
        var glass = new Material(Color.FromHex(0x2B3F55), "TowerGlass");
        var trunk = new Material(Color.FromHex(0x7A5533), "Trunk");
        var leaves = new Material(Color.FromHex(0x4F8A47), "Leaves");
        var orange = new Material(Color.FromHex(0xE8742C), "Windsock");

        var ground = engine.CreateEntity("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // Centred at y = -0.5 and 1 m thick, the box has its top face at y = 0, the level the
        // scenery heights are measured from.
        ground.AddComponent<BoxCollider>().Size = new Vector3(6000f, 1f, 6000f);
        Part(engine, "Grass", PrimitiveType.Plane, new(0f, -0.01f, 0f), new(6000f, 1f, 6000f), grass).CastShadows = false;
        // Eight darker patches in two rows of four: i % 4 picks x from -300 to 300, and the
        // integer division i / 4 picks z = -200 or 700. They lie 5 mm above the grass so that the
        // two planes do not flicker.
        for (int i = 0; i < 8; i++)
            Part(engine, "Field", PrimitiveType.Plane, new(-300f + (i % 4) * 200f, -0.005f, -200f + (i / 4) * 900f), new(90f, 1f, 400f), grassDark).CastShadows = false;

        // a 1.4 km runway along +z, a taxiway and an apron
        Part(engine, "Runway", PrimitiveType.Cube, new(0f, 0.01f, 100f), new(45f, 0.02f, 1400f), asphalt).CastShadows = false;
        // Dashes 15 m long every 30 m leave equal gaps, with centres from z = -540 to 630. Their
        // undersides meet the asphalt's top at y = 0.02.
        for (int i = 0; i < 40; i++)
            Part(engine, "Centre Line", PrimitiveType.Cube, new(0f, 0.025f, -540f + i * 30f), new(0.9f, 0.01f, 15f), paint).CastShadows = false;
        // Eight bars across each end, 15 m in from it. Subtracting -0.6 shifts the right-hand four
        // outwards, so the bars beside the centre stand at x = -2.8 and 3.2 instead of -2.8 and
        // 2.6.
        foreach (float z in new[] { -585f, 785f })
            for (int i = 0; i < 8; i++)
                Part(engine, "Threshold", PrimitiveType.Cube, new(-19f + i * 5.4f - (i >= 4 ? -0.6f : 0f), 0.025f, z), new(2.2f, 0.01f, 25f), paint).CastShadows = false;
        Part(engine, "Edge Left", PrimitiveType.Cube, new(-21.5f, 0.025f, 100f), new(0.6f, 0.01f, 1390f), paint).CastShadows = false;
        Part(engine, "Edge Right", PrimitiveType.Cube, new(21.5f, 0.025f, 100f), new(0.6f, 0.01f, 1390f), paint).CastShadows = false;
        // Reaches from x = -130 to -20, overlapping both the apron and the runway's edge at -22.5
        // so no grass shows at the joins. Its top is 2 mm above the runway's and below the painted
        // edge line.
        Part(engine, "Taxiway", PrimitiveType.Cube, new(-75f, 0.012f, -380f), new(110f, 0.02f, 18f), asphalt).CastShadows = false;
        Part(engine, "Apron", PrimitiveType.Cube, new(-150f, 0.015f, -380f), new(90f, 0.03f, 160f), concrete).CastShadows = false;

        // hangars, a tower and a windsock beside the apron
        for (int i = 0; i < 3; i++)
        {
            float z = -450f + i * 60f;
            Part(engine, "Hangar", PrimitiveType.Cube, new(-215f, 9f, z), new(40f, 18f, 48f), hangarMat);
            // The 90 degree turn about x lays the cylinder along the hangar's depth, so its y
            // scale of 48 matches the 48 m walls. Centred at wall height, its lower half is hidden
            // inside the building and the upper half forms the arch.
            Part(engine, "Hangar Roof", PrimitiveType.Cylinder, new(-215f, 18f, z), new(40f, 48f, 14f), roof)
                .Transform.EulerAngles = new Vector3(90f, 0f, 0f);
            Part(engine, "Hangar Door", PrimitiveType.Cube, new(-194.9f, 7.5f, z), new(0.2f, 14f, 38f), roof);
        }
        Part(engine, "Tower", PrimitiveType.Cube, new(-110f, 12f, -250f), new(6f, 24f, 6f), concrete);
        Part(engine, "Tower Cab", PrimitiveType.Cube, new(-110f, 26f, -250f), new(10f, 4f, 10f), glass);
        Part(engine, "Tower Roof", PrimitiveType.Cube, new(-110f, 28.3f, -250f), new(11f, 0.6f, 11f), roof);
        Part(engine, "Windsock Pole", PrimitiveType.Cylinder, new(40f, 4f, -420f), new(0.25f, 8f, 0.25f), paint);
        Part(engine, "Windsock", PrimitiveType.Cone, new(40f, 7.6f, -418.5f), new(1.2f, 3f, 1.2f), orange)
            .Transform.EulerAngles = new Vector3(95f, 0f, 0f);

        // The fixed seed gives the same trees on each build. Each tree draws three numbers in the
        // order x, z, height, so adding or reordering a draw changes the trees after it.
        var rng = new Random(7);
        for (int i = 0; i < 80; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side * (90f + (float)rng.NextDouble() * 300f);
            // Moves left-hand trees off the apron, hangars and tower: x = -150 becomes -350.
            // Shifted trees land between -460 and -280, beyond the hangars' back wall at -235.
            if (side < 0 && x > -260f && x < -80f) x -= 200f;
            float z = -700f + i * 22f + (float)rng.NextDouble() * 15f;
            float h = 6f + (float)rng.NextDouble() * 5f;
            Part(engine, "Tree", PrimitiveType.Cylinder, new(x, h * 0.25f, z), new(0.8f, h * 0.5f, 0.8f), trunk);
            Part(engine, "Crown", PrimitiveType.Cone, new(x, h * 0.5f + h * 0.35f, z), new(h * 0.7f, h * 0.8f, h * 0.7f), leaves);
        }
    }

    static void Hud(Engine engine, JetFlightController jet)
    {
        engine.Build(() =>
        {
            var canvas = UiBuild.Canvas(engine, "Showroom UI", 10).Entity;
            var panel = UiBuild.Panel(canvas, "Readout", new UiRect(440, 640, 400, 60), new Color(0.05f, 0.07f, 0.1f, 0.55f));
            var readout = UiBuild.Label(panel.Entity, "Text", new UiRect(0, 0, 400, 60), "", 22, TextAnchor.MiddleCenter, Color.White, bold: true);
            var hint = UiBuild.Label(canvas, "Hint", new UiRect(340, 90, 600, 30),
                "R: engine on · F: off · E/Q held: speed ± · S: pull up · W: dive · A/D: turn · C: view", 18, TextAnchor.MiddleCenter, Color.White);
            hint.ShadowColor = new Color(0f, 0f, 0f, 0.7f);
            // The request comes before the show, and both name the same unit. Each press repeats
            // the pair.
            UiBuild.Button(canvas, "Banner Button", new UiRect(420, 20, 210, 56), "Test banner", () =>
            {
                engine.Ads.RequestBanner(BannerUnit, AdPosition.TopLeft, AdSize.Banner);
                engine.Ads.ShowBanner(BannerUnit);
            }, fontSize: 22);
            // Created before the interstitial button because the button's handler is a method
            // bound to this instance.
            var ads = canvas.AddComponent<ShowroomAds>();
            UiBuild.Button(canvas, "Interstitial Button", new UiRect(650, 20, 210, 56), "Interstitial", ads.RequestInterstitial,
                UiBuild.ControlColor, fontSize: 22);
            // The label starts empty; this component is handed the jet and the label to work with.
            var hudBehaviour = canvas.AddComponent<FlightReadout>();
            hudBehaviour.Jet = jet;
            hudBehaviour.Label = readout;
        });
    }
}
