using System.Numerics;
using Game.Level;
using Platform.Maths;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Level;

public class MinimapTests
{
    static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.08f && MathF.Abs(a.G - b.G) < 0.08f && MathF.Abs(a.B - b.B) < 0.08f;

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(225f)]
    public void It_shows_the_vehicle_pointing_where_it_heads_the_route_ahead_and_the_destination(float heading)
    {
        using var engine = TestEngine.Create();
        var car = engine.CreateEntity("Car");
        car.Transform.SetPositionAndRotation(new Vector3(100f, 0f, 50f), Rotations.Euler(0f, heading, 0f));
        var goal = engine.CreateEntity("Marker");
        goal.Transform.Position = new Vector3(160f, 0f, 110f);
        var ui = engine.CreateEntity("Map");
        ui.AddComponent<Image>();
        var map = ui.AddComponent<Minimap>();
        map.Vehicle = car.Transform;
        // east from behind the car, then north to the marker
        map.SetRoute([new(40f, 0f, 50f), new(160f, 0f, 50f), new(160f, 0f, 110f)], goal.Transform);
        engine.Step(1);
        Assert.Same(map.Texture, ui.GetComponent<Image>()!.Texture);
        var tex = map.Texture;
        Vector3 at = car.Transform.Position;

        Color Pixel(Vector2 p) => tex.GetPixel((int)p.X, (int)p.Y);
        // the vehicle sits in the middle, its nose toward its heading, not behind it
        Vector3 f = car.Transform.Forward;
        var c = new Vector2(Minimap.Size / 2f);
        var nose = c + new Vector2(f.X, f.Z) * 4f;
        var tail = c - new Vector2(f.X, f.Z) * 9f;
        Assert.True(Near(Pixel(c), Minimap.VehicleFill));
        Assert.True(Near(Pixel(nose), Minimap.VehicleFill), $"nose {Pixel(nose)}");
        Assert.False(Near(Pixel(tail), Minimap.VehicleFill), "behind the triangle");
        // the route: ahead bright, behind dim; the marker where it lies
        Assert.True(Near(Pixel(map.ToMap(new Vector3(140f, 0f, 50f), at)), Minimap.RouteAhead));
        Assert.True(Near(Pixel(map.ToMap(new Vector3(160f, 0f, 80f), at)), Minimap.RouteAhead));
        var behind = Pixel(map.ToMap(new Vector3(60f, 0f, 50f), at));
        Assert.False(Near(behind, Minimap.RouteAhead));
        Assert.True(behind.B > Minimap.Background.B + 0.1f, "the driven part is still drawn, dimmer");
        Assert.True(Near(Pixel(map.ToMap(goal.Transform.Position, at)), Minimap.Marker));
        // outside the round map: clear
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
        Assert.True(Near(map.Texture.GetPixel(7, y), Minimap.VehicleEdge) || Near(map.Texture.GetPixel(5, y), Minimap.Marker)
                    || Near(map.Texture.GetPixel(4, y), Minimap.Marker), "marker ring at the left rim");
        Assert.False(Near(map.Texture.GetPixel(Minimap.Size - 6, y), Minimap.Marker));
        Assert.Equal(2000f, map.Progress.Remaining, 1);
    }
}
