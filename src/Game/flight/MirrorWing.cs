using Platform.Core;

namespace Game.Flight;

/// <summary>Marks a wing mirrored by a negative local x scale; the wing model reads the sign itself.</summary>
internal sealed class MirrorWing : Behaviour
{
}
