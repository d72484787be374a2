/*
 * Checks a parking marker that fills a bar while an accepted vehicle stands in its zone, then
 * hides itself and its two images and counts success requests by level, name and tag. Build lays
 * out the camera, the zone, the images and one car. The tests then advance the engine step by step
 * through ContactScene and read Fill, the image's fill amount and SuccessRequests. They start
 * counting once the foreground becomes active, because entering the zone shows the images and sets
 * the bar to zero.
 */
using System.Numerics;
using Game.Vehicles;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.Vehicles;

public class CarDetectionTests
{
    /// <summary>
    /// The entities and the component of one built scene, kept together so that a test can move the
    /// car and look at each part.
    /// </summary>
    sealed class Marker
    {
        public required Entity Zone, Foreground, Background, Car;
        public required CarDetection Detection;
    }

    /// <summary>
    /// Assembles everything before the first step, so the component has its images by the time a
    /// contact can reach it. With carInside false the car starts 30 units to the side, far outside
    /// the 6-unit-wide zone.
    /// </summary>
    static Marker Build(Engine engine, int level, string carName, string carTag, bool carInside = true)
    {
        // Level 0 is not written at all, so that row tests what happens when no level has been
        // stored.
        if (level != 0) engine.Settings.SetInt("CurrentLevel", level);
        ContactScene.MainCamera(engine);
        var zone = ContactScene.Zone(engine, "Parkingmarkpoints[2]", Vector3.Zero, new Vector3(6f, 3f, 8f));
        var fg = engine.CreateEntity("Foreground");
        var image = fg.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillAmount = 0.7f; // as authored; the first entry empties it
        fg.SetActive(false);
        var bg = engine.CreateEntity("Background");
        bg.SetActive(false);
        var detection = zone.AddComponent<CarDetection>();
        detection.Foreground = fg;
        detection.Background = bg;
        var car = ContactScene.Box(engine, carName, carInside ? Vector3.Zero : new Vector3(-30f, 0f, 0f),
            new Vector3(1.8f, 1f, 4f), carTag);
        return new Marker { Zone = zone, Foreground = fg, Background = bg, Car = car, Detection = detection };
    }

    /// <summary>
    /// The bar as it is drawn, checked beside Detection.Fill because the two values are held in
    /// different places.
    /// </summary>
    static float ImageFill(Marker m) => m.Foreground.GetComponent<Image>()!.FillAmount;

    /// <summary>
    /// A count of 0 still means the body was accepted and the bar fills; only the request depends
    /// on the level. A body tagged Player earns one at levels 1 and 25 but none at 0 or 26. An
    /// untagged body earns one at level 5, so PoliceCar with the Player tag gets 1 + 1 = 2 there.
    /// </summary>
    public static TheoryData<int, string, string, int> Accepted => new()
    {
        // level, name of the car's collider entity, its tag, success requests when the bar is full
        { 3, "PoliceCar", "Player", 1 },
        { 7, "CityBus(Clone)", Entity.Untagged, 1 },
        { 3, "CityBus(Clone)", Entity.Untagged, 0 },
        { 11, "TruckBody(Clone)", Entity.Untagged, 1 },
        { 12, "TruckBody(Clone)", Entity.Untagged, 1 },
        { 9, "TruckBody(Clone)", Entity.Untagged, 0 },
        { 5, "parkcol(Clone)", Entity.Untagged, 1 },
        // the name rule looks for "parkcol(Clone) " with a trailing blank, so the accepted body only wins by level
        { 3, "parkcol(Clone)", Entity.Untagged, 0 },
        // both rules hold: two requests in the same step
        { 5, "PoliceCar", "Player", 2 },
        { 18, "CityBus(Clone)", "Player", 2 },
        { 1, "PoliceCar", "Player", 1 },
        { 25, "PoliceCar", "Player", 1 },
        { 26, "PoliceCar", "Player", 0 },
        { 0, "PoliceCar", "Player", 0 },
        { -1, "CityBus(Clone)", "Player", 0 },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Bar_fills_in_200_steps_then_the_marker_asks_by_level_and_removes_itself(int level, string name, string tag, int successes)
    {
        using var engine = TestEngine.Create();
        var m = Build(engine, level, name, tag);

        // The contact is reported within a few steps. Entry must also empty the image, which was
        // built with a fill of 0.7.
        ContactScene.StepUntil(engine, () => m.Foreground.ActiveSelf, 5);
        Assert.True(m.Background.ActiveSelf);
        Assert.Equal(0f, ImageFill(m));

        // Each step adds 1/200, so after 199 steps the bar stands at 0.995 and nothing may have
        // happened yet.
        ContactScene.Steps(engine, 199);
        Assert.True(m.Zone.ActiveSelf);
        Assert.Equal(0.995f, m.Detection.Fill, 5);
        Assert.Equal(0.995f, ImageFill(m), 5);
        Assert.Equal(0, m.Detection.SuccessRequests);

        ContactScene.Steps(engine, 1);
        Assert.False(m.Zone.ActiveSelf);
        Assert.False(m.Foreground.ActiveSelf);
        Assert.False(m.Background.ActiveSelf);
        Assert.Equal(successes, m.Detection.SuccessRequests);

        // Further steps with the car still in place must not raise the count once the marker is
        // gone.
        ContactScene.Steps(engine, 50);
        Assert.Equal(successes, m.Detection.SuccessRequests);
    }

    /// <summary>
    /// Near misses of the accepted names and tag: a trailing blank, a missing suffix, other letter
    /// case. Level 5 is used because it grants a request even to an untagged body, so a count of 0
    /// here means the body itself was turned away.
    /// </summary>
    [Theory]
    [InlineData("Stranger", Entity.Untagged)]
    [InlineData("parkcol(Clone) ", Entity.Untagged)]
    [InlineData("parkcol", Entity.Untagged)]
    [InlineData("citybus(clone)", Entity.Untagged)]
    [InlineData("PoliceCar", "player")]
    public void Other_vehicles_pass_through_without_effect(string name, string tag)
    {
        using var engine = TestEngine.Create();
        var m = Build(engine, 5, name, tag);

        // More than the 200 steps a full bar takes plus the few needed for contact, so an accepted
        // body would have finished by now.
        ContactScene.Steps(engine, 260);

        Assert.True(m.Zone.ActiveSelf);
        Assert.False(m.Foreground.ActiveSelf);
        Assert.Equal(0f, m.Detection.Fill);
        Assert.Equal(0, m.Detection.SuccessRequests);
    }

    [Fact]
    public void Leaving_empties_the_bar_and_coming_back_starts_from_zero()
    {
        using var engine = TestEngine.Create();
        var m = Build(engine, 3, "PoliceCar", "Player");
        ContactScene.StepUntil(engine, () => m.Foreground.ActiveSelf, 5);
        ContactScene.Steps(engine, 180);
        // 180 of 200 steps make 0.9; the car then leaves just short of success.
        Assert.Equal(0.9f, m.Detection.Fill, 5);

        m.Car.Transform.Position = new Vector3(-30f, 0f, 0f);
        ContactScene.StepUntil(engine, () => !m.Foreground.ActiveSelf, 5);
        Assert.False(m.Background.ActiveSelf);
        Assert.Equal(0f, m.Detection.Fill);
        Assert.Equal(0f, ImageFill(m));

        // Nothing of the earlier 0.9 may be kept: the full 200 steps are due again.
        m.Car.Transform.Position = Vector3.Zero;
        ContactScene.StepUntil(engine, () => m.Foreground.ActiveSelf, 5);
        Assert.Equal(0f, m.Detection.Fill);
        ContactScene.Steps(engine, 199);
        Assert.True(m.Zone.ActiveSelf, "a fresh bar needs 200 steps again");
        ContactScene.Steps(engine, 1);
        Assert.False(m.Zone.ActiveSelf);
        Assert.Equal(1, m.Detection.SuccessRequests);
    }

    [Fact]
    public void A_second_accepted_body_restarts_the_bar_and_both_fill_it()
    {
        using var engine = TestEngine.Create();
        var m = Build(engine, 3, "PoliceCar", "Player");
        ContactScene.StepUntil(engine, () => m.Foreground.ActiveSelf, 5);
        ContactScene.Steps(engine, 100);
        Assert.Equal(0.5f, m.Detection.Fill, 5);

        // The second body spends one step outside, so that putting it in the zone is a real entry
        // by a body already in the scene.
        var second = ContactScene.Box(engine, "PoliceCar2", new Vector3(-30f, 0f, 0f), new Vector3(2f, 2f, 2f), "Player");
        ContactScene.Steps(engine, 1);
        second.Transform.Position = new Vector3(1f, 0f, 0f);
        ContactScene.StepUntil(engine, () => m.Detection.Fill < 0.5f, 5);
        // The step that restarts the bar may already have added its 0.005, so the limit leaves
        // room for one addition and rounding.
        Assert.True(m.Detection.Fill <= 0.0051f, $"restarted, fill {m.Detection.Fill}");

        int more = ContactScene.StepUntil(engine, () => !m.Zone.ActiveSelf, 200);
        // Two bodies add 2/200 a step, so the bar needs about 100 steps instead of 200, give or
        // take one for the step in which it restarted.
        Assert.InRange(more, 99, 101);
        Assert.Equal(1, m.Detection.SuccessRequests);
    }

    [Fact]
    public void Without_a_main_camera_the_full_bar_still_removes_the_marker()
    {
        using var engine = TestEngine.Create();
        var m = Build(engine, 3, "PoliceCar", "Player");
        // Switched off before any step runs, so the marker goes through entry, filling and success
        // without an active main camera.
        engine.Find("Main Camera")!.SetActive(false);

        ContactScene.StepUntil(engine, () => !m.Zone.ActiveSelf, 300);

        Assert.Equal(1, m.Detection.SuccessRequests);
        Assert.False(engine.Entities.First(e => e.Name == "Main Camera").ActiveSelf,
            "leaving is what reactivates the camera, not winning");
    }
}
