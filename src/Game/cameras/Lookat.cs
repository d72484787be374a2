using Platform.Core;

namespace Game.Cameras;

/// <summary>Keeps its entity facing the player.</summary>
internal sealed class Lookat : Behaviour
{
    public Entity? player;

    protected override void Update()
    {
        if (player != null) Transform.LookAt(player.Transform);
    }
}
