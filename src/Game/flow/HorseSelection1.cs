using Platform.Audio;
using Platform.Core;
using Platform.Input;

namespace Game.Flow;

/// <summary>
/// The plane selection screen: shows one plane of <see cref="GOList"/> at a time, next and previous by buttons or
/// the arrow keys, a lock over planes beyond the open count, and the play button that confirms the choice in
/// <see cref="PlaneSelected"/> and loads the flying scene, the next build index.
/// </summary>
internal sealed class HorseSelection1 : Behaviour
{
    public const string SelectedHorse = "SelectedHorse";

    public Entity[] GOList = [];
    public int _currentID;
    public AudioClip? buttonSound;
    public Entity? locks, play;
    public int levelOpen;

    public static int PlaneSelected;

    protected override void Start()
    {
        Engine.Settings.SetInt(SelectedHorse, 6);
        Time.TimeScale = 1f;
        foreach (var e in GOList) e?.SetActive(false);
        levelOpen = Engine.Settings.GetInt(SelectedHorse);
        ShowID(0);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.RightArrow))
        {
            MenuSound.Play(this, buttonSound);
            ShowNext();
        }
        if (Input.GetKeyDown(Key.LeftArrow))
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

    public void ShowID(int ID)
    {
        int length = GOList.Length;
        if (length == 0) return;
        if (levelOpen < ID) Lock(true);
        if (levelOpen >= ID) Lock(false);
        if (ID == length)
        {
            Lock(false);
            ID = 0;
        }
        if (ID < 0)
        {
            ID = length - 1;
            if (levelOpen < ID) Lock(true);
        }
        if ((uint)_currentID < (uint)length) GOList[_currentID]?.SetActive(false);
        _currentID = ID;
        GOList[ID]?.SetActive(true);
        Engine.Settings.SetInt(SelectedHorse, ID);
    }

    void Lock(bool locked)
    {
        locks?.SetActive(locked);
        play?.SetActive(!locked);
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

    /// <summary>Back to the main menu: the screen is the first of its mode, reached from the menu's mode list.</summary>
    public void ButtonBack()
    {
        MenuSound.Play(this, buttonSound);
        Engine.Scenes.Load(SceneNames.MainMenu);
    }

    public void ButtonNexLevel()
    {
        PlaneSelected = _currentID;
        MenuSound.Play(this, buttonSound);
        Engine.Scenes.Load(Engine.Scenes.ActiveIndex + 1);
    }

    internal static void ResetStatics() => PlaneSelected = 0;
}
