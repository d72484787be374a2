/*
 * Builds the enemies of a jet mission from primitive shapes. Make picks a builder by kind; each
 * builder calls Root for the tagged entity, collider, explosion and marker, then fills the intact
 * and wreck models that Root hands back, and hides the wreck through Done. Helicopters, jets and
 * warships finish with Moving, which puts them on a path made of world positions. One instance
 * serves a whole mission: its targets share the materials held here, and Root records each of them
 * in All.
 */
using System.Numerics;
using Game.Cameras;
using Game.JetMissions;
using Platform.Animation;
using Platform.Core;
using Platform.Packages.Flight;
using Platform.Packages.Paths;
using Platform.Physics;
using Platform.Rendering;
using static Game.Scenes.SceneKit;

namespace Game.Scenes.Jet;

/// <summary>
/// The enemy targets of the jet missions, low-poly: each is a <see cref="FlightTarget"/> whose entity holds its
/// colliders (tagged "Player", so the jet crashes into it), an "Intact" model, a charred "Wreck" shown once it is
/// destroyed and an "Explosion". Helicopters hover and circle, jets fly circuits, warships cruise; they move on a
/// path on a kinematic body.
/// </summary>
internal sealed class JetTargets
{
    /// <summary>
    /// Must stay equal to JetMissionWorld.CrashTag, so that hitting a target and hitting the
    /// scenery are recognised by the same tag.
    /// </summary>
    public const string CrashTag = "Player";

    readonly Engine engine;
    /// <summary>
    /// One set of materials for every target this instance makes. Changing a material at run time
    /// would recolour all the targets that use it, not just one.
    /// </summary>
    readonly Material olive = new(Color.FromHex(0x5C6B3A), "Olive"), oliveDark = new(Color.FromHex(0x434F2A), "OliveDark");
    readonly Material steel = new(Color.FromHex(0x6E7681), "Steel"), steelDark = new(Color.FromHex(0x474D56), "SteelDark");
    readonly Material hullGrey = new(Color.FromHex(0x8A939E), "Hull"), deck = new(Color.FromHex(0x5F6670), "Deck");
    readonly Material sand = new(Color.FromHex(0xB59A6A), "Sand"), canvas = new(Color.FromHex(0x7F7A54), "Canvas");
    readonly Material red = new(Color.FromHex(0xC0392B), "EnemyRed"), glass = new(Color.FromHex(0x22303F), "EnemyGlass");
    readonly Material skin = new(Color.FromHex(0xC99A6E), "Skin"), black = new(Color.FromHex(0x202225), "Black");
    readonly Material charred = new(Color.FromHex(0x2A2624), "Charred"), ember = new(Color.FromHex(0x5A2A18), "Ember");
    readonly Material fire = new(Color.FromHex(0xFF8A1E), "Fire") { Shader = "Unlit/Color" };
    readonly Material smoke = new(Color.FromHex(0x333333, 0.75f), "Smoke");
    readonly Material marker = new(Color.FromHex(0xFF3B30), "TargetMarker") { Shader = "Unlit/Color" };

    /// <summary>
    /// Filled by Root in creation order. The scene returns this very list, so it is live and not a
    /// snapshot.
    /// </summary>
    public readonly List<FlightTarget> All = new();

    public JetTargets(Engine engine) => this.engine = engine;

    /// <summary>
    /// Heading is in degrees. For ground targets it is the way they face, for a warship also the
    /// direction it sails, and for helicopters and jets also the angle where their circuit begins.
    /// A kind with no builder throws, so a wrong catalogue entry shows up while the scene is being
    /// built.
    /// </summary>
    public FlightTarget Make(string kind, Vector3 at, float heading, Transform parent) => kind switch
    {
        JetMissionCatalogue.Tank => Tank(at, heading, parent),
        JetMissionCatalogue.Helicopter => Helicopter(at, heading, parent),
        JetMissionCatalogue.Tower => Tower(at, heading, parent),
        JetMissionCatalogue.Truck => Truck(at, heading, parent),
        JetMissionCatalogue.Warship => Warship(at, heading, parent),
        JetMissionCatalogue.Rifleman => Rifleman(at, heading, parent),
        JetMissionCatalogue.Jet => EnemyJet(at, heading, parent),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such target"),
    };

    /// <summary>
    /// Makes what all targets have in common. Box and boxCentre are in the target's local space, so
    /// the collider turns with the heading. The wreck is handed back still active; the builder has
    /// to add its parts and then call Done.
    /// </summary>
    FlightTarget Root(string kind, string name, Vector3 at, float heading, Transform parent, Vector3 box, Vector3 boxCentre,
        float explosionSize, out Transform intact, out Transform wreck)
    {
        var e = engine.CreateEntity(name, parent);
        e.Tag = CrashTag;
        e.Transform.SetPositionAndRotation(at, Platform.Maths.Rotations.Euler(0f, heading, 0f));
        // The collider sits on the root, outside both models, so swapping the intact model for the
        // wreck leaves it in place.
        var c = e.AddComponent<BoxCollider>();
        c.Center = boxCentre;
        c.Size = box;
        intact = engine.CreateEntity("Intact", e.Transform).Transform;
        wreck = engine.CreateEntity("Wreck", e.Transform).Transform;
        var t = e.AddComponent<FlightTarget>();
        t.Kind = kind;
        t.Intact = intact.Entity;
        t.Wreck = wreck.Entity;
        // Placed at the middle of the collider. It hangs under the root and not under the intact
        // model, so hiding that model does not hide the blast.
        t.Explosion = Explosion(e.Transform, boxCentre, explosionSize);
        // a red arrow over it, pointing down, so it is found from afar; it goes with the intact model
        var arrow = Part(engine, "Marker", intact, PrimitiveType.Cone, new(0f, boxCentre.Y + box.Y / 2f + 9f, 0f), new(3f, 4f, 3f), marker).Transform;
        // The half turn about X points the cone's tip at the target. The marker floats 9 above the
        // top of the collider: for the tank that is 1.3 + 1.3 + 9 = 11.6.
        arrow.LocalEulerAngles = new(180f, 0f, 0f);
        All.Add(t);
        return t;
    }

    /// <summary>
    /// Prepares the blast once per target and leaves it inactive. The fire and smoke spheres are
    /// made at unit scale and handed to the effect as transforms.
    /// </summary>
    ExplosionEffect Explosion(Transform parent, Vector3 at, float size)
    {
        var e = engine.CreateEntity("Explosion", parent);
        e.Transform.LocalPosition = at;
        var fx = e.AddComponent<ExplosionEffect>();
        // larger than the target, so it reads from the air
        fx.Size = size * 2.2f;
        fx.Duration = 2.4f;
        fx.Fire = Part(engine, "Fire", e.Transform, PrimitiveType.Sphere, Vector3.Zero, Vector3.One, fire).Transform;
        fx.Smoke = Part(engine, "Smoke", e.Transform, PrimitiveType.Sphere, Vector3.Zero, Vector3.One, smoke).Transform;
        e.SetActive(false);
        return fx;
    }

    /// <summary>
    /// Each builder calls this when its wreck parts are in place. Without it the charred model
    /// would show inside the intact one from the start.
    /// </summary>
    static void Done(Transform wreck) => wreck.Entity.SetActive(false);

    FlightTarget Tank(Vector3 at, float heading, Transform parent)
    {
        // The box is 2.6 high and centred at 1.3, so it stands on the ground with the entity's
        // origin at its base. The truck, tower and rifleman keep the same rule of half the height.
        var t = Root(JetMissionCatalogue.Tank, "Tank", at, heading, parent, new(3.6f, 2.6f, 7f), new(0f, 1.3f, 0f), 9f, out var i, out var w);
        Part(engine, "Hull", i, PrimitiveType.Cube, new(0f, 0.9f, 0f), new(3.4f, 1.1f, 6.6f), olive);
        Part(engine, "Track L", i, PrimitiveType.Cube, new(-1.75f, 0.5f, 0f), new(0.7f, 1f, 6.8f), black);
        Part(engine, "Track R", i, PrimitiveType.Cube, new(1.75f, 0.5f, 0f), new(0.7f, 1f, 6.8f), black);
        var turret = Part(engine, "Turret", i, PrimitiveType.Cube, new(0f, 1.9f, -0.4f), new(2.4f, 0.9f, 3f), oliveDark).Transform;
        // The gun is a child of the turret, so its numbers are in the turret's local space. It
        // would follow if the turret were moved or turned.
        Part(engine, "Gun", turret, PrimitiveType.Cylinder, new(0f, 0f, 0.95f), new(0.09f, 0.9f, 0.09f), oliveDark)
            .Transform.LocalEulerAngles = new(90f, 0f, 0f);
        Part(engine, "Star", i, PrimitiveType.Cube, new(0f, 2.36f, -0.4f), new(0.8f, 0.02f, 0.8f), red);
        Part(engine, "Hull", w, PrimitiveType.Cube, new(0f, 0.6f, 0f), new(3.4f, 0.9f, 6.4f), charred);
        Part(engine, "Turret", w, PrimitiveType.Cube, new(0.6f, 1.2f, -1f), new(2.2f, 0.7f, 2.6f), ember).Transform.LocalEulerAngles = new(0f, 25f, 12f);
        Done(w);
        return t;
    }

    FlightTarget Truck(Vector3 at, float heading, Transform parent)
    {
        var t = Root(JetMissionCatalogue.Truck, "Truck", at, heading, parent, new(2.8f, 3.2f, 8f), new(0f, 1.6f, 0f), 8f, out var i, out var w);
        Part(engine, "Cab", i, PrimitiveType.Cube, new(0f, 1.5f, 2.8f), new(2.5f, 2f, 2f), olive);
        Part(engine, "Glass", i, PrimitiveType.Cube, new(0f, 1.9f, 3.81f), new(2.1f, 0.7f, 0.02f), glass);
        Part(engine, "Bed", i, PrimitiveType.Cube, new(0f, 1f, -1f), new(2.6f, 0.5f, 5.4f), oliveDark);
        Part(engine, "Cover", i, PrimitiveType.Cube, new(0f, 2.1f, -1f), new(2.6f, 1.8f, 5.2f), canvas);
        // Three axles with a wheel on either side make six wheels. The quarter turn about Z lays
        // each cylinder on its side, with its axis across the truck.
        foreach (float z in new[] { 2.8f, -0.4f, -2.6f })
        foreach (float x in new[] { -1.25f, 1.25f })
            Part(engine, "Wheel", i, PrimitiveType.Cylinder, new(x, 0.5f, z), new(1f, 0.3f, 1f), black).Transform.LocalEulerAngles = new(0f, 0f, 90f);
        Part(engine, "Frame", w, PrimitiveType.Cube, new(0f, 0.6f, 0f), new(2.4f, 0.8f, 7.4f), charred);
        Part(engine, "Cab", w, PrimitiveType.Cube, new(0f, 1.3f, 2.8f), new(2.3f, 1.4f, 1.8f), ember);
        Done(w);
        return t;
    }

    FlightTarget Tower(Vector3 at, float heading, Transform parent)
    {
        var t = Root(JetMissionCatalogue.Tower, "Tower", at, heading, parent, new(5f, 30f, 5f), new(0f, 15f, 0f), 16f, out var i, out var w);
        // The four legs are 24 high and centred at 12, so they run from the ground to the
        // underside of the cabin, which spans 24 to 27.
        foreach (float x in new[] { -2f, 2f })
        foreach (float z in new[] { -2f, 2f })
            Part(engine, "Leg", i, PrimitiveType.Cube, new(x, 12f, z), new(0.5f, 24f, 0.5f), steel);
        for (int k = 1; k <= 4; k++)
            Part(engine, "Brace", i, PrimitiveType.Cube, new(0f, k * 5f, 0f), new(4.5f, 0.35f, 4.5f), steelDark);
        Part(engine, "Cabin", i, PrimitiveType.Cube, new(0f, 25.5f, 0f), new(5.5f, 3f, 5.5f), sand);
        Part(engine, "Windows", i, PrimitiveType.Cube, new(0f, 26f, 0f), new(5.6f, 1f, 5.6f), glass);
        var mast = Part(engine, "Radar", i, PrimitiveType.Cylinder, new(0f, 28.2f, 0f), new(0.3f, 1.2f, 0.3f), steelDark).Transform;
        // The spin goes on an empty entity between mast and plate, so the plate is carried round
        // while the mast stays still.
        var dish = engine.CreateEntity("Dish", mast);
        dish.Transform.LocalPosition = new(0f, 0.6f, 0f);
        dish.AddComponent<Rotationn>().RotationL = 90f;
        Part(engine, "Plate", dish.Transform, PrimitiveType.Cube, new(0f, 0.5f, 0.3f), new(3.2f, 1.4f, 0.2f), hullGrey);
        Part(engine, "Beacon", i, PrimitiveType.Sphere, new(2.9f, 27f, 2.9f), new(0.5f), red);
        Part(engine, "Stump", w, PrimitiveType.Cube, new(0f, 4f, 0f), new(4.6f, 8f, 4.6f), charred);
        Part(engine, "Fallen", w, PrimitiveType.Cube, new(3f, 1.5f, 6f), new(4f, 3f, 10f), ember).Transform.LocalEulerAngles = new(15f, 30f, 0f);
        Done(w);
        return t;
    }

    FlightTarget Rifleman(Vector3 at, float heading, Transform parent)
    {
        var t = Root(JetMissionCatalogue.Rifleman, "Rifleman", at, heading, parent, new(2.4f, 2.4f, 2.4f), new(0f, 1.2f, 0f), 5f, out var i, out var w);
        // a sandbag ring with a soldier behind it, so the figure reads from the air
        for (int k = 0; k < 6; k++)
        {
            // Six bags stand 60 degrees apart on a circle of radius 1.8. For k = 1 the bag is at X
            // = 1.56, Z = 0.9. Turning each bag by the same angle sets its long side along the
            // ring.
            float a = k * 60f * Platform.Maths.Mathx.Deg2Rad;
            Part(engine, "Sandbag", i, PrimitiveType.Cube, new(MathF.Sin(a) * 1.8f, 0.35f, MathF.Cos(a) * 1.8f), new(1.4f, 0.7f, 0.7f), sand)
                .Transform.LocalEulerAngles = new(0f, k * 60f, 0f);
        }
        // The figure has an entity of its own because the animation turns it; animating the intact
        // model would swing the sandbags and the marker too.
        var body = engine.CreateEntity("Soldier", i);
        Part(engine, "Legs", body.Transform, PrimitiveType.Cube, new(0f, 0.45f, 0f), new(0.5f, 0.9f, 0.3f), oliveDark);
        Part(engine, "Torso", body.Transform, PrimitiveType.Cube, new(0f, 1.2f, 0f), new(0.6f, 0.7f, 0.35f), olive);
        Part(engine, "Head", body.Transform, PrimitiveType.Sphere, new(0f, 1.75f, 0f), new(0.32f), skin);
        Part(engine, "Helmet", body.Transform, PrimitiveType.Sphere, new(0f, 1.85f, 0f), new(0.38f, 0.22f, 0.38f), oliveDark);
        Part(engine, "Rifle", body.Transform, PrimitiveType.Cube, new(0.25f, 1.3f, 0.45f), new(0.08f, 0.08f, 1f), black);
        Soldier(body);
        Part(engine, "Bags", w, PrimitiveType.Cube, new(0f, 0.25f, 0f), new(3.2f, 0.5f, 3.2f), charred);
        Done(w);
        return t;
    }

    /// <summary>The soldier turns between aiming and looking round; leaving the aim clears the interaction flags.</summary>
    void Soldier(Entity body)
    {
        // Builds a two-state machine in code. Look sweeps from -40 to 40 degrees and back in 3
        // seconds and loops; Aim holds 0 degrees for 1 second. The empty path in SetCurve makes
        // the curves act on the entity that carries the animator, which is the soldier's body.
        var controller = new AnimatorController();
        var look = new AnimationClip("Look") { WrapMode = WrapMode.Loop };
        look.SetCurve("", AnimatedProperty.EulerY, new AnimationCurve(new Keyframe(0f, -40f), new Keyframe(1.5f, 40f), new Keyframe(3f, -40f)));
        var aim = new AnimationClip("Aim") { WrapMode = WrapMode.Once };
        aim.SetCurve("", AnimatedProperty.EulerY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0f)));
        var idle = controller.AddState("Look", look);
        var aiming = controller.AddState("Aim", aim);
        // Attached to the aiming state only, so passing through Look does not trigger it.
        aiming.AddBehaviour(new ResetVariablesInteraction());
        controller.AddParameter("ataca", AnimatorParameterType.Bool);
        // Looking gives way to aiming as soon as the "ataca" flag is true. The name must match the
        // parameter added above.
        controller.AddTransition(idle, aiming, AnimatorCondition.If("ataca"));
        // There is no condition on the way back: the state ends by exit time, once the aim clip
        // has played. If the flag were still true then, the soldier would aim again.
        controller.AddTransition(aiming, idle).HasExitTime = true;
        var animator = body.AddComponent<Animator>();
        animator.Controller = controller;
        body.AddComponent<RiflemanLookout>().animator = animator;
    }

    FlightTarget Helicopter(Vector3 at, float heading, Transform parent)
    {
        // The box is centred at Z = -1.5 because the tail boom reaches far back; it covers Z from
        // -7 to 4, nose and boom together.
        var t = Root(JetMissionCatalogue.Helicopter, "Helicopter", at, heading, parent, new(3f, 3.2f, 11f), new(0f, 1.6f, -1.5f), 9f, out var i, out var w);
        Part(engine, "Cabin", i, PrimitiveType.Sphere, new(0f, 1.6f, 0.6f), new(2.8f, 2.6f, 4.6f), olive);
        Part(engine, "Canopy", i, PrimitiveType.Sphere, new(0f, 1.9f, 2.2f), new(1.8f, 1.5f, 1.8f), glass);
        Part(engine, "Boom", i, PrimitiveType.Cube, new(0f, 1.9f, -4f), new(0.6f, 0.6f, 6f), oliveDark);
        Part(engine, "Fin", i, PrimitiveType.Cube, new(0f, 2.7f, -6.8f), new(0.15f, 1.8f, 1f), oliveDark);
        Part(engine, "Skid L", i, PrimitiveType.Cube, new(-1f, 0.05f, 0.6f), new(0.15f, 0.15f, 4f), black);
        Part(engine, "Skid R", i, PrimitiveType.Cube, new(1f, 0.05f, 0.6f), new(0.15f, 0.15f, 4f), black);
        // Both crossed blades hang under one spinning entity placed on top of the cabin, so a
        // single component turns the whole rotor. The tail rotor below is built the same way.
        var rotor = engine.CreateEntity("Rotor", i);
        rotor.Transform.LocalPosition = new(0f, 3.05f, 0.6f);
        rotor.AddComponent<Rotationn>().RotationL = 720f;
        Part(engine, "Blade", rotor.Transform, PrimitiveType.Cube, Vector3.Zero, new(11f, 0.08f, 0.5f), black);
        Part(engine, "Blade", rotor.Transform, PrimitiveType.Cube, Vector3.Zero, new(0.5f, 0.08f, 11f), black);
        var tail = engine.CreateEntity("Tail Rotor", i);
        tail.Transform.LocalPosition = new(0.25f, 2.7f, -6.9f);
        tail.AddComponent<rotationfan>().RotationSpeed = 900f;
        Part(engine, "Blade", tail.Transform, PrimitiveType.Cube, Vector3.Zero, new(0.06f, 2f, 0.3f), black);
        Part(engine, "Hulk", w, PrimitiveType.Sphere, new(0f, 1.2f, 0.6f), new(2.6f, 2f, 4.2f), charred);
        Done(w);
        // Root has put the helicopter at the centre of this circle, while the path's points lie 60
        // out from it. Ten points leave 36 degrees between neighbours.
        Moving(t, Circle(at, 60f, 10, heading), 12f);
        return t;
    }

    FlightTarget EnemyJet(Vector3 at, float heading, Transform parent)
    {
        var t = Root(JetMissionCatalogue.Jet, "Enemy Jet", at, heading, parent, new(9f, 2.4f, 12f), new(0f, 0.6f, 0f), 10f, out var i, out var w);
        Part(engine, "Fuselage", i, PrimitiveType.Cube, new(0f, 0.6f, 0f), new(1.4f, 1.4f, 11f), steelDark);
        Part(engine, "Nose", i, PrimitiveType.Cone, new(0f, 0.6f, 6.3f), new(1.3f, 1.8f, 1.3f), steelDark).Transform.LocalEulerAngles = new(90f, 0f, 0f);
        Part(engine, "Wing", i, PrimitiveType.Cube, new(0f, 0.5f, -0.5f), new(9f, 0.2f, 3.2f), steel);
        Part(engine, "Tailplane", i, PrimitiveType.Cube, new(0f, 0.6f, -4.8f), new(4f, 0.15f, 1.4f), steel);
        Part(engine, "Fin", i, PrimitiveType.Cube, new(0f, 1.8f, -4.6f), new(0.15f, 2f, 1.6f), steel);
        Part(engine, "Canopy", i, PrimitiveType.Sphere, new(0f, 1.35f, 3f), new(0.9f, 0.7f, 2.2f), glass);
        Part(engine, "Roundel L", i, PrimitiveType.Cube, new(-3.2f, 0.61f, -0.5f), new(0.9f, 0.02f, 0.9f), red);
        Part(engine, "Roundel R", i, PrimitiveType.Cube, new(3.2f, 0.61f, -0.5f), new(0.9f, 0.02f, 0.9f), red);
        Part(engine, "Hulk", w, PrimitiveType.Cube, new(0f, 0.3f, 0f), new(1.4f, 0.8f, 9f), charred);
        Done(w);
        // Sixteen points, 22.5 degrees apart, keep the much wider circuit looking round. With a
        // heading of 90 the first point lies 280 along +X from the centre.
        Moving(t, Circle(at, 280f, 16, heading), 45f);
        return t;
    }

    FlightTarget Warship(Vector3 at, float heading, Transform parent)
    {
        // The box is 9 high but centred at 3, so it reaches from 1.5 below the origin to 7.5 above
        // it. The funnel and mast stand higher than that.
        var t = Root(JetMissionCatalogue.Warship, "Warship", at, heading, parent, new(9f, 9f, 44f), new(0f, 3f, 0f), 18f, out var i, out var w);
        Part(engine, "Hull", i, PrimitiveType.Cube, new(0f, 1.5f, 0f), new(8f, 3f, 40f), hullGrey);
        Part(engine, "Bow", i, PrimitiveType.Cube, new(0f, 1.5f, 20.5f), new(5.6f, 3f, 5.6f), hullGrey).Transform.LocalEulerAngles = new(0f, 45f, 0f);
        Part(engine, "Deck", i, PrimitiveType.Cube, new(0f, 3.05f, 0f), new(7.6f, 0.1f, 39f), deck);
        Part(engine, "Bridge", i, PrimitiveType.Cube, new(0f, 5.5f, -3f), new(5f, 5f, 8f), hullGrey);
        Part(engine, "Windows", i, PrimitiveType.Cube, new(0f, 7f, 1.05f), new(4.4f, 0.8f, 0.05f), glass);
        Part(engine, "Funnel", i, PrimitiveType.Cylinder, new(0f, 8.5f, -8f), new(2f, 3f, 2f), steelDark);
        var mast = Part(engine, "Mast", i, PrimitiveType.Cylinder, new(0f, 10f, -2f), new(0.3f, 3f, 0.3f), steelDark).Transform;
        var radar = engine.CreateEntity("Radar", mast);
        radar.Transform.LocalPosition = new(0f, 0.5f, 0f);
        radar.AddComponent<Rotationn>().RotationL = 120f;
        Part(engine, "Plate", radar.Transform, PrimitiveType.Cube, new(0f, 0.2f, 0f), new(3f, 0.3f, 0.6f), hullGrey);
        var gun = Part(engine, "Gun Turret", i, PrimitiveType.Cube, new(0f, 4f, 12f), new(3f, 1.6f, 3.6f), steel).Transform;
        Part(engine, "Barrel", gun, PrimitiveType.Cylinder, new(0f, 0f, 1.2f), new(0.1f, 0.9f, 0.1f), steelDark).Transform.LocalEulerAngles = new(90f, 0f, 0f);
        Part(engine, "Hulk", w, PrimitiveType.Cube, new(0f, 0.6f, 0f), new(8f, 2f, 38f), charred).Transform.LocalEulerAngles = new(0f, 0f, 8f);
        Part(engine, "Bridge", w, PrimitiveType.Cube, new(0.5f, 2.5f, -3f), new(4.4f, 3f, 7f), ember);
        Done(w);
        // Turns the forward vector by the ship's heading to find the far end of its course:
        // heading 0 leads to a point 260 further along +Z, heading 90 to one 260 along +X. With
        // only two points, PingPong makes the ship sail back the way it came.
        var ahead = Platform.Maths.Rotations.Euler(0f, heading, 0f);
        Moving(t, [at, at + Vector3.Transform(new Vector3(0f, 0f, 260f), ahead)], 6f, PathEndMode.PingPong);
        return t;
    }

    /// <summary>
    /// Points evenly spaced on a level circle at the centre's height. The angle runs from +Z
    /// towards +X, the same sense as a heading. The first point is not repeated at the end, because
    /// the Loop end mode closes the ring; a repeat would add a leg of zero length.
    /// </summary>
    static List<Vector3> Circle(Vector3 centre, float radius, int points, float start)
    {
        var list = new List<Vector3>(points);
        for (int k = 0; k < points; k++)
        {
            float a = (start + k * 360f / points) * Platform.Maths.Mathx.Deg2Rad;
            list.Add(centre + new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius));
        }
        return list;
    }

    /// <summary>
    /// Adds the body and the path to a target that Root has already made. The path's points are
    /// world positions, and their order is the order of travel. Looping is the default, and the
    /// warship asks for PingPong instead.
    /// </summary>
    void Moving(FlightTarget t, List<Vector3> points, float speed, PathEndMode end = PathEndMode.Loop)
    {
        var body = t.Entity.AddComponent<Rigidbody>();
        // A kinematic body is moved by the path and not by forces or hits, yet physics still knows
        // that its collider is moving.
        body.IsKinematic = true;
        body.UseGravity = false;
        var path = t.Entity.AddComponent<PathMover>();
        path.Points.AddRange(points);
        path.Speed = speed;
        path.EndMode = end;
        // Once under way the target faces along its path, turning at no more than the set turn
        // speed, so the heading given by Root is only the starting pose.
        path.FaceAlongPath = true;
        path.TurnSpeed = 90f;
        // Moving in the fixed step keeps the body in time with the physics, which collision checks
        // against the jet and its rockets depend on.
        path.MoveInFixedStep = true;
    }
}
