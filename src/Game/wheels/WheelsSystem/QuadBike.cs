/*
 * Finds the arms in the vehicle's hierarchy and holds their parameters in a list beside them,
 * index for index. SetAbsorbers must come before UpdateAbsorbers, which has nothing to write while
 * the lists are empty.
 */
namespace Game.Wheels.WheelsSystem;

/// <summary>The quad: a vehicle whose suspension is swinging arms.</summary>
internal class QuadBike : Vehicle
{
    public List<AngularAbsorber.Parameters> angularAbsorbersParameters = new();
    public List<AngularAbsorber> angularAbsorbers = new();

    public override void SetAbsorbers() => SetAngularAbsorbers();
    public override void UpdateAbsorbers() => UpdateAngularAbsorbers();

    /// <summary>Collects the swinging arms by their entity names (building a bike).</summary>
    public void SetAngularAbsorbers()
    {
        angularAbsorbers.Clear();
        angularAbsorbersParameters.Clear();
        foreach (var t in Below(Transform))
        {
            if (!t.Entity.Name.Contains("AngularAbsorber") || t.Entity.Name.Contains("Joint")) continue;
            // An existing component is reused with its parameters; a missing one is added.
            var a = t.Entity.GetComponent<AngularAbsorber>() ?? t.Entity.AddComponent<AngularAbsorber>();
            angularAbsorbers.Add(a);
            angularAbsorbersParameters.Add(a.parameters);
        }
    }

    /// <summary>
    /// Walks lazily through all descendants, each parent before its own children, without yielding
    /// the starting transform.
    /// </summary>
    protected static IEnumerable<Platform.Core.Transform> Below(Platform.Core.Transform t)
    {
        foreach (var c in t.Children)
        {
            yield return c;
            foreach (var d in Below(c)) yield return d;
        }
    }

    public void UpdateAngularAbsorbers()
    {
        // The list is the source: its values overwrite those on the component, except for the
        // name, which is taken from the component. The loop stops at the shorter list.
        for (int i = 0; i < angularAbsorbers.Count && i < angularAbsorbersParameters.Count; i++)
        {
            var p = angularAbsorbersParameters[i];
            p.name = angularAbsorbers[i].Name;
            angularAbsorbersParameters[i] = p;
            angularAbsorbers[i].parameters = p;
        }
    }
}
