using System.Numerics;
using Game.Mission;
using Platform.Core;

namespace Game.Vehicles;

#pragma warning disable CS8981 // the scene binds the class by this name
/// <summary>The cabin of the multi-storey lift: rides between its floor points at 2 m/s (back at 5 m/s) and keeps the
/// floor it last arrived at as the start of the next ride.</summary>
internal sealed class check : Behaviour
{
    public const int GroundIndex = 10;

    public List<Transform> liftpos = new();
    public Transform? startpos, endpos;
    public List<Entity> doorcols = new();
    public Entity? back_door_col, front_door_col, eleve;
    public float starttime, strtodest;
    public bool manage, manage1;

    public void level1() => Choose(0);
    public void level2() => Choose(1);
    public void level3() => Choose(2);
    public void level4() => Choose(3);
    public void level5() => Choose(4);
    public void level6() => Choose(5);
    public void level7() => Choose(6);
    public void level8() => Choose(7);
    public void level9() => Choose(8);
    public void level10() => Choose(9);
    public void ground() => Choose(GroundIndex);

    void Choose(int i)
    {
        Log.Info($"check: floor {i}");
        eleve?.SetActive(false);
        if (i < liftpos.Count) endpos = liftpos[i];
        for (int j = 0; j <= GroundIndex && j < doorcols.Count; j++) doorcols[j].SetActive(j == i);
        LevelResult.Dialogs(Engine)?.mobilecontrols?.SetActive(false);
        front_door_col?.SetActive(true);
        back_door_col?.SetActive(true);
        up();
    }

    public void up()
    {
        manage = true;
        manage1 = false;
        starttime = Time.GameTime;
        strtodest = startpos != null && endpos != null ? Vector3.Distance(startpos.Position, endpos.Position) : 0f;
    }

    public void down()
    {
        manage = false;
        manage1 = true;
        starttime = Time.GameTime;
        strtodest = startpos != null && endpos != null ? Vector3.Distance(endpos.Position, startpos.Position) : 0f;
    }

    protected override void Update()
    {
        if (startpos == null || endpos == null) return;
        if (manage)
        {
            // a ride of length 0 leaves the cabin where it is
            float t = strtodest > 0f ? Progress(2f) : 1f;
            if (strtodest > 0f) Transform.Position = Vector3.Lerp(startpos.Position, endpos.Position, t);
            // the floor counts as reached once the ride is over: taking it as the start while still under way would
            // make the cabin jump the last metre (and throw what it carries)
            if (t >= 1f && Vector3.Distance(Transform.LocalPosition, endpos.LocalPosition) < 1f)
            {
                for (int k = 0; k <= GroundIndex && k < liftpos.Count; k++)
                {
                    if (Vector3.Distance(liftpos[k].LocalPosition, endpos.LocalPosition) >= 1f) continue;
                    startpos = k >= 8 ? endpos : liftpos[k];
                    break;
                }
            }
        }
        else if (manage1)
        {
            if (strtodest > 0f) Transform.Position = Vector3.Lerp(endpos.Position, startpos.Position, Progress(5f));
            Log.Info("check: back");
        }
    }

    float Progress(float speed) => Math.Clamp((Time.GameTime - starttime) / strtodest * speed, 0f, 1f);
}
#pragma warning restore CS8981
