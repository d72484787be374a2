/*
 * Each call of maincammovement points the main camera's follow component at the next view of the
 * bus in play. The first entry of buses that qualifies decides the view array and the follow
 * distance and height, and i is the position in that array. The index is shared by all buses, so a
 * change of bus carries on from the count the last one left.
 */
using Platform.Core;
using Platform.Packages.Vehicles;
using Platform.Rendering;

// the behaviour keeps the lower-case name the scenes and controls bind to
#pragma warning disable CS8981
namespace Game.Cameras;

/// <summary>Cycles the car follow camera through the four views of the bus being driven.</summary>
internal sealed class cameraswitching : Behaviour
{
    public Entity[] bus1cam = [], bus2cam = [], bus3cam = [], bus4cam = [], bus5cam = [];
    public Entity[] bus6cam = [], bus7cam = [], bus8cam = [], bus9cam = [], bus10cam = [];
    public Entity?[] buses = new Entity?[10];
    /// <summary>
    /// The view the next call will show, not the one on screen.
    /// </summary>
    public int i;

    public void maincammovement()
    {
        Entity[]? set = null;
        float distance = 0f, height = 0f;
        // The first match wins, so a tagged bus in slot 0 or 1 is taken even while the bus of a
        // later slot is active.
        if (Tagged(0)) (set, distance, height) = (bus1cam, 10f, 5f);
        else if (Tagged(1)) (set, distance, height) = (bus2cam, 8.4f, 5f);
        else if (Active(2)) (set, distance, height) = (bus3cam, 24f, 15f);
        else if (Active(3)) (set, distance, height) = (bus4cam, 10f, 5f);
        else if (Active(4)) (set, distance, height) = (bus5cam, 8.4f, 5f);
        else if (Active(5)) (set, distance, height) = (bus6cam, 10f, 5f);
        else if (Active(6)) (set, distance, height) = (bus7cam, 8.4f, 5f);
        else if (Active(7)) (set, distance, height) = (bus8cam, 24f, 15f);
        else if (Active(8)) (set, distance, height) = (bus9cam, 8.4f, 5f);
        else if (Active(9)) (set, distance, height) = (bus10cam, 10f, 5f);
        if (set == null) return;
        if (i < set.Length && set[i] != null)
        {
            var follow = FindWithTag(RenderWorld.MainCameraTag)?.GetComponent<CarFollowCamera>();
            follow?.Switch(set[i].Transform, distance, height);
            Log.Info($"cameraswitching: view {i}");
            i += 1;
        }
        // Showing view 3 leaves i at 4, which returns to 0 here.
        if (i > 3) i = 0;
    }

    bool Tagged(int k) => k < buses.Length && buses[k] is { } b && b.CompareTag("fails");
    bool Active(int k) => k < buses.Length && buses[k] is { ActiveInHierarchy: true };
}
