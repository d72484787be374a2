using System.Numerics;
using Game.Flow;
using Platform.Core;

namespace Game.Level;

/// <summary>
/// The level's way to its destination: the route along the roads for each level (from the world's waypoints) and the
/// destination marker of each level. Sits on the main camera; the guidance arrows read it.
/// </summary>
internal sealed class LevelGuide : Behaviour
{
    /// <summary>Destination markers, as the level scene numbers them.</summary>
    public List<Entity> Markers = new();
    /// <summary>Ground routes by level; flying levels have none and point straight at the marker.</summary>
    public Dictionary<int, IReadOnlyList<Vector3>> Routes = new();

    public int Level => Engine.Settings.GetInt(Progress.CurrentLevel);

    /// <summary>The marker of the level's row.</summary>
    public Transform? Destination(int level) =>
        LevelRows.Of(level) is { } row && row.Marker < Markers.Count ? Markers[row.Marker].Transform : null;

    public IReadOnlyList<Vector3>? Route(int level) => Routes.TryGetValue(level, out var r) ? r : null;
}
