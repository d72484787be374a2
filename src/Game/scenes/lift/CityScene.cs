using Game.Mission;
using Platform.Core;

namespace Game.Scenes.Lift;

/// <summary>"The City 2" or "The City 3": the lift yard set up for the job of <see cref="GlobalScripts.CurrLevelIndex"/>
/// (an index outside the city's range plays its first job), whose briefing shows that index's mission text.</summary>
internal sealed class CityScene(int city) : SceneBuilder
{
    public readonly int City = city;

    public override void Build(Engine engine)
    {
        var job = CityJobs.Of(City, GlobalScripts.CurrLevelIndex);
        GlobalScripts.CurrLevelIndex = job.Index;
        new LiftLevelScene(job.Level, job).Build(engine);
    }
}
