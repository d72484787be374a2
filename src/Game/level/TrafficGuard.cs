using System.Numerics;
using Platform.Core;
using Platform.Packages.Paths;
using Platform.Physics;

namespace Game.Level;

/// <summary>
/// Traffic gives way to the player: a traffic car stops while the player's vehicle stands in its lane ahead of it,
/// and moves on when the way is clear. Touching traffic still fails the level (the cars carry a fail zone).
/// </summary>
internal sealed class TrafficGuard : Behaviour
{
    public List<PathMover> Traffic = new();
    /// <summary>Clear distance kept ahead of a traffic car, m, and the half width of its lane.</summary>
    public float Gap = 13f, HalfLane = 1.6f;

    LevelControl? control;
    Transform? sized;
    float halfLength, halfWidth;

    protected override void Start() => control = GetComponent<LevelControl>();

    protected override void FixedUpdate()
    {
        var player = control is { View: LevelView.Drive } ? control.Vehicle : null;
        if (player != null && player != sized) Size(player);
        for (int i = 0; i < Traffic.Count; i++)
        {
            var mover = Traffic[i];
            if (!mover.Entity.ActiveInHierarchy) continue;
            bool blocked = player != null && Ahead(mover.Transform, player.Position);
            if (blocked && !mover.IsPaused) mover.Pause();
            else if (!blocked && mover.IsPaused) mover.Resume();
        }
    }

    bool Ahead(Transform car, Vector3 p)
    {
        Vector3 local = car.InverseTransformPoint(p);
        return local.Z > 0f && local.Z < Gap + halfLength && MathF.Abs(local.X) < HalfLane + halfWidth;
    }

    void Size(Transform player)
    {
        sized = player;
        var box = player.Entity.GetComponent<BoxCollider>();
        var s = box != null ? box.Size : new Vector3(2f, 1f, 4.5f);
        halfLength = s.Z / 2f;
        halfWidth = s.X / 2f;
    }
}
