using System.Numerics;
using Platform.Core;

namespace Game.Cameras;

/// <summary>A slow projectile: drifts along its local z at 0.8 m/s of game time and is destroyed once 2 s of real time
/// have passed since its start-up, also while the game stands still.</summary>
internal sealed class Bullet : Behaviour
{
    public const float Life = 2f, Speed = 0.8f;

    public float startTime;

    protected override void Start() => startTime = Time.RealtimeSinceStartup;

    protected override void Update()
    {
        if (Time.RealtimeSinceStartup - startTime >= Life)
        {
            Destroy(Entity);
            return;
        }
        Transform.Position += Transform.Forward * (Speed * Time.DeltaTime);
    }
}
