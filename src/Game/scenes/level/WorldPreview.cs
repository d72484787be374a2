/*
 * Builds the level's world with LevelWorld.Build and puts plain primitives on the transforms of
 * the layout it returns, so that the placement of trucks, jet, cars and markers can be checked
 * from a fixed camera. The constructor picks one entry of Views, and Build reads it once to place
 * the camera. Block does the placing: it turns an offset in a transform's own frame into a world
 * pose. The truck blocks take their main measures from TruckDeck and so follow changes made there.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Game.Scenes.Level;

/// <summary>
/// Shows the level scene's world without its behaviours: the world, stand-in blocks for the trucks, the jet and the
/// vehicles at their start poses, green discs on the destination markers, and a camera on one of a few views.
/// </summary>
public sealed class WorldPreview : SceneBuilder
{
    /// <summary>Named views: camera position and the point it looks at.</summary>
    public static readonly (string Name, Vector3 Eye, Vector3 Target)[] Views =
    {
        ("city", new(-250f, 140f, -260f), new(20f, 0f, 20f)),
        ("airport", new(230f, 90f, -140f), new(430f, 0f, 0f)),
        ("police", new(-60f, 30f, -80f), new(-125f, 0f, -135f)),
        ("depot", new(165f, 22f, 100f), new(125f, 1f, 140f)),
        ("plane", new(355f, 9f, -48f), new(398f, 2f, -60f)),
        ("plane-side", new(370f, 14f, -20f), new(400f, 3f, -60f)),
        ("street", new(-86f, 1.6f, -60f), new(-86f, 1.5f, 40f)),
        ("hq", new(120f, 120f, 2450f), new(300f, 0f, 2650f)),
        ("overview", new(-330f, 230f, -420f), new(180f, 0f, 0f)),
    };

    readonly int view;

    /// <summary>
    /// An index out of range is pulled to the nearer end (-1 gives the first view, 99 the last), so
    /// the lookup in Build needs no check.
    /// </summary>
    public WorldPreview(int view = 0) => this.view = Math.Clamp(view, 0, Views.Length - 1);

    public override void Build(Engine engine)
    {
        var layout = LevelWorld.Build(engine);
        var (_, eye, target) = Views[view];
        var camera = engine.CreateEntity("Main Camera");
        camera.Tag = RenderWorld.MainCameraTag;
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClipPlane = 2500f;
        camera.Transform.Position = eye;
        camera.Transform.LookAt(target);

        var marker = new Material(Color.FromHex(0x4CD06A, 0.45f), "Marker");
        var truck = new Material(Color.FromHex(0x3C6E9E), "Truck");
        var car = new Material(Color.FromHex(0xEDEFF2), "Car");
        var jet = new Material(Color.FromHex(0x9DA3AA), "Jet");
        var stands = engine.CreateEntity("Preview Stand-ins");
        foreach (var m in layout.Parkingmarkpoints)
            Block(engine, stands, m, new Vector3(0f, 0.05f, 0f), new Vector3(3.2f, 0.1f, 3.2f), PrimitiveType.Cylinder, marker);
        foreach (var t in new[] { layout.Trailer1, layout.Trailer2 })
        {
            // The deck block spans z -9 to 5, so its centre is (-9 + 5) / 2 = -2 and its length
            // 14. Centred at half of Height, it stands on the ground with its top at 1.3, the deck
            // surface.
            Block(engine, stands, t, new Vector3(0f, TruckDeck.Height / 2f, (TruckDeck.RearEnd + TruckDeck.FrontEnd) / 2f),
                new Vector3(TruckDeck.Width, TruckDeck.Height, TruckDeck.FrontEnd - TruckDeck.RearEnd), PrimitiveType.Cube, truck);
            // The cab is 4 long and centred at 5 + 2 = 7, so it runs on from the deck to z 9 and
            // completes the 18 of TruckDeck.Length.
            Block(engine, stands, t, new Vector3(0f, 1.7f, TruckDeck.FrontEnd + 2f), new Vector3(TruckDeck.Width, 3.4f, 4f), PrimitiveType.Cube, truck);
        }
        Block(engine, stands, layout.Plane1, new Vector3(0f, 2f, 0f), new Vector3(2.5f, 2.5f, 16f), PrimitiveType.Cube, jet);
        Block(engine, stands, layout.Plane1, new Vector3(0f, 2f, -1f), new Vector3(12f, 0.3f, 4f), PrimitiveType.Cube, jet);
        foreach (var c in layout.cars)
            Block(engine, stands, c, new Vector3(0f, 0.75f, 0f), new Vector3(1.9f, 1.5f, 4.4f), PrimitiveType.Cube, car);
    }

    static void Block(Engine engine, Entity parent, Transform at, Vector3 offset, Vector3 size, PrimitiveType kind, Material material)
    {
        var e = engine.CreateEntity("Stand-in", parent);
        // TransformPoint turns the offset with the vehicle, so a cab 7 ahead stays ahead of a
        // truck facing any way; the block hangs under the holder, not under this transform, hence
        // the copied rotation.
        e.Transform.Position = at.TransformPoint(offset);
        e.Transform.Rotation = at.Rotation;
        e.Transform.LocalScale = size;
        e.AddComponent<MeshRenderer>().Set(kind, material).CastShadows = false;
    }
}
