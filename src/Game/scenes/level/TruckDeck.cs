using System.Numerics;

namespace Game.Scenes.Level;

/// <summary>
/// The transporter truck's footprint the world is laid out for, in the truck's frame (origin on the ground under the
/// middle of the vehicle, +z forward): 18 m long, 3 m wide, a flat deck at <see cref="Height"/> from the rear end to
/// the cab. Vehicles reach the deck over the car lifter standing behind the truck's home spot.
/// </summary>
internal static class TruckDeck
{
    public const float Length = 18f;
    public const float Width = 3f;
    /// <summary>Deck surface height above the ground.</summary>
    public const float Height = 1.3f;
    public const float RearEnd = -9f;
    public const float FrontEnd = 5f;

    /// <summary>Slot centres on the deck, on the deck surface.</summary>
    public static readonly Vector3 Front = new(0f, Height, 2.4f);
    public static readonly Vector3 Middle = new(0f, Height, -3.0f);
    public static readonly Vector3 Rear = new(0f, Height, -7.4f);

    /// <summary>The lifter platform (at deck height) runs from the truck's rear end back by this much, and its ramp
    /// down to the ground by <see cref="LifterRampLength"/> more.</summary>
    public const float LifterPlatformLength = 6f;
    public const float LifterRampLength = 8f;
    public const float LifterWidth = 4.4f;
}
