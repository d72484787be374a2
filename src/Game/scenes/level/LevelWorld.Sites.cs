using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Game.Scenes.Level;

internal sealed partial class LevelWorld
{
    // police block: x -172..-98, z -172..-98
    static readonly Vector3 CompoundCentre = new(-118f, 0f, -135f);
    /// <summary>Centre of car bay A of the compound; bays B to E follow towards -x, <see cref="CompoundBayPitch"/> apart.</summary>
    static readonly Vector3 CompoundBayA = new(-106f, 0f, -106f);
    const float CompoundBayPitch = 6f;
    /// <summary>Truck bay 1 (trucks face east, towards the gate) and truck bay 2 (trucks face west, driven in).</summary>
    static readonly Vector3 TruckBay1 = new(-120f, 0f, -156f);
    static readonly Vector3 TruckBay2 = new(-120f, 0f, -134f);
    const float GateSouth = -162f, GateNorth = -118f;

    /// <summary>Trailer1 stands in the truck depot facing north; Trailer2 on the airport apron facing west.</summary>
    public static readonly Vector3 Trailer1Home = new(125f, 0f, 146f);
    public const float Trailer1Yaw = 0f;
    public static readonly Vector3 Trailer2Home = new(330f, 0f, 100f);
    public const float Trailer2Yaw = -90f;

    void PoliceStation(District d)
    {
        float x0 = RoadLines[0] + Half, x1 = RoadLines[1] - Half, z0 = RoadLines[0] + Half, z1 = RoadLines[1] - Half;
        LotPaving(d, x0, z0, x1, z1, Palette.Lot);
        engine.CreateEntity("Police Station", layout.World).Transform.Position = V(-155f, 0f, -146f);
        engine.CreateEntity("Police Parking Compound", layout.World).Transform.Position = CompoundCentre;

        // the station: white walls, a blue band, a glass front facing the compound, a light bar on the roof
        float y = LotY;
        SolidBox(d, V(-170f, y, -168f), V(-141f, y + 11f, -124f), Palette.PoliceWhite);
        d.Solid.BoxMinMax(V(-170.1f, y + 8.2f, -168.1f), V(-140.9f, y + 9.4f, -123.9f), Palette.PoliceBlue);
        for (float f = y + 1.2f; f < y + 8f; f += 3.4f)
            d.Solid.BoxMinMax(V(-170.06f, f, -168.06f), V(-140.94f, f + 1.5f, -123.94f), Palette.Glass);
        d.Solid.BoxMinMax(V(-169.6f, y + 11f, -167.6f), V(-141.4f, y + 11.3f, -124.4f), Palette.Roof);
        SolidBox(d, V(-141f, y, -152f), V(-138.5f, y + 0.3f, -140f), Palette.Concrete); // entrance steps
        d.Solid.BoxMinMax(V(-141f, y + 3.6f, -153f), V(-136.5f, y + 3.9f, -139f), Palette.PoliceBlue); // canopy
        d.Solid.BoxMinMax(V(-140.7f, y + 9.6f, -150f), V(-140.4f, y + 10.8f, -142f), Palette.PoliceBlue); // sign
        d.Solid.BoxMinMax(V(-140.5f, y + 9.9f, -149.4f), V(-140.2f, y + 10.5f, -142.6f), Palette.PoliceWhite);
        d.Glow.BoxMinMax(V(-158f, y + 11.3f, -147f), V(-155.6f, y + 11.8f, -145f), Color.FromHex(0xFF3B30));
        d.Glow.BoxMinMax(V(-155.6f, y + 11.3f, -147f), V(-153.2f, y + 11.8f, -145f), Color.FromHex(0x2F7BFF));
        // flag pole
        d.Solid.Prism(V(-137f, y, -162f), 0.12f, 12f, 6, Palette.Metal);
        d.Solid.BoxMinMax(V(-137f, y + 10f, -162.05f), V(-134.2f, y + 11.7f, -161.95f), Palette.PoliceBlue);
        d.Collide(V(-137.2f, 0f, -162.2f), V(-136.8f, 12f, -161.8f));

        // compound walls: gate on the east side, the station on the west
        Fence(d, -138f, -98.5f, -98.5f, -98.5f);
        Fence(d, -98.5f, -98.5f, -98.5f, GateNorth);
        Fence(d, -98.5f, GateSouth, -98.5f, -171.5f);
        Fence(d, -138f, -171.5f, -98.5f, -171.5f);
        Fence(d, -138f, -171.5f, -138f, -154f);
        Fence(d, -138f, -138f, -138f, -98.5f);
        // gate posts with blue caps and a sign board
        foreach (float z in new[] { GateNorth, GateSouth })
        {
            SolidBox(d, V(-99.3f, 0f, z - 0.8f), V(-97.7f, 3.2f, z + 0.8f), Palette.ConcreteDark);
            d.Solid.BoxMinMax(V(-99.4f, 3.2f, z - 0.9f), V(-97.6f, 3.5f, z + 0.9f), Palette.PoliceBlue);
        }
        d.Solid.BoxMinMax(V(-98.9f, 1.8f, GateNorth + 0.9f), V(-98.6f, 3.0f, GateNorth + 7f), Palette.PoliceBlue);
        d.Solid.BoxMinMax(V(-98.6f, 2.2f, GateNorth + 1.4f), V(-98.5f, 2.6f, GateNorth + 6.5f), Palette.PoliceWhite);

        // bays: five car bays along the north wall, two truck bays
        for (int k = 0; k < 5; k++)
            BayOutline(d, CompoundBayA + V(-k * CompoundBayPitch, LotY, 0f), CompoundBayPitch, 7f, 0f, Palette.Paint);
        BayOutline(d, TruckBay1 + V(0f, LotY, 0f), 5f, 22f, 90f, Palette.PaintYellow, open: false);
        BayOutline(d, TruckBay2 + V(0f, LotY, 0f), 5f, 22f, -90f, Palette.PaintYellow, open: false);
        // a painted arrow lane to the gate
        for (float x = -130f; x < -101f; x += 6f) d.Flat.Flat(V(x, LotMarkY, -124f), 2.5f, 0.2f, Palette.Paint);

        // lamps in the compound, trees in front of the station
        foreach (var (lx, lz) in new[] { (-136f, -120f), (-136f, -146f), (-100.5f, -145f), (-118f, -170f) })
            StreetLamp(d, V(lx, LotY, lz), lx < -118f ? V(1f, 0f, 0f) : lz < -160f ? V(0f, 0f, 1f) : V(-1f, 0f, 0f));
        foreach (float z in new[] { -108f, -116f, -172f + 4f })
            Tree(d, V(-166f, LotY, z + (z < -160f ? 0f : 0f)), 1f);
        for (float x = -168f; x < -141f; x += 7f) Tree(d, V(x, LotY, -103f), 0.9f);
    }

    void TruckDepot(District d)
    {
        float x0 = RoadLines[3] + Half, x1 = RoadLines[4] - Half, z0 = RoadLines[3] + Half, z1 = RoadLines[4] - Half;
        LotPaving(d, x0, z0, x1, z1, Palette.ConcreteDark * 1.05f);
        float y = LotY;
        // warehouse on the west side, open shed doors
        SolidBox(d, V(x0 + 2f, y, z0 + 6f), V(x0 + 13f, y + 9f, z1 - 6f), Palette.Facades[5]);
        d.Solid.BoxMinMax(V(x0 + 1.6f, y + 9f, z0 + 5.6f), V(x0 + 13.4f, y + 9.6f, z1 - 5.6f), Palette.Roof);
        for (float z = z0 + 12f; z < z1 - 12f; z += 14f)
            d.Solid.BoxMinMax(V(x0 + 13f, y, z), V(x0 + 13.08f, y + 5f, z + 7f), Palette.MetalDark);
        // walls: south with a gate, east with the corner left open for trucks turning out north
        Fence(d, x0 + 1f, z0 + 0.5f, 108f, z0 + 0.5f);
        Fence(d, 142f, z0 + 0.5f, x1 - CornerCut, z0 + 0.5f);
        Fence(d, x1 - 0.5f, z0 + CornerCut, x1 - 0.5f, 160f);
        // containers and pallets along the east wall
        var boxes = new[] { Palette.Red, Palette.PoliceBlue, Palette.Hazard, Palette.Facades[4] };
        for (int k = 0; k < 4; k++)
        {
            float zc = z0 + 14f + k * 7f;
            SolidBox(d, V(x1 - 9f, y, zc), V(x1 - 2.5f, y + 2.6f, zc + 2.5f), boxes[k]);
            if (k % 2 == 0) SolidBox(d, V(x1 - 9f, y + 2.6f, zc + 0.1f), V(x1 - 2.5f, y + 5.2f, zc + 2.4f), boxes[(k + 1) % 4]);
        }
        // lane markings from the gate to the lifter, and the truck stand outline
        for (float z = z0 + 4f; z < Trailer1Home.Z + TruckDeck.RearEnd - TruckDeck.LifterPlatformLength - TruckDeck.LifterRampLength - 2f; z += 5f)
            d.Flat.Flat(V(Trailer1Home.X, LotMarkY, z), 0.25f, 2.5f, Palette.PaintYellow);
        BayOutline(d, Trailer1Home + V(0f, y, 0f), 5f, 20f, Trailer1Yaw, Palette.PaintYellow, open: false);
        StreetLamp(d, V(x0 + 16f, y, z1 - 8f), V(1f, 0f, 0f));
        StreetLamp(d, V(x1 - 12f, y, z0 + 4f), V(0f, 0f, 1f));
    }

    /// <summary>A car lifter behind a truck's home spot: a platform at deck height on four posts, with a ramp from the
    /// ground. Its own root, so that levels can hide it.</summary>
    Entity CarLifter(string name, Vector3 truckPos, float truckYaw)
    {
        var root = engine.CreateEntity(name);
        root.Transform.Position = truckPos;
        root.Transform.Rotation = Yaw(truckYaw);
        var d = new District(engine, name + " Parts", root, worldFrame: false);
        float h = TruckDeck.Height, w = TruckDeck.LifterWidth;
        float p1 = TruckDeck.RearEnd, p0 = p1 - TruckDeck.LifterPlatformLength, r0 = p0 - TruckDeck.LifterRampLength;
        // platform plate
        SolidBox(d, V(-w / 2f, h - 0.25f, p0), V(w / 2f, h, p1), Palette.Metal);
        d.Solid.BoxMinMax(V(-w / 2f - 0.1f, h, p0), V(-w / 2f + 0.15f, h + 0.12f, p1), Palette.Hazard);
        d.Solid.BoxMinMax(V(w / 2f - 0.15f, h, p0), V(w / 2f + 0.1f, h + 0.12f, p1), Palette.Hazard);
        // posts and scissor arms under the plate
        foreach (float x in new[] { -w / 2f - 0.25f, w / 2f + 0.25f })
            foreach (float z in new[] { p0 + 0.3f, p1 - 0.3f })
                SolidBox(d, V(x - 0.2f, 0f, z - 0.2f), V(x + 0.2f, h + 1.6f, z + 0.2f), Palette.Hazard);
        d.Solid.Box(V(0f, h / 2f - 0.1f, (p0 + p1) / 2f), V(w - 0.6f, 0.18f, TruckDeck.LifterPlatformLength * 1.02f),
            Yaw(0f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.17f), Palette.MetalDark);
        d.Solid.Box(V(0f, h / 2f - 0.1f, (p0 + p1) / 2f), V(w - 0.6f, 0.18f, TruckDeck.LifterPlatformLength * 1.02f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.17f), Palette.MetalDark);
        d.Collide(V(-w / 2f + 0.3f, 0f, p0 + 0.2f), V(w / 2f - 0.3f, h - 0.25f, p1 - 0.2f));
        // the ramp: drawn as a wedge, collides as a turned plate whose top face runs from the ground to the platform
        d.Solid.Wedge(V(0f, 0f, r0), V(0f, 0f, 1f), w, TruckDeck.LifterRampLength, h, Palette.Metal);
        float len = MathF.Sqrt(TruckDeck.LifterRampLength * TruckDeck.LifterRampLength + h * h);
        float angle = MathF.Atan2(h, TruckDeck.LifterRampLength);
        const float thick = 0.4f;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle); // nose up along +z
        Vector3 topMid = V(0f, h / 2f, (r0 + p0) / 2f);
        Vector3 down = Vector3.Transform(V(0f, -thick / 2f, 0f), tilt);
        d.CollideTurned("Ramp", topMid + down, V(w, thick, len), tilt);
        for (float s = 1f; s < TruckDeck.LifterRampLength; s += 1f)
            d.Solid.Box(V(0f, h * s / TruckDeck.LifterRampLength + 0.02f, r0 + s), V(w - 0.4f, 0.05f, 0.12f), tilt, Palette.MetalDark);
        d.Finish(solidMaterial, glowMaterial);
        return root;
    }
}
