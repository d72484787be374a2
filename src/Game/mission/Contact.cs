using Platform.Physics;

namespace Game.Mission;

internal static class Contact
{
    /// <summary>The other side of a collision carries the tag: on the collider's entity or on its body's entity.</summary>
    public static bool Tagged(Collision c, string tag) =>
        c.Entity.Tag == tag || (c.Rigidbody != null && c.Rigidbody.Entity.Tag == tag);
}
