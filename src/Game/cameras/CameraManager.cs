using Platform.Core;

namespace Game.Cameras;

/// <summary>Shows one of three cameras at a time, the second, third and first in turn.</summary>
internal sealed class CameraManager : Behaviour
{
    public List<Entity> camArray = new();
    public int camcount;

    protected override void Start() => camcount = 1;

    public void ChangeCam()
    {
        for (int k = 0; k < camArray.Count; k++) camArray[k].SetActive(k == camcount);
        camcount = camcount == 2 ? 0 : camcount + 1;
    }
}
