using Platform.Core;

namespace Game.Wheels;

/// <summary>Marks the on-screen bike controls.</summary>
internal sealed class CommonOnScreenControl : Behaviour
{
}
