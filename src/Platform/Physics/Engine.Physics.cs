/*
 * Lets the engine go without a physics system until something reads it, such as a joint being
 * enabled.
 */
using Platform.Physics;

namespace Platform.Core;

public sealed partial class Engine
{
    PhysicsWorld? physics;

    /// <summary>The physics world, created on first use.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (physics == null)
            {
                // Stored before AddSystem runs, so a nested read gets this world, not a second.
                physics = new PhysicsWorld(this);
                AddSystem(physics);
            }
            return physics;
        }
    }
}
