/*
 * Checks how a truck standing in the delivery zone fills the bar, and that the sound and the
 * success follow only when the scene's build index is in the lift range. Filler scenes push the
 * zone scene to the wanted index. The same steps run at 5, inside the range, and at 41, outside
 * it, so the two rows differ in outcome alone.
 */
using System.Numerics;
using Game.Tests.Vehicles;
using Game.Vehicles;
using Platform.Audio;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.Lift;

/// <summary>The lift levels' delivery zone in a small scene loaded at a chosen build index.</summary>
public class DeliveryZoneTests
{
    sealed class Empty : SceneBuilder
    {
        public override void Build(Engine engine) { }
    }

    sealed class Zone : SceneBuilder
    {
        public override void Build(Engine engine)
        {
            var main = ContactScene.MainCamera(engine);
            main.AddComponent<Game.Cameras.SmoothFollow>().Enabled = false;
            var zone = ContactScene.Zone(engine, "truckParking", Vector3.Zero, new Vector3(9f, 5f, 30f));
            var d = zone.AddComponent<CarDetection1>();
            var fg = engine.CreateEntity("Foreground");
            fg.AddComponent<Image>().Type = ImageType.Filled;
            d.Foreground = fg;
            d.audioSource = zone.AddComponent<AudioSource>();
            d.audioSource.PlayOnAwake = false;
            d.carParkedAudio = new AudioClip("parked", new float[1000], 1000);
            d.cambutton = engine.CreateEntity("cambutton");
            // The truck box is created at the zone's centre, so the two overlap from the start and
            // nothing has to drive in.
            ContactScene.Box(engine, CarDetection1.TruckName, Vector3.Zero, new Vector3(2.4f, 2f, 20f));
        }
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(41, false)]
    public void The_full_bar_plays_the_parked_sound_on_every_stay_and_succeeds_15_s_later_only_inside_the_lift_range(int index, bool acts)
    {
        using var engine = TestEngine.Create();
        // Indices follow the order of adding: five fillers take 0 to 4, which puts the zone at 5.
        for (int i = 0; i < index; i++) engine.Scenes.Add("filler" + i, static () => new Empty());
        engine.Scenes.Add("zone", static () => new Zone());
        engine.Scenes.Load(index);
        var d = engine.FindObjectOfType<CarDetection1>()!;
        var dialogs = engine.FindObjectOfType<Game.Mission.GameDialogs>()!;
        // One stay short of full, the bar must still be below 1; the three steps after that take
        // it over the edge.
        ContactScene.Steps(engine, CarDetection1.StaysToFill - 1);
        Assert.True(d.Fill < 1f);
        Assert.True(d.loopcheck);
        ContactScene.Steps(engine, 3);
        Assert.Equal(1f, d.Fill);
        Assert.False(d.Foreground!.ActiveSelf);
        Assert.Equal(!acts, d.loopcheck);
        // one more voice of the parked sound per stay (the clip lasts a second)
        for (int i = 0; i < 3; i++)
        {
            // The count is taken before each step. As the clip outlasts these few steps, no
            // earlier voice ends and hides a new one.
            int voices = engine.Audio.OneShotCount;
            ContactScene.Steps(engine, 1);
            Assert.Equal(voices + (acts ? 1 : 0), engine.Audio.OneShotCount);
        }
        // Physics runs at 50 steps a second here, so this is 15 s plus ten steps of margin.
        ContactScene.Steps(engine, 50 * 15 + 10);
        Assert.Equal(acts, dialogs.diaCalled);
        Assert.Equal(!acts, d.cambutton!.ActiveSelf);
    }
}
