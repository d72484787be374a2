using Platform.Core;
using Platform.Audio;
using Platform.Input;

namespace Game.Flow;

/// <summary>
/// The bike carousel: one bike shown at a time, stepped with the arrow buttons or keys; the choice is stored under
/// "SelectedHorse". Next opens the course screen (the scene after this one); back returns to the main menu.
/// </summary>
internal sealed class HorseSelection : Behaviour
{
    public const string SelectedHorse = "SelectedHorse";

    public Entity[] GOList = [];
    public int _currentID;
    public AudioClip? buttonSound;

    protected override void Start() => Engine.Settings.SetInt(SelectedHorse, 0);

    public void ShowID(int ID)
    {
        if (GOList.Length == 0) return;
        if (ID == GOList.Length) ID = 0;
        else if (ID < 0) ID = GOList.Length - 1;
        if ((uint)_currentID < (uint)GOList.Length) GOList[_currentID]?.SetActive(false);
        _currentID = ID;
        GOList[ID]?.SetActive(true);
        Engine.Settings.SetInt(SelectedHorse, ID);
    }

    public void ShowNext()
    {
        MenuSound.Play(this, buttonSound);
        ShowID(_currentID + 1);
    }

    public void ShowPrevious()
    {
        MenuSound.Play(this, buttonSound);
        ShowID(_currentID - 1);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.RightArrow))
        {
            MenuSound.Play(this, buttonSound);
            ShowNext();
        }
        else if (Input.GetKeyDown(Key.LeftArrow))
        {
            MenuSound.Play(this, buttonSound);
            ShowPrevious();
        }
        if (MenuSound.BackReleased(Engine))
        {
            MenuSound.Play(this, buttonSound);
            if (MenuSound.IsAndroid(Engine)) Engine.Scenes.Load(SceneNames.MainMenu);
        }
    }

    /// <summary>Back to the main menu by name: the scene before this one in the build list belongs to another mode.</summary>
    public void ButtonBack()
    {
        MenuSound.Play(this, buttonSound);
        Engine.Scenes.Load(SceneNames.MainMenu);
    }

    public void ButtonNexLevel()
    {
        MenuSound.Play(this, buttonSound);
        Engine.Scenes.Load(Engine.Scenes.ActiveIndex + 1);
    }
}
