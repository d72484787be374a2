using Platform.Core;

namespace Game.Ads;

/// <summary>A radial-fill ring's amount (0 to 1). Stands in for the screen UI's filled image until that is on main.</summary>
public sealed class RadialFill : Behaviour
{
    float amount = 1f;

    public float fillAmount
    {
        get => amount;
        set => amount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
