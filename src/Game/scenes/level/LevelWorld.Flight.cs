using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Game.Scenes.Level;

internal sealed partial class LevelWorld
{
    /// <summary>The collider sets of the flying levels, hidden until a level shows them: <c>Colliders1</c> for the
    /// flight to the HQ city airstrip (level 6), <c>Colliders</c> for the flight back to the airport (level 17).
    /// Each holds invisible crash volumes round buildings and hills, a landing zone over the destination runway and
    /// boundary walls round the flight area.</summary>
    void FlightColliders()
    {
        layout.Colliders1 = FlightSet("Colliders1", V(HqStripX, 0f, (HqStripZ0 + HqStripZ1) / 2f), HqStripWidth, HqStripZ1 - HqStripZ0);
        layout.Colliders = FlightSet("Colliders", V(RunwayX, 0f, (JetStandMin.Y + RunwayZ1) / 2f), RunwayWidth + 10f, RunwayZ1 - JetStandMin.Y);
        // level 6 takes off northwards from the airport runway and lands northwards on the HQ strip; level 17 the reverse
        RunwayHints(layout.Colliders1, V(RunwayX, 0f, RunwayZ0 + 250f), RunwayWidth, V(HqStripX, 0f, HqStripZ0 - 450f),
            V(HqStripX, 0f, (HqStripZ0 + HqStripZ1) / 2f), HqStripWidth, HqStripZ1 - HqStripZ0);
        RunwayHints(layout.Colliders, V(HqStripX, 0f, HqStripZ1 - 250f), HqStripWidth, V(RunwayX, 0f, RunwayZ1 + 450f),
            V(RunwayX, 0f, (JetStandMin.Y + RunwayZ1) / 2f), RunwayWidth, RunwayZ1 - JetStandMin.Y);
    }

    /// <summary>The zones the jet's controls show their hints in: "TurnOn" over the first 500 m of the take-off
    /// runway, "TurnOn1" over the last 900 m of the approach, "TurnOn2" over the destination runway.</summary>
    void RunwayHints(Entity set, Vector3 takeOff, float takeOffWidth, Vector3 approach, Vector3 strip, float stripWidth, float stripLength)
    {
        Entity Zone(string tag, Vector3 centre, Vector3 size)
        {
            var e = engine.CreateEntity(tag + " Zone", set);
            e.Tag = tag;
            var box = e.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Center = centre + V(0f, size.Y / 2f, 0f);
            box.Size = size;
            return e;
        }
        Zone("TurnOn", takeOff, V(takeOffWidth + 20f, 20f, 500f)).AddComponent<Game.Cameras.Take_off>();
        Zone("TurnOn1", approach, V(240f, 260f, 900f));
        Zone("TurnOn2", strip, V(stripWidth + 40f, 60f, stripLength));
    }

    Entity FlightSet(string name, Vector3 landingCentre, float landingWidth, float landingLength)
    {
        var root = engine.CreateEntity(name);

        var crash = engine.CreateEntity("Crash Volumes", root);
        crash.Tag = CrashTag;
        const float margin = 0.6f;
        foreach (var (min, max) in crashBoxes)
        {
            var box = crash.AddComponent<BoxCollider>();
            box.Center = (min + max) / 2f;
            box.Size = max - min + new Vector3(2f * margin);
        }
        foreach (var (x, z, r, h) in HillSpots)
        {
            // a box inside the cone's lower half and a thinner one up to its top
            var box = crash.AddComponent<BoxCollider>();
            box.Center = V(x, h * 0.25f, z);
            box.Size = V(r * 1.1f, h * 0.5f, r * 1.1f);
            var peak = crash.AddComponent<BoxCollider>();
            peak.Center = V(x, h * 0.6f, z);
            peak.Size = V(r * 0.5f, h * 0.6f, r * 0.5f);
        }

        var landing = engine.CreateEntity("Landing Zone", root);
        landing.Tag = LandingTag;
        var zone = landing.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = landingCentre + V(0f, 15f, 0f);
        zone.Size = V(landingWidth, 30f, landingLength);

        var boundary = engine.CreateEntity("Boundary", root);
        boundary.Tag = BoundaryTag;
        const float inset = 40f, thick = 20f, height = 900f;
        float x0 = GroundMin.X + inset, z0 = GroundMin.Y + inset, x1 = GroundMin.X + GroundSize.X - inset, z1 = GroundMin.Y + GroundSize.Y - inset;
        void Wall(Vector3 min, Vector3 max)
        {
            var w = boundary.AddComponent<BoxCollider>();
            w.IsTrigger = true;
            w.Center = (min + max) / 2f;
            w.Size = max - min;
        }
        Wall(V(x0 - thick, 0f, z0), V(x0, height, z1));
        Wall(V(x1, 0f, z0), V(x1 + thick, height, z1));
        Wall(V(x0, 0f, z0 - thick), V(x1, height, z0));
        Wall(V(x0, 0f, z1), V(x1, height, z1 + thick));

        root.SetActive(false);
        return root;
    }
}
