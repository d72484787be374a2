using System.Numerics;

namespace Game.Flight;

/// <summary>Adds the propeller's slipstream to the airflow of the chosen sections of the wing on this entity.</summary>
internal sealed class PropWash : AircraftAttachment
{
    public bool[] AffectedSections = [];
    public Engine? PropWashSource;
    public float PropWashStrength = 0.01f;

    public Vector3 GetPropWash() => PropWashSource?.Thrust ?? Vector3.Zero;

    /// <summary>Sizes the section flags to the wing on the same entity, keeping the flags already set.</summary>
    public void ClampEditorValues()
    {
        var wing = GetComponent<Wing>();
        if (wing == null || AffectedSections.Length == wing.SectionCount) return;
        var resized = new bool[Math.Max(wing.SectionCount, 0)];
        Array.Copy(AffectedSections, resized, Math.Min(AffectedSections.Length, resized.Length));
        AffectedSections = resized;
    }
}
