using Game.Flow;
using Game.Level;
using Game.Vehicles;
using Platform.Core;
using Platform.Rendering;

namespace Game.Mission;

/// <summary>At the level scene's start: shows the level's first vehicle and scenery, or hands the set-up to the
/// vehicle hub, and switches the driving controls and the car follow camera for the level.</summary>
internal sealed class GamePlayerScript : Behaviour
{
    public Entity? Car;
    public Entity? QuadBike;
    public Transform[]? position;
    public Entity[]? levels;
    public Entity? Kar_Canvas;

    protected override void Start()
    {
        int level = Engine.Settings.GetInt(Progress.CurrentLevel);
        Log.Info($"GamePlayerScript level {level}");
        switch (level)
        {
            case 1:
                Level(0)?.SetActive(true);
                Kar_Canvas?.SetActive(true);
                Car?.SetActive(true);
                MoveTo(Car, 0);
                FollowCamera(true);
                break;
            case 2:
                Level(1)?.SetActive(true);
                QuadBike?.SetActive(true);
                Kar_Canvas?.SetActive(true);
                MoveTo(QuadBike, 1);
                FollowCamera(true);
                break;
            case 3:
                Level(2)?.SetActive(true);
                Kar_Canvas?.SetActive(true);
                Hub();
                FollowCamera(true);
                break;
            case 6:
                Hub();
                Kar_Canvas?.SetActive(false);
                FollowCamera(false);
                break;
            case 17:
                Hub();
                break;
            case 20:
                Kar_Canvas?.SetActive(true);
                Level(3)?.SetActive(true);
                Hub();
                FollowCamera(true);
                break;
            case >= 4 and <= 19:
                Kar_Canvas?.SetActive(true);
                Hub();
                FollowCamera(true);
                break;
        }
    }

    Entity? Level(int i) => levels != null && i < levels.Length ? levels[i] : null;

    void MoveTo(Entity? vehicle, int i)
    {
        if (vehicle == null || position == null || i >= position.Length || position[i] == null) return;
        vehicle.Transform.Position = position[i].Position;
    }

    void Hub() => FindWithTag(RenderWorld.MainCameraTag)?.GetComponent<Carcontrol>()?.onupdatecarcontrol();

    /// <summary>On: back to the play view; off: the car follow camera makes way (the flying level's set-up has
    /// already handed the view to the jet).</summary>
    void FollowCamera(bool on)
    {
        if (on) LevelControl.Of(Engine)?.Play();
        else if (LevelControl.Of(Engine) is { View: LevelView.Drive } control) control.Still();
    }
}
