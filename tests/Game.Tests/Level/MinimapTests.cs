/*
 * Checks the minimap mainly by reading single pixels of the texture it draws. Each test builds a
 * bare engine with a vehicle, a destination and a Minimap, hands over the route, steps one frame
 * so that the map draws, and compares pixels with the map's own colours. World points become
 * pixels through the map's ToMap, which is itself checked against MetresPerPixel.
 */
using System.Numerics;
using Game.Level;
using Platform.Maths;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Level;

public class MinimapTests
{
    /// <summary>
    /// Red, green and blue may each differ by less than 0.08; alpha is left out, so a transparent
    /// pixel needs its own check.
    /// </summary>
    static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.08f && MathF.Abs(a.G - b.G) < 0.08f && MathF.Abs(a.B - b.B) < 0.08f;

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(225f)]
    public void Turned_with_the_vehicle_it_shows_the_route_ahead_above_it_and_the_destination_where_it_lies(float heading)
    {
        using var engine = TestEngine.Create();
        var car = engine.CreateEntity("Car");
        car.Transform.SetPositionAndRotation(new Vector3(100f, 0f, 50f), Rotations.Euler(0f, heading, 0f));
        var t = car.Transform;
        var goal = engine.CreateEntity("Marker");
        // Given in the vehicle's own frame, 60 m right and 70 m ahead, so route and destination
        // should land on the same pixels at each heading.
        goal.Transform.Position = t.TransformPoint(new Vector3(60f, 0f, 70f));
        var ui = engine.CreateEntity("Map");
        ui.AddComponent<Image>();
        var map = ui.AddComponent<Minimap>();
        map.Vehicle = t;
        // from behind the car straight ahead of it, then to its right to the marker
        map.SetRoute([t.TransformPoint(new Vector3(0f, 0f, -60f)), t.TransformPoint(new Vector3(0f, 0f, 70f)), goal.Transform.Position],
            goal.Transform);
        engine.Step(1);
        Assert.Same(map.Texture, ui.GetComponent<Image>()!.Texture);
        var tex = map.Texture;
        Color Pixel(Vector2 p) => tex.GetPixel((int)p.X, (int)p.Y);
        var c = new Vector2(Minimap.Size / 2f);

        // the vehicle in the middle pointing up, whatever its heading
        Assert.True(Near(Pixel(c), Minimap.VehicleFill));
        Assert.True(Near(Pixel(c + new Vector2(0f, 4f)), Minimap.VehicleFill), "nose up");
        Assert.False(Near(Pixel(c - new Vector2(0f, 9f)), Minimap.VehicleFill), "behind the triangle");
        // ahead of the vehicle is up, its right is right
        Vector2 ahead = map.ToMap(t.TransformPoint(new Vector3(0f, 0f, 30f)));
        Assert.Equal(c.X, ahead.X, 1);
        // Rows count upwards here, so 30 m ahead lies 30 / MetresPerPixel pixels above the centre.
        Assert.Equal(c.Y + 30f / map.MetresPerPixel, ahead.Y, 1);
        Assert.True(Near(Pixel(ahead), Minimap.RouteAhead));
        Vector2 rightLeg = map.ToMap(t.TransformPoint(new Vector3(30f, 0f, 70f)));
        Assert.True(rightLeg.X > c.X + 15f && Near(Pixel(rightLeg), Minimap.RouteAhead));
        // the driven part behind is dimmer, still drawn
        var behind = Pixel(map.ToMap(t.TransformPoint(new Vector3(0f, 0f, -40f))));
        Assert.False(Near(behind, Minimap.RouteAhead));
        Assert.True(behind.B > Minimap.Background.B + 0.1f);
        Assert.True(Near(Pixel(map.ToMap(goal.Transform.Position)), Minimap.Marker));
        // north on the rim, outside the round map clear
        float yaw = heading * Mathx.Deg2Rad;
        // North turns against the heading, 7 pixels inside the rim: at 0° the offset points
        // straight up, at 90° it is (-1, 0), which is left.
        var north = c + new Vector2(-MathF.Sin(yaw), MathF.Cos(yaw)) * (Minimap.Size / 2f - 7f);
        Assert.True(Near(Pixel(north), Minimap.North), $"north {Pixel(north)} at {north}");
        Assert.Equal(0f, tex.GetPixel(0, 0).A);
    }

    [Fact]
    public void A_destination_off_the_map_waits_at_its_rim_in_its_direction()
    {
        using var engine = TestEngine.Create();
        var car = engine.CreateEntity("Car");
        var goal = engine.CreateEntity("Marker");
        goal.Transform.Position = new Vector3(-2000f, 0f, 0f);
        var map = engine.CreateEntity("Map").AddComponent<Minimap>();
        map.Vehicle = car.Transform;
        map.SetRoute(null, goal.Transform);
        engine.Step(1);
        // due west: the left rim, on the middle row
        int y = Minimap.Size / 2;
        // One match among the three columns is enough, so the ring may sit a pixel or two off or
        // show its edge colour.
        Assert.True(Near(map.Texture.GetPixel(7, y), Minimap.VehicleEdge) || Near(map.Texture.GetPixel(5, y), Minimap.Marker)
                    || Near(map.Texture.GetPixel(4, y), Minimap.Marker), "marker ring at the left rim");
        Assert.False(Near(map.Texture.GetPixel(Minimap.Size - 6, y), Minimap.Marker));
        // Without a route the straight distance counts, here 2000 m along X.
        Assert.Equal(2000f, map.Progress.Remaining, 1);
    }
}
