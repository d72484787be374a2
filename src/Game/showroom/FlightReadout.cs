/*
 * After the frame's updates, turns the jet's speed and height into one line of text, and rewrites
 * the label only when a rounded number or the grounded state has changed.
 */
using Game.Scenes.Prefabs;
using Platform.Core;
using Platform.Packages.Flight;
using Platform.UI;

namespace Game.Showroom;

/// <summary>Speed, height and state of the jet on the showroom's readout.</summary>
internal sealed class FlightReadout : Behaviour
{
    public JetFlightController? Jet;
    public Text? Label;
    int shownSpeed = -1, shownHeight = -1;
    bool shownGrounded;

    protected override void LateUpdate()
    {
        if (Jet == null || Label == null) return;
        // Metres per second become km/h: 50 shows as 180.
        int speed = (int)MathF.Round(Jet.CurrentSpeed * 3.6f);
        // Subtracting the clearance makes a jet at that height read 0 m.
        int height = (int)MathF.Round(Jet.Transform.Position.Y - Aircraft.GroundClearance);
        if (speed == shownSpeed && height == shownHeight && Jet.Grounded == shownGrounded) return;
        shownSpeed = speed; shownHeight = height; shownGrounded = Jet.Grounded;
        Label.Value = $"{speed} km/h   {height} m   {(Jet.Grounded ? "on the ground" : "flying")}";
    }
}
