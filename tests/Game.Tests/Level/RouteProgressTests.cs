using System.Numerics;
using Game.Level;

namespace Game.Tests.Level;

public class RouteProgressTests
{
    // an L: 100 m north, then 50 m east to the destination; then back west close beside the first leg
    static readonly Vector3[] Hook = [new(0, 0, 0), new(0, 0, 100), new(50, 0, 100), new(50, 0, 90), new(6, 0, 90)];

    [Theory]
    [InlineData(0f, 40f, 40f, 0f)]
    [InlineData(3f, 40f, 40f, 3f)]
    [InlineData(0f, 100f, 100f, 0f)]
    [InlineData(20f, 104f, 120f, 4f)]
    public void The_vehicle_is_placed_at_its_nearest_point_and_what_is_left_counts_the_way_back(float x, float z,
        float along, float off)
    {
        var r = new RouteProgress();
        r.SetRoute([new(0, 0, 0), new(0, 0, 100), new(50, 0, 100)], destination: new Vector3(50, 0, 100));
        Assert.Equal(150f, r.Length, 3);
        r.Update(new Vector3(x, 0f, z));
        Assert.Equal(along, r.Along, 2);
        Assert.Equal(off, r.Off, 2);
        Assert.Equal(150f - along + off, r.Remaining, 2);
    }

    [Fact]
    public void A_leg_coming_back_beside_an_earlier_one_does_not_pull_the_vehicle_back_or_ahead()
    {
        var r = new RouteProgress();
        r.SetRoute(Hook, null);
        // driving up the first leg past where the last leg comes back beside it (at z = 90, 6 m east)
        for (float z = 0f; z <= 95f; z += 5f)
        {
            r.Update(new Vector3(1f, 0f, z));
            Assert.Equal(z, r.Along, 2);
        }
        // then round the hook: on the last leg at the same spot, it is near the end
        foreach (var p in new[] { new Vector3(0, 0, 100), new Vector3(50, 0, 100), new Vector3(50, 0, 90), new Vector3(20, 0, 90), new Vector3(8, 0, 91) })
            r.Update(p);
        Assert.Equal(100f + 50f + 10f + 42f, r.Along, 2);
        Assert.Equal(3f, r.Remaining, 2); // 2 m of route and 1 m back onto it
    }

    [Fact]
    public void Far_off_the_route_it_searches_the_whole_route_and_the_destination_closes_a_short_route()
    {
        var r = new RouteProgress();
        r.SetRoute([new(0, 0, 0), new(0, 0, 100)], destination: new Vector3(0, 2, 130));
        Assert.Equal(130f, r.Length, 3);
        r.Update(new Vector3(0f, 0f, 5f));
        r.Update(new Vector3(0f, 0f, 125f)); // placed there: far from the segments near the last place
        Assert.Equal(125f, r.Along, 2);
        Assert.Equal(new Vector3(0f, 1f, 115f), r.PointAt(115f));
        Assert.Equal(new Vector3(0f, 2f, 130f), r.PointAt(500f));
        Assert.Equal(Vector3.Zero, r.PointAt(-3f));
    }

    [Fact]
    public void Without_a_route_what_is_left_is_the_straight_way_to_the_destination()
    {
        var r = new RouteProgress();
        r.SetRoute(null, new Vector3(30f, 5f, 40f));
        Assert.False(r.HasRoute);
        r.Update(Vector3.Zero);
        Assert.Equal(50f, r.Remaining, 3);
    }
}
