/*
 * Adds the fork legs to the arm handling inherited from the quad, keeping components and their
 * parameters in two lists matched by index. The Set methods rebuild the lists from the hierarchy,
 * and the Update methods push the listed values back to the components.
 */
namespace Game.Wheels.WheelsSystem;

/// <summary>The motorbike: a swinging rear arm and a telescopic front fork.</summary>
internal sealed class MotoBike : QuadBike
{
    public List<LineralAbsorber.Parameters> lineralAbsorbersParameters = new();
    public List<LineralAbsorber> lineralAbsorbers = new();

    public override void SetAbsorbers()
    {
        SetAngularAbsorbers();
        SetLineralAbsorbers();
    }

    public override void UpdateAbsorbers()
    {
        UpdateAngularAbsorbers();
        UpdateLineralAbsorbers();
    }

    public void SetLineralAbsorbers()
    {
        lineralAbsorbers.Clear();
        lineralAbsorbersParameters.Clear();
        foreach (var t in Below(Transform))
        {
            // Entities with Joint in their name are passed over even when they match, so they get
            // no absorber component.
            if (!t.Entity.Name.Contains("LineralAbsorber") || t.Entity.Name.Contains("Joint")) continue;
            var a = t.Entity.GetComponent<LineralAbsorber>() ?? t.Entity.AddComponent<LineralAbsorber>();
            lineralAbsorbers.Add(a);
            lineralAbsorbersParameters.Add(a.parameters);
        }
    }

    public void UpdateLineralAbsorbers()
    {
        for (int i = 0; i < lineralAbsorbers.Count && i < lineralAbsorbersParameters.Count; i++)
        {
            // Parameters is a struct, so p is a copy: it has to be written back to the list as
            // well as to the component.
            var p = lineralAbsorbersParameters[i];
            p.name = lineralAbsorbers[i].Name;
            lineralAbsorbersParameters[i] = p;
            lineralAbsorbers[i].parameters = p;
        }
    }
}
