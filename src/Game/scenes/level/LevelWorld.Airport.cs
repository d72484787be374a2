using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Game.Scenes.Level;

internal sealed partial class LevelWorld
{
    /// <summary>Apron corners (x, z).</summary>
    public static readonly Vector2 ApronMin = new(260f, -150f), ApronMax = new(470f, 150f);
    /// <summary>Main runway: centre line x, ends z, width.</summary>
    public const float RunwayX = 520f, RunwayZ0 = -460f, RunwayZ1 = 460f, RunwayWidth = 45f;
    /// <summary>HQ city airstrip: centre line x, ends z, width.</summary>
    public const float HqStripX = 300f, HqStripZ0 = 2250f, HqStripZ1 = 2950f, HqStripWidth = 40f;
    /// <summary>Jet parking stand south of the main runway.</summary>
    public static readonly Vector2 JetStandMin = new(490f, -535f), JetStandMax = new(550f, -460f);
    /// <summary>Perimeter road east of the runway (centre line x, ends z).</summary>
    public const float PerimeterX = 600f, PerimeterZ0 = -470f, PerimeterZ1 = 520f;

    /// <summary>The cargo plane stands on the apron, nose east, its rear ramp down towards the city.</summary>
    public static readonly Vector3 CargoPlanePos = new(400f, 0f, -60f);
    public const float CargoPlaneYaw = 90f;
    /// <summary>Cargo bay floor height and the bay's interior in the plane's frame (+z to the nose).</summary>
    public const float BayFloor = 1.2f;
    public const float BayHalfWidth = 2.6f, BayRear = -9f, BayFront = 8f, BayHeight = 4.2f;
    public const float PlaneRampLength = 8f;

    void Airport(District d)
    {
        var apronCentre = (ApronMin + ApronMax) / 2f;
        var apronSize = ApronMax - ApronMin;
        // concrete slabs in two shades so that the wide apron reads as paved ground
        const float slab = 30f;
        int nx = (int)MathF.Ceiling(apronSize.X / slab), nz = (int)MathF.Ceiling(apronSize.Y / slab);
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                float sx0 = ApronMin.X + i * slab, sz0 = ApronMin.Y + j * slab;
                float sx1 = MathF.Min(sx0 + slab, ApronMax.X), sz1 = MathF.Min(sz0 + slab, ApronMax.Y);
                var shade = ((i + j) % 2 == 0) ? Palette.Apron : Palette.ApronDark;
                d.Flat.Flat(V((sx0 + sx1) / 2f, RoadY, (sz0 + sz1) / 2f), sx1 - sx0, sz1 - sz0, shade);
            }
        ApronClutter(d);
        // taxiway to the runway, and the runway
        d.Flat.Flat(V((ApronMax.X + RunwayX - RunwayWidth / 2f) / 2f, RoadY, 0f), RunwayX - RunwayWidth / 2f - ApronMax.X, 30f, Palette.AsphaltLight);
        Runway(d, RunwayX, RunwayZ0, RunwayZ1, RunwayWidth);
        var jsC = (JetStandMin + JetStandMax) / 2f;
        var jsS = JetStandMax - JetStandMin;
        d.Flat.Flat(V(jsC.X, RoadY, jsC.Y), jsS.X, jsS.Y, Palette.AsphaltLight);
        BayOutline(d, V(RunwayX, 0f, -500f), 40f, 50f, 0f, Palette.PaintYellow, open: false);
        for (float x = JetStandMin.X + 4f; x < JetStandMax.X - 2f; x += 6f)
            d.Flat.Flat(V(x, LotMarkY, JetStandMin.Y + 6f), 3f, 0.5f, Palette.PaintYellow);

        // taxi line from the apron gate to the taxiway, stands on the apron
        for (float x = ApronMin.X + 6f; x < RunwayX - RunwayWidth / 2f; x += 8f)
            d.Flat.Flat(V(x, MarkY, 0f), 4f, 0.3f, Palette.PaintYellow);
        BayOutline(d, V(CargoPlanePos.X + 2f, 0f, CargoPlanePos.Z), 52f, 44f, -90f, Palette.PaintYellow, open: false);
        BayOutline(d, V(Trailer2Home.X, 0f, Trailer2Home.Z), 5f, 20f, Trailer2Yaw, Palette.PaintYellow, open: false);
        BayOutline(d, V(ApronTruckStop.X, 0f, ApronTruckStop.Z), 5f, 20f, -90f, Palette.Paint, open: false);
        for (int k = 0; k < 4; k++) BayOutline(d, V(290f, 0f, -40f - k * 12f), 4f, 7f, -90f, Palette.Paint);

        // terminal north of the apron, hangars south, a control tower
        float y = RoadY;
        SolidBox(d, V(272f, y, 160f), V(400f, y + 12f, 196f), Palette.Towers[1]);
        for (float f = y + 1.5f; f < y + 11f; f += 4.5f)
            d.Solid.BoxMinMax(V(271.94f, f, 159.94f), V(400.06f, f + 3f, 196.06f), Palette.GlassLight);
        d.Solid.BoxMinMax(V(271.6f, y + 12f, 159.6f), V(400.4f, y + 12.6f, 196.4f), Palette.Roof);
        d.Solid.BoxMinMax(V(300f, y + 4f, 152f), V(372f, y + 4.4f, 160f), Palette.ConcreteDark); // canopy
        for (int k = 0; k < 3; k++)
        {
            float hx = 285f + k * 55f;
            SolidBox(d, V(hx, y, -205f), V(hx + 44f, y + 14f, -165f), Palette.Facades[6]);
            d.Solid.Wedge(V(hx + 22f, y + 14f, -205.2f), V(0f, 0f, 1f), 44.4f, 20.2f, 4f, Palette.MetalDark);
            d.Solid.Wedge(V(hx + 22f, y + 14f, -164.8f), V(0f, 0f, -1f), 44.4f, 20.2f, 4f, Palette.MetalDark);
            d.Solid.BoxMinMax(V(hx + 4f, y, -165.02f), V(hx + 40f, y + 11f, -164.9f), Palette.Metal); // door
        }
        SolidBox(d, V(244f, y, -190f), V(252f, y + 26f, -182f), Palette.Concrete);
        SolidBox(d, V(241f, y + 26f, -193f), V(255f, y + 31f, -179f), Palette.GlassLight);
        d.Solid.BoxMinMax(V(240.5f, y + 31f, -193.5f), V(255.5f, y + 31.8f, -178.5f), Palette.Roof);
        d.Glow.BoxMinMax(V(247.5f, y + 31.8f, -186.5f), V(248.5f, y + 34f, -185.5f), Color.FromHex(0xFF3B30));

        // perimeter fence posts along the apron's west side (leaving the road gate), lamps on the apron
        Fence(d, ApronMin.X - 1f, ApronMin.Y, ApronMin.X - 1f, -Half - 4f, height: 1.2f, color: Palette.Metal);
        Fence(d, ApronMin.X - 1f, Half + 4f, ApronMin.X - 1f, ApronMax.Y, height: 1.2f, color: Palette.Metal);
        foreach (var (lx, lz) in new[] { (270f, -140f), (270f, 140f), (460f, -140f), (460f, 140f), (365f, 140f) })
        {
            d.Solid.Box(V(lx, 7f, lz), V(0.4f, 14f, 0.4f), Palette.Metal);
            d.Glow.Box(V(lx, 14.2f, lz), V(1.6f, 0.5f, 1.6f), Palette.Lamp);
            d.Collide(V(lx - 0.25f, 0f, lz - 0.25f), V(lx + 0.25f, 14f, lz + 0.25f));
        }

        // perimeter road east of the runway and its link round the north end to the apron
        d.Flat.Flat(V(PerimeterX, RoadY, (PerimeterZ0 + PerimeterZ1) / 2f), 10f, PerimeterZ1 - PerimeterZ0, Palette.Asphalt);
        d.Flat.Flat(V((PerimeterX + 420f) / 2f, RoadY, PerimeterZ1), PerimeterX - 420f + 10f, 10f, Palette.Asphalt);
        d.Flat.Flat(V(420f, RoadY, (PerimeterZ1 + ApronMax.Y) / 2f), 10f, PerimeterZ1 - ApronMax.Y - 5f, Palette.Asphalt);
        for (float z = PerimeterZ0 + 6f; z < PerimeterZ1 - 10f; z += 9f)
            d.Flat.Flat(V(PerimeterX, MarkY, z), 0.18f, 4f, Palette.Paint);
        for (float z = PerimeterZ0 + 20f; z < PerimeterZ1 - 10f; z += 40f)
        {
            d.Solid.Box(V(PerimeterX + 6.5f, 0.6f, z), V(0.25f, 1.2f, 0.25f), Palette.Orange);
            d.Collide(V(PerimeterX + 6.35f, 0f, z - 0.15f), V(PerimeterX + 6.65f, 1.2f, z + 0.15f));
        }
        // approach lights beyond both ends
        for (int k = 1; k <= 6; k++)
        {
            d.Glow.Box(V(RunwayX, 0.3f, RunwayZ1 + 25f * k), V(12f, 0.3f, 0.8f), Palette.Lamp);
            d.Glow.Box(V(RunwayX - 22f, 0.3f, JetStandMin.Y - 25f * k), V(0.8f, 0.3f, 0.8f), Palette.Lamp);
        }
    }

    /// <summary>Ground equipment in the apron's corners, clear of every route across it.</summary>
    void ApronClutter(District d)
    {
        // cargo containers in the south-west corner
        var tints = new[] { Palette.Red, Palette.PoliceBlue, Palette.Hazard, Palette.Facades[4], Palette.Orange };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 4; j++)
            {
                float x = 266f + i * 7f, z = -146f + j * 3f;
                SolidBox(d, V(x, 0f, z), V(x + 6f, 2.5f, z + 2.4f), tints[(i + j) % tints.Length]);
                if ((i + j) % 3 == 0) SolidBox(d, V(x, 2.5f, z + 0.05f), V(x + 6f, 5f, z + 2.35f), tints[(i + 2 * j + 1) % tints.Length]);
            }
        // a fuel truck, baggage carts and a stair truck in the south-east
        GroundVehicle(d, V(452f, 0f, -128f), 3f, 9f, 2.8f, Palette.Hazard, tank: true);
        for (int k = 0; k < 4; k++)
            SolidBox(d, V(438f + k * 3.2f, 0.3f, -104f), V(440.4f + k * 3.2f, 1.5f, -101f), Palette.Metal);
        GroundVehicle(d, V(446f, 0f, 136f), 2.6f, 6f, 2.2f, Palette.PoliceWhite, tank: false);
        d.Solid.Wedge(V(446f, 2.2f, 139f), V(0f, 0f, 1f), 1.6f, 4f, 2.6f, Palette.Metal);
        // cones round the cargo plane's wing tips and nose
        foreach (var (x, z) in new[] { (402f, -84f), (402f, -36f), (424f, -60f), (428f, -60f) })
            d.Solid.Cone(V(x, 0f, z), 0.3f, 0.7f, 6, Palette.Orange);
    }

    void GroundVehicle(District d, Vector3 at, float width, float length, float height, Color paint, bool tank)
    {
        float w = width / 2f, l = length / 2f;
        SolidBox(d, at + V(-w, 0.4f, -l), at + V(w, 1.4f, l), Palette.MetalDark);
        SolidBox(d, at + V(-w, 1.4f, l - 2.4f), at + V(w, height + 0.4f, l), paint);
        d.Solid.BoxMinMax(at + V(-w - 0.02f, height - 0.5f, l - 0.2f), at + V(w + 0.02f, height + 0.1f, l + 0.02f), Palette.Glass);
        if (tank) d.Solid.Tube(at + V(0f, 2.3f, -1.2f), Vector3.UnitZ, 1.2f, length - 3f, 10, paint);
        foreach (float z in new[] { -l + 1.2f, l - 1.2f })
            foreach (float x in new[] { -w, w })
                d.Solid.Tube(at + V(x, 0.45f, z), Vector3.UnitX, 0.45f, 0.35f, 10, Palette.Tyre);
    }

    /// <summary>Where a truck waits on the apron (level 3 destination, level 20 start); trucks face west.</summary>
    static readonly Vector3 ApronTruckStop = new(300f, 0f, 40f);

    void Runway(District d, float x, float z0, float z1, float width)
    {
        d.Flat.Flat(V(x, RoadY, (z0 + z1) / 2f), width, z1 - z0, Palette.Runway);
        // centre line, side stripes, threshold bars and aiming points
        for (float z = z0 + 60f; z < z1 - 60f; z += 50f) d.Flat.Flat(V(x, MarkY, z + 15f), 1f, 30f, Palette.Paint);
        foreach (float o in new[] { -width / 2f + 1.2f, width / 2f - 1.2f })
            d.Flat.Flat(V(x + o, MarkY, (z0 + z1) / 2f), 0.8f, z1 - z0 - 6f, Palette.Paint);
        foreach (var (zEnd, dir) in new[] { (z0, 1f), (z1, -1f) })
        {
            for (float o = -width / 2f + 4f; o <= width / 2f - 4f; o += 3f)
                if (MathF.Abs(o) > 2f) d.Flat.Flat(V(x + o, MarkY, zEnd + dir * 18f), 1.6f, 28f, Palette.Paint);
            d.Flat.Flat(V(x - 6f, MarkY, zEnd + dir * 150f), 3f, 45f, Palette.Paint);
            d.Flat.Flat(V(x + 6f, MarkY, zEnd + dir * 150f), 3f, 45f, Palette.Paint);
        }
        // edge lights
        for (float z = z0; z <= z1; z += 60f)
            foreach (float o in new[] { -width / 2f - 2f, width / 2f + 2f })
                d.Glow.Box(V(x + o, 0.25f, z), V(0.5f, 0.5f, 0.5f), Palette.Lamp);
    }

    void HqAirstrip(District d)
    {
        Runway(d, HqStripX, HqStripZ0, HqStripZ1, HqStripWidth);
        engine.CreateEntity("HQ City Airstrip", layout.World).Transform.Position = V(HqStripX, 0f, (HqStripZ0 + HqStripZ1) / 2f);
        // apron, hangar and tower on the west side
        d.Flat.Flat(V(HqStripX - 60f, RoadY, 2600f), 80f, 160f, Palette.Concrete);
        SolidBox(d, V(HqStripX - 95f, 0f, 2540f), V(HqStripX - 65f, 12f, 2580f), Palette.Facades[6]);
        SolidBox(d, V(HqStripX - 90f, 0f, 2620f), V(HqStripX - 84f, 22f, 2626f), Palette.Concrete);
        SolidBox(d, V(HqStripX - 92f, 22f, 2618f), V(HqStripX - 82f, 26f, 2628f), Palette.GlassLight);
        d.Glow.BoxMinMax(V(HqStripX - 87.5f, 26f, 2622.5f), V(HqStripX - 86.5f, 28f, 2623.5f), Color.FromHex(0xFF3B30));
        // the HQ town further west: a few blocks on a small grid
        float gx = HqStripX - 260f, gz = 2450f;
        d.Flat.Flat(V(gx + 70f, RoadY, gz + 110f), 160f, 240f, Palette.Asphalt);
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 3; j++)
            {
                float x0 = gx + 8f + i * 76f, z0 = gz + 8f + j * 76f;
                Sidewalk(d, x0, z0, x0 + 60f, z0 + 60f, Palette.Concrete);
                for (int k = 0; k < 4; k++)
                {
                    float bx = x0 + 7f + (k % 2) * 25f, bz = z0 + 7f + (k / 2) * 25f;
                    Building(d, V(bx, CurbHeight + 0.02f, bz), V(bx + 20f, CurbHeight + 0.02f, bz + 20f), Range(12f, 40f), Pick(Palette.Towers), towerStyle: k % 2 == 0);
                }
            }
    }

    /// <summary>The cargo plane <c>Plane</c>: a high-wing freighter with its rear ramp down and a bay that a car or
    /// quad bike drives into. Static colliders for the floor, walls, front bulkhead, ceiling and ramp.</summary>
    void CargoPlane()
    {
        var root = engine.CreateEntity("Plane");
        layout.Plane = root;
        root.Transform.Position = CargoPlanePos;
        root.Transform.Rotation = Yaw(CargoPlaneYaw);
        var d = new District(engine, "Plane Body", root, worldFrame: false);
        float f = BayFloor, w = BayHalfWidth, top = f + BayHeight;
        const float skin = 0.35f;
        var body = Palette.PlaneBody;
        var grey = Palette.PlaneGrey;

        // bay floor and belly, side walls, ceiling, front bulkhead
        SolidBox(d, V(-w - skin, 0.35f, BayRear), V(w + skin, f, BayFront + 0.5f), grey);
        d.Flat.BoxMinMax(V(-w + 0.1f, f, BayRear + 0.1f), V(w - 0.1f, f + 0.02f, BayFront), Palette.PlaneFloor);
        for (float z = BayRear + 1f; z < BayFront; z += 2f)
        {
            d.Flat.BoxMinMax(V(-w + 0.3f, f + 0.02f, z), V(-w + 0.5f, f + 0.05f, z + 1f), Palette.Hazard);
            d.Flat.BoxMinMax(V(w - 0.5f, f + 0.02f, z), V(w - 0.3f, f + 0.05f, z + 1f), Palette.Hazard);
        }
        SolidBox(d, V(-w - skin, f, BayRear), V(-w, top, BayFront + 0.5f), body);
        SolidBox(d, V(w, f, BayRear), V(w + skin, top, BayFront + 0.5f), body);
        SolidBox(d, V(-w - skin, top, BayRear), V(w + skin, top + skin, BayFront + 0.5f), body);
        SolidBox(d, V(-w, f, BayFront), V(w, top, BayFront + 0.5f), grey);
        // rounded look: chamfer plates along the upper and lower edges, outside the bay
        var rollL = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.785f);
        var rollR = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.785f);
        float len = BayFront - BayRear + 0.5f, mid = (BayFront + 0.5f + BayRear) / 2f;
        d.Solid.Box(V(-w - 0.2f, top, mid), V(1.4f, 1.4f, len), rollL, body);
        d.Solid.Box(V(w + 0.2f, top, mid), V(1.4f, 1.4f, len), rollR, body);
        d.Solid.Box(V(-w - 0.2f, 0.8f, mid), V(1.1f, 1.1f, len), rollR, grey);
        d.Solid.Box(V(w + 0.2f, 0.8f, mid), V(1.1f, 1.1f, len), rollL, grey);
        // cockpit section and nose
        float n0 = BayFront + 0.5f, n1 = n0 + 6f;
        SolidBox(d, V(-w - skin, 0.35f, n0), V(w + skin, top + skin, n1), body);
        d.Solid.BoxMinMax(V(-w - skin - 0.02f, top - 1.3f, n1 - 2.5f), V(w + skin + 0.02f, top - 0.4f, n1 - 0.4f), Palette.Glass);
        // nose: a tapering stack, the windscreen sloping down onto it
        float noseH = top + skin - 0.35f;
        d.Solid.BoxMinMax(V(-(w + skin) * 0.85f, 0.6f, n1), V((w + skin) * 0.85f, 0.6f + noseH * 0.78f, n1 + 3f), body);
        d.Solid.Wedge(V(0f, 0.6f + noseH * 0.78f, n1 + 3f), V(0f, 0f, -1f), 2f * (w + skin) * 0.85f, 3f, top + skin - 0.6f - noseH * 0.78f, Palette.Glass);
        d.Solid.BoxMinMax(V(-(w + skin) * 0.6f, 1.0f, n1 + 3f), V((w + skin) * 0.6f, 0.9f + noseH * 0.55f, n1 + 4.8f), body);
        d.Solid.BoxMinMax(V(-(w + skin) * 0.32f, 1.5f, n1 + 4.8f), V((w + skin) * 0.32f, 1.3f + noseH * 0.3f, n1 + 5.6f), grey);
        d.Collide(V(-w - skin, 0.35f, n1), V(w + skin, top + skin, n1 + 5.4f));
        // tail boom over the ramp, fin and tailplane
        float t0 = BayRear - 9f;
        d.Solid.Box(V(0f, top - 0.2f, (BayRear + t0) / 2f), V(2f * w, 1.6f, BayRear - t0), body);
        d.Collide(V(-w, top - 1f, t0), V(w, top + 0.6f, BayRear));
        // a swept fin in three steps, a blue band near its tip
        d.Solid.BoxMinMax(V(-0.3f, top + 0.6f, t0 + 0.5f), V(0.3f, top + 3.2f, t0 + 7f), body);
        d.Solid.BoxMinMax(V(-0.27f, top + 3.2f, t0 - 0.3f), V(0.27f, top + 5.6f, t0 + 4.8f), body);
        d.Solid.BoxMinMax(V(-0.24f, top + 5.6f, t0 - 1.1f), V(0.24f, top + 7.8f, t0 + 2.6f), body);
        d.Solid.BoxMinMax(V(-0.26f, top + 6.2f, t0 - 1.12f), V(0.26f, top + 6.8f, t0 + 2.62f), Palette.PoliceBlue);
        d.Solid.BoxMinMax(V(-9f, top + 0.3f, t0 + 0.5f), V(9f, top + 0.7f, t0 + 4.5f), body);
        // high wing with four engines
        float wy = top + skin;
        d.Solid.BoxMinMax(V(-23f, wy, -1f), V(23f, wy + 0.7f, 5f), body);
        d.Solid.BoxMinMax(V(-23.05f, wy + 0.1f, -1.05f), V(23.05f, wy + 0.3f, 5.05f), Palette.PoliceBlue);
        foreach (float x in new[] { -14f, -7f, 7f, 14f })
        {
            d.Solid.Tube(V(x, wy - 0.9f, 4.5f), Vector3.UnitZ, 0.9f, 4.5f, 8, grey);
            d.Solid.Tube(V(x, wy - 0.9f, 6.9f), Vector3.UnitZ, 0.35f, 0.5f, 8, Palette.MetalDark);
            d.Solid.Box(V(x, wy - 1.4f, 7.2f), V(3.6f, 0.2f, 0.08f), Palette.MetalDark);
        }
        d.Collide(V(-23f, wy - 1.8f, -1f), V(23f, wy + 0.7f, 7f));
        // police stripe and gear sponsons
        d.Solid.BoxMinMax(V(-w - skin - 0.03f, top - 1.9f, BayRear), V(-w - skin, top - 1.5f, n1), Palette.PoliceBlue);
        d.Solid.BoxMinMax(V(w + skin, top - 1.9f, BayRear), V(w + skin + 0.03f, top - 1.5f, n1), Palette.PoliceBlue);
        foreach (float side in new[] { -1f, 1f })
        {
            SolidBox(d, V(side > 0 ? w + skin : -w - skin - 1.3f, 0.5f, -4f), V(side > 0 ? w + skin + 1.3f : -w - skin, 2.2f, 4f), grey);
            foreach (float z in new[] { -2.4f, 2.4f })
                d.Solid.Tube(V(side * (w + skin + 0.7f), 0.55f, z), Vector3.UnitX, 0.55f, 0.7f, 10, Palette.Tyre);
        }
        d.Solid.Tube(V(0f, 0.5f, n1 + 1.5f), Vector3.UnitX, 0.5f, 0.6f, 10, Palette.Tyre);
        d.Solid.Box(V(0f, 0.75f, n1 + 1.5f), V(0.25f, 0.8f, 0.25f), Palette.MetalDark);

        // rear ramp from the bay floor to the ground
        d.Solid.Wedge(V(0f, 0f, BayRear - PlaneRampLength), V(0f, 0f, 1f), 2f * w, PlaneRampLength, f, grey);
        for (float s = 1f; s < PlaneRampLength; s += 1.2f)
            d.Solid.Box(V(0f, f * s / PlaneRampLength + 0.02f, BayRear - PlaneRampLength + s), V(2f * w - 0.6f, 0.05f, 0.15f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(f, PlaneRampLength)), Palette.MetalDark);
        float rampLen = MathF.Sqrt(PlaneRampLength * PlaneRampLength + f * f);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(f, PlaneRampLength));
        const float thick = 0.4f;
        Vector3 topMid = V(0f, f / 2f, BayRear - PlaneRampLength / 2f);
        d.CollideTurned("Ramp", topMid + Vector3.Transform(V(0f, -thick / 2f, 0f), tilt), V(2f * w, thick, rampLen), tilt);
        d.Finish(solidMaterial, glowMaterial);
    }
}
