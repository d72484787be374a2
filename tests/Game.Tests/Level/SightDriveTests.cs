using System.Numerics;
using Game.Level;
using Game.Scenes.Level;
using PatrolHauler.Testing;
using Xunit.Abstractions;

namespace Game.Tests.Level;

public class SightDriveTests(ITestOutputHelper output)
{
    const float TimeLimit = 300f;

    /// <summary>Levels a newcomer plays first, driven on the arrow keys from the arrow and the distance readout.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(10)]
    public void On_the_keys_from_what_the_screen_shows_the_level_is_finished_in_time(int level)
    {
        using var rig = new LevelSceneRig(level);
        rig.Start.startmission();
        var vc = rig.Controller!;
        var input = rig.Engine.Input;
        var driver = new SightDriver(vc, () => ShownArrow(rig), () => ShownDistance(rig));
        float start = rig.Engine.Time.GameTime;
        while (!rig.Succeeded && !rig.Failed && rig.Engine.Time.GameTime - start < TimeLimit)
        {
            driver.Drive(input, 1f / 60f);
            rig.Engine.Step(1);
        }
        float took = rig.Engine.Time.GameTime - start;
        output.WriteLine($"level {level}: {took:F1} s, {driver.Bumps} backings, top {driver.TopSpeed * 3.6f:F0} km/h, " +
                         $"{rig.DistanceToMarker:F1} m left at {rig.PlayerVehicle.Transform.Position}");
        Assert.False(rig.Failed, $"no failure on the way ({rig.Dialogs.failedMessage?.Value})");
        Assert.True(rig.Succeeded, $"success within {TimeLimit} s");
    }

    /// <summary>The distance readout beside the timer, while it is shown.</summary>
    static float? ShownDistance(LevelSceneRig rig)
    {
        var text = rig.DistanceText;
        if (!text.Entity.ActiveInHierarchy) return null;
        string v = text.Value;
        return float.Parse(v[..v.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The way on the ground the shown arrow points, as the camera sees it: its drawn direction taken back
    /// along the line of sight onto the ground.</summary>
    static Vector3? ShownArrow(LevelSceneRig rig)
    {
        foreach (var a in rig.PlayerVehicle.GetComponentsInChildren<GuidanceArrow>())
        {
            if (!a.Entity.ActiveInHierarchy) continue;
            Vector3 f = a.Transform.Forward;
            Vector3 sight = rig.MainCamera.Transform.Position - a.Transform.Position;
            if (MathF.Abs(sight.Y) > 1e-3f) f -= f.Y / sight.Y * sight;
            return f with { Y = 0f };
        }
        return null;
    }
}
