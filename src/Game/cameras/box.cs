using Platform.Core;

namespace Game.Cameras;

/// <summary>A marker behaviour without logic.</summary>
public sealed class box : Behaviour
{
}
