using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The simpler menu controller: play and continue into the next scene of the build, and the exit dialog
/// that the back key opens. The first back press of a run only plays the click: it is taken as a stray.
/// </summary>
public class MainMenu : Behaviour
{
    /// <summary>A back press has been seen before in this run.</summary>
    public static bool ads;

    public SceneObject? dialogexit, play, feedback, exitbt, playerobj1;
    public AudioClip? buttonSound;

    void Click() => GetComponent<AudioSource>()?.PlayOneShot(buttonSound);

    static void Show(SceneObject? o, bool on)
    {
        if (o.Exists()) o!.SetActive(on);
    }

    protected override void OnFrame()
    {
        if (!UI.BackDown) return;
        Click();
        if (ads)
        {
            Show(dialogexit, true);
            Show(play, false);
            Show(feedback, false);
            Show(exitbt, false);
        }
        ads = true;
    }

    public void Play()
    {
        Click();
        Scenes.LoadScene(Scenes.ActiveSceneBuildIndex + 1);
    }

    public void Continue()
    {
        Click();
        Scenes.LoadScene(Scenes.ActiveSceneBuildIndex + 1);
    }

    public void Exit()
    {
        Click();
        Show(dialogexit, true);
        Show(play, false);
        Show(feedback, false);
        Show(exitbt, false);
        Show(playerobj1, false);
    }

    public void ButtonYes()
    {
        Click();
        App.Quit();
    }

    public void ButtonNo()
    {
        Click();
        Show(dialogexit, false);
        Show(play, true);
        Show(feedback, true);
        Show(exitbt, true);
        Show(playerobj1, true);
    }
}
