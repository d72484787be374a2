using Game.Flow;
using Platform.Core;
using Platform.Maths;
using Platform.UI;

namespace Game.Courses;

/// <summary>The carousel's turntable: turns the bike shown and names it.</summary>
internal sealed class BikeShowcase : Behaviour
{
    public HorseSelection? carousel;
    public Transform? turntable;
    public Text? caption, details;
    public string[] names = [];
    public string[] notes = [];
    public float degreesPerSecond = 24f;

    protected override void Update()
    {
        if (carousel == null) return;
        int i = carousel._currentID;
        if (turntable != null)
        {
            turntable.Rotate(0f, degreesPerSecond * Time.DeltaTime, 0f);
            // the bike shown stands on the turntable and turns with it
            if ((uint)i < (uint)carousel.GOList.Length && carousel.GOList[i] is { } bike) bike.Transform.Rotation = turntable.Rotation;
        }
        if (caption != null && (uint)i < (uint)names.Length) caption.Value = names[i];
        if (details != null && (uint)i < (uint)notes.Length) details.Value = notes[i];
    }
}
