using System.Numerics;
using Game.Lift;
using Game.Scenes.UI;
using Game.Vehicles;
using Platform.Core;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Game.Scenes.Lift;

/// <summary>
/// The multi-storey car park beside the yard of some lift levels: a lift cabin in a shaft at the building's front,
/// ten floors behind it and the ground floor, with the floor controls (keys 1 to 9, 0 for floor 10, G for the ground).
/// A car drives into the cabin from the yard; the controls show while it is inside; a floor closes the cabin and
/// rides there; at the floor the exit door opens and the car drives out onto that floor.
/// </summary>
internal static class LiftBuilding
{
    /// <summary>The cabin's place on the ground; the building runs from it toward +x, its entrance faces the yard.</summary>
    public static readonly Vector3 CabinHome = new(30f, 0f, -18f);
    public const float Yaw = 90f;
    public const float FloorHeight = 3.5f, CabinWidth = 4f, CabinLength = 7f;
    public const string SfDoorTag = "SF_Door", DoorOpenTag = "dooropen";

    /// <summary>Height of floor point i: floors 1 to 10 (0 to 9), the ground (10) at 0.</summary>
    public static float FloorY(int i) => i == check.GroundIndex ? 0f : FloorHeight * (i + 1);

    public static readonly Key[] FloorKeys =
        [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8, Key.Alpha9, Key.Alpha0, Key.G];

    public static check Build(Engine engine, Entity canvas, IEnumerable<Entity> cars)
    {
        var concrete = new Material(Color.FromHex(0xB8B4AA), "ParkConcrete");
        var column = new Material(Color.FromHex(0x8C8A84), "ParkColumn");
        var shaftSteel = new Material(Color.FromHex(0x3A4A63), "Shaft");
        var cabinPaint = new Material(Color.FromHex(0xE0B43A), "Cabin");
        var door = new Material(Color.FromHex(0x9AA3AD, 0.85f), "CabinDoor");
        var marker = new Material(Color.FromHex(0xFFD21F, 0.75f), "Marker") { Shader = "Unlit/Color" };

        var building = engine.CreateEntity("Car Park");
        var t = building.Transform;
        t.Position = CabinHome;
        t.Rotation = Platform.Maths.Rotations.Euler(0f, Yaw, 0f);
        // in the building's frame: the cabin at the origin, entrance toward -z, the floors toward +z
        const float x = 0f, z0 = CabinLength / 2f, depth = 22f;
        for (int i = 0; i < 10; i++)
        {
            float y = FloorY(i);
            var slab = engine.CreateEntity($"Floor {i + 1}", t);
            slab.Transform.LocalPosition = new Vector3(x, y - 0.15f, z0 + depth / 2f);
            slab.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.3f, depth);
            SceneKit.Part(engine, "Look", slab.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(10f, 0.3f, depth), concrete);
            // a low wall round the floor's far edges keeps a car on it
            foreach (var (c, s) in new[] { (new Vector3(-4.9f, 0.5f, 0f), new Vector3(0.2f, 1f, depth)), (new Vector3(4.9f, 0.5f, 0f), new Vector3(0.2f, 1f, depth)),
                         (new Vector3(0f, 0.5f, depth / 2f - 0.1f), new Vector3(10f, 1f, 0.2f)) })
            {
                var w = engine.CreateEntity("Wall", slab.Transform);
                w.Transform.LocalPosition = c + new Vector3(0f, 0.15f, 0f);
                w.AddComponent<BoxCollider>().Size = s;
                SceneKit.Part(engine, "Look", w.Transform, PrimitiveType.Cube, Vector3.Zero, s, column);
            }
        }
        foreach (float cx in new[] { -4.8f, 4.8f })
            foreach (float cz in new[] { 0.3f, depth / 2f, depth - 0.3f })
                SceneKit.Part(engine, "Column", t, PrimitiveType.Cube, new Vector3(x + cx, 10f * FloorHeight / 2f + 0.5f, z0 + cz),
                    new Vector3(0.4f, 10f * FloorHeight + 1f, 0.4f), column);
        foreach (float sx in new[] { -1f, 1f })
            SceneKit.Part(engine, "Shaft", t, PrimitiveType.Cube, new Vector3(x + sx * (CabinWidth / 2f + 0.35f), 10f * FloorHeight / 2f + 1.5f, 0f),
                new Vector3(0.3f, 10f * FloorHeight + 3f, CabinLength + 0.6f), shaftSteel);

        // floor points beside the cabin in the building's space, so the cabin's arrival test compares like with like
        var lift = engine.CreateEntity("Lift Cabin", t);
        lift.Tag = MainScript.CabinTag;
        lift.Transform.LocalPosition = Vector3.Zero;
        var cabin = lift.AddComponent<check>();
        for (int i = 0; i <= check.GroundIndex; i++)
        {
            var p = engine.CreateEntity($"liftpos[{i}]", t);
            p.Transform.LocalPosition = new Vector3(x, FloorY(i), 0f);
            cabin.liftpos.Add(p.Transform);
            var exit = engine.CreateEntity($"doorcols[{i}]", t);
            exit.Tag = DoorOpenTag;
            exit.Transform.LocalPosition = new Vector3(x, FloorY(i) + 1f, z0 - 1.5f);
            var ex = exit.AddComponent<BoxCollider>();
            ex.IsTrigger = true;
            ex.Size = new Vector3(CabinWidth - 0.4f, 2f, 3f);
            exit.SetActive(false);
            cabin.doorcols.Add(exit);
        }
        cabin.startpos = cabin.liftpos[check.GroundIndex];
        cabin.endpos = cabin.startpos;

        var lt = lift.Transform;
        var floor = lift.AddComponent<BoxCollider>();
        floor.Size = new Vector3(CabinWidth, 0.3f, CabinLength);
        floor.Center = new Vector3(0f, -0.15f, 0f);
        SceneKit.Part(engine, "Floor", lt, PrimitiveType.Cube, new Vector3(0f, -0.15f, 0f), new Vector3(CabinWidth, 0.3f, CabinLength), cabinPaint);
        foreach (float sx in new[] { -1f, 1f })
        {
            var side = engine.CreateEntity("Side", lt);
            side.Transform.LocalPosition = new Vector3(sx * (CabinWidth / 2f - 0.05f), 1.3f, 0f);
            side.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 2.6f, CabinLength);
            SceneKit.Part(engine, "Look", side.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.1f, 2.6f, CabinLength), cabinPaint);
        }
        SceneKit.Part(engine, "Roof", lt, PrimitiveType.Cube, new Vector3(0f, 2.65f, 0f), new Vector3(CabinWidth, 0.1f, CabinLength), cabinPaint);
        cabin.front_door_col = Door(engine, lt, "front_door_col", -CabinLength / 2f + 0.05f, door);
        cabin.back_door_col = Door(engine, lt, "back_door_col", CabinLength / 2f - 0.05f, door);
        cabin.front_door_col.SetActive(false);

        var inside = engine.CreateEntity("Cabin Volume", lt);
        inside.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var iv = inside.AddComponent<BoxCollider>();
        iv.IsTrigger = true;
        iv.Size = new Vector3(CabinWidth - 0.4f, 2f, CabinLength - 0.6f);
        var sign = SceneKit.Part(engine, "f1", t, PrimitiveType.Cube, new Vector3(0f, 0.03f, -CabinLength / 2f - 3f),
            new Vector3(2.6f, 0.02f, 4f), marker).Entity;
        inside.AddComponent<MainScript>().f1 = sign;
        var sf = engine.CreateEntity("SF_Door Volume", lt);
        sf.Tag = SfDoorTag;
        sf.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var sv = sf.AddComponent<BoxCollider>();
        sv.IsTrigger = true;
        sv.Size = iv.Size;

        cabin.eleve = Controls(canvas, cabin);
        foreach (var car in cars)
        {
            var d = car.AddComponent<door1>();
            d.thedoor = cabin.back_door_col;
            d.elevator = cabin.eleve;
        }
        return cabin;
    }

    static Entity Door(Engine engine, Transform cabin, string name, float z, Material look)
    {
        var e = engine.CreateEntity(name, cabin);
        e.Transform.LocalPosition = new Vector3(0f, 1.3f, z);
        e.AddComponent<BoxCollider>().Size = new Vector3(CabinWidth, 2.6f, 0.1f);
        SceneKit.Part(engine, "Look", e.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(CabinWidth, 2.6f, 0.1f), look);
        return e;
    }

    /// <summary>The floor controls: a column of eleven buttons, floor 10 at the top, the ground at the bottom.</summary>
    static Entity Controls(Entity canvas, check cabin)
    {
        var panel = UiBuild.Element(canvas, "eleve", new UiRect(20, 6, 180, 552));
        UiBuild.Panel(panel, "Back", new UiRect(0, 0, 180, 552), MenuLook.PanelFill, 18f).RaycastTarget = false;
        UiBuild.Label(panel, "Title", new UiRect(0, 4, 180, 30), "LIFT FLOOR", MenuLook.SmallSize, TextAnchor.MiddleCenter, MenuLook.Gold, bold: true);
        Action[] ops = [cabin.level1, cabin.level2, cabin.level3, cabin.level4, cabin.level5, cabin.level6, cabin.level7, cabin.level8,
            cabin.level9, cabin.level10, cabin.ground];
        for (int i = 0; i <= check.GroundIndex; i++)
        {
            int row = i == check.GroundIndex ? 10 : 9 - i;
            string label = i == check.GroundIndex ? "GROUND [G]" : $"{i + 1}  [{(i == 9 ? 0 : i + 1)}]";
            var b = MenuLook.BigButton(panel, i == check.GroundIndex ? "ground" : $"level{i + 1}", new UiRect(14, 38 + row * 47, 152, 42), label,
                ops[i], i == check.GroundIndex ? MenuLook.Green : MenuLook.Blue, 20);
            var key = b.Entity.AddComponent<ButtonKey>();
            key.key = FloorKeys[i];
            key.button = b;
        }
        panel.SetActive(false);
        return panel;
    }
}
