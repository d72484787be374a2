using System.Numerics;
using Game.Vehicles;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Game.Scenes.Level;

/// <summary>
/// The twenty destination markers of the level scene: a trigger volume with a <see cref="CarDetection"/> where the
/// layout puts each level's destination, a translucent green zone showing its footprint, a light beacon seen from
/// afar, and the shared parking bar on screen that the markers fill. All markers start hidden; the level set-up shows
/// the level's own.
/// </summary>
internal sealed class LevelMarkers
{
    public readonly List<Entity> Parkingmarkpoints = new();
    /// <summary>The parking bar: its frame and its fill (an image whose fill amount is the parking progress).</summary>
    public Entity Background = null!, Foreground = null!;
    public Entity Root = null!;

    /// <summary>Footprint (across, along the marker's forward) and height of each marker's volume, m.</summary>
    public static readonly (float Width, float Length, float Height)[] Sizes =
    {
        (2.6f, 4.6f, 2.4f),  // 0  Trailer1 deck, middle slot
        (2.6f, 3.0f, 2.0f),  // 1  Trailer1 deck, rear slot (quad bike)
        (5.5f, 21f, 4.5f),   // 2  apron truck stop
        (4.4f, 4.0f, 2.4f),  // 3  cargo plane bay, front (quad bike)
        (4.4f, 5.0f, 2.6f),  // 4  cargo plane bay, rear
        (40f, 120f, 7f),     // 5  HQ city airstrip
        (2.6f, 4.6f, 2.4f),  // 6  Trailer2 deck, front slot
        (2.6f, 4.6f, 2.4f),  // 7  Trailer2 deck, middle slot
        (5.5f, 22f, 4.5f),   // 8  City2 truck parking area
        (4.6f, 6.0f, 2.6f),  // 9  police compound, bay A
        (4.6f, 6.0f, 2.6f),  // 10 police compound, bay B
        (2.6f, 4.6f, 2.4f),  // 11 Trailer2 deck, front slot
        (2.6f, 4.6f, 2.4f),  // 12 Trailer2 deck, middle slot
        (5.5f, 21f, 4.5f),   // 13 apron truck stop
        (4.4f, 5.0f, 2.6f),  // 14 cargo plane bay, rear
        (8f, 12f, 3f),       // 15 perimeter road, north end
        (60f, 80f, 7f),      // 16 jet parking stand
        (2.6f, 5.6f, 2.6f),  // 17 City2 car park, bay 5
        (2.6f, 5.6f, 2.6f),  // 18 City2 car park, bay 6
        (5.5f, 22f, 4.5f),   // 19 Police Parking Compound, truck bay 2
    };

    public static LevelMarkers Build(Engine engine, LevelLayout layout)
    {
        var m = new LevelMarkers();
        engine.Build(() => m.BuildAll(engine, layout));
        return m;
    }

    void BuildAll(Engine engine, LevelLayout layout)
    {
        ParkingBar(engine);
        Root = engine.CreateEntity("Parkingmarkpoints");
        var zone = new Material(Color.FromHex(0x3CE070, 0.30f), "Marker Zone") { Shader = "Unlit/Color" };
        var edge = new Material(Color.FromHex(0x7CFF9E), "Marker Edge") { Shader = "Unlit/Color" };
        var beam = new Material(Color.FromHex(0x7CFF9E, 0.22f), "Marker Beacon") { Shader = "Unlit/Color" };
        for (int i = 0; i < LevelLayout.MarkerCount; i++)
        {
            var at = layout.Parkingmarkpoints[i];
            var (w, l, h) = Sizes[i];
            var e = engine.CreateEntity($"Parkingmarkpoints[{i}]", Root);
            e.Transform.SetPositionAndRotation(at.Position, at.Rotation);
            var box = e.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Center = new Vector3(0f, h / 2f, 0f);
            box.Size = new Vector3(w, h, l);
            var detection = e.AddComponent<CarDetection>();
            detection.Background = Background;
            detection.Foreground = Foreground;

            bool big = w > 20f;
            Look(engine, e, "Zone", new Vector3(0f, 0.03f, 0f), new Vector3(w, 0.04f, l), PrimitiveType.Cube, zone);
            float t = big ? 1.2f : 0.18f;
            Look(engine, e, "Edge", new Vector3(-w / 2f, 0.05f, 0f), new Vector3(t, 0.05f, l), PrimitiveType.Cube, edge);
            Look(engine, e, "Edge", new Vector3(w / 2f, 0.05f, 0f), new Vector3(t, 0.05f, l), PrimitiveType.Cube, edge);
            Look(engine, e, "Edge", new Vector3(0f, 0.05f, -l / 2f), new Vector3(w, 0.05f, t), PrimitiveType.Cube, edge);
            Look(engine, e, "Edge", new Vector3(0f, 0.05f, l / 2f), new Vector3(w, 0.05f, t), PrimitiveType.Cube, edge);
            float bh = big ? 220f : 14f, bw = big ? 14f : 1.1f;
            Look(engine, e, "Beacon", new Vector3(0f, bh / 2f, 0f), new Vector3(bw, bh / 2f, bw), PrimitiveType.Cylinder, beam);
            e.SetActive(false);
            Parkingmarkpoints.Add(e);
        }
    }

    static void Look(Engine engine, Entity parent, string name, Vector3 position, Vector3 scale, PrimitiveType kind, Material material)
    {
        var e = engine.CreateEntity(name, parent);
        e.Transform.LocalPosition = position;
        e.Transform.LocalScale = scale;
        e.AddComponent<MeshRenderer>().Set(kind, material).CastShadows = false;
    }

    void ParkingBar(Engine engine)
    {
        var canvas = UiBuild.Canvas(engine, "Parking Bar", sortOrder: 5).Entity;
        var back = UiBuild.Panel(canvas, "Background", new UiRect(440, 112, 400, 54), new Color(0.06f, 0.08f, 0.1f, 0.85f), 14f);
        UiBuild.Label(back.Entity, "Label", new UiRect(0, -30, 400, 28), "PARKING", 22, TextAnchor.MiddleCenter, bold: true);
        var fill = UiBuild.Panel(canvas, "Foreground", new UiRect(448, 120, 384, 38), Color.FromHex(0x3CE070), 10f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        Background = back.Entity;
        Foreground = fill.Entity;
        Background.SetActive(false);
        Foreground.SetActive(false);
    }
}
