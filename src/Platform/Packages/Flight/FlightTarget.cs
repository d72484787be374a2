using Platform.Core;

namespace Platform.Packages.Flight;

/// <summary>
/// Something the jet's weapons can destroy: its colliders (on the entity or its children) take the hits. At
/// <see cref="Health"/> 0 it is destroyed once: <see cref="Intact"/> is hidden, <see cref="Wreck"/> and
/// <see cref="Explosion"/> are shown, its colliders and any path mover stop, and <see cref="Destroyed"/> is raised.
/// </summary>
public sealed class FlightTarget : Behaviour
{
    /// <summary>What it is, for the mission's count: "tank", "helicopter", "tower", ...</summary>
    public string Kind = "";
    public float Health = 100f;
    public Entity? Intact, Wreck;
    public ExplosionEffect? Explosion;

    public bool IsDestroyed { get; private set; }
    public event Action<FlightTarget>? Destroyed;

    public void TakeDamage(float amount)
    {
        if (IsDestroyed || amount <= 0f) return;
        Health -= amount;
        if (Health <= 0f) DestroyTarget();
    }

    public void DestroyTarget()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Health = 0f;
        Intact?.SetActive(false);
        Wreck?.SetActive(true);
        Explosion?.Play();
        if (GetComponent<Paths.PathMover>() is { } path) path.Pause();
        foreach (var c in Entity.GetComponentsInChildren<Physics.Collider>()) c.Enabled = false;
        Destroyed?.Invoke(this);
    }
}
