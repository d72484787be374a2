using Platform.Core;

namespace Game.Cameras;

/// <summary>A marker behaviour without logic.</summary>
internal sealed class box : Behaviour
{
}
