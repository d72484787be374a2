using Platform.Animation;

namespace Platform.Core;

public sealed partial class Engine
{
    AnimationSystem? animationSystem;

    /// <summary>The engine's animation: legacy players and animators; made on first use.</summary>
    public AnimationSystem Animation
    {
        get
        {
            if (animationSystem != null) return animationSystem;
            animationSystem = GetSystem<AnimationSystem>() ?? new AnimationSystem(this);
            AddSystem(animationSystem);
            return animationSystem;
        }
    }
}
