using Platform.Animation;
using Platform.Core;

namespace Game.Flight;

/// <summary>Lift, drag and pitching-moment coefficients by signed angle of attack in degrees (-180 to 180), shared
/// by any number of wings.</summary>
internal sealed class Aerofoil : Behaviour
{
    public AnimationCurve CL = new();
    public AnimationCurve CD = new();
    public AnimationCurve CM = new();
}
